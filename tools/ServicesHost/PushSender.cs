using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

namespace Pebblonia.ServicesHost;

/// <summary>Sends one push message through a running broker, as the sender credential: what the send command does.</summary>
public static class PushSender
{
    /// <summary>
    /// Connects, publishes and disconnects. Returns the broker's answer (NoMatchingSubscribers when no device is
    /// listening); throws when the broker cannot be reached or refuses the credential. Each message gets an id of its
    /// own unless <paramref name="id"/> gives one (the same id again is the same message, sent again).
    /// </summary>
    public static async Task<MqttClientPublishReasonCode> send(int port, string user, string password,
        string from, IReadOnlyDictionary<string, string>? data = null, string? toToken = null, CancellationToken cancel = default, string? id = null)
    {
        using var client = new MqttClientFactory().CreateMqttClient();
        string clientId = PushTopics.ClientIdPrefix + "sender-" + Guid.NewGuid().ToString("N");
        MqttClientOptions options(MqttProtocolVersion protocol) => new MqttClientOptionsBuilder()
            .WithTcpServer("127.0.0.1", port)
            .WithCredentials(user, password)
            .WithClientId(clientId)
            .WithProtocolVersion(protocol)
            .WithTimeout(TimeSpan.FromSeconds(5))
            .Build();
        // MQTT 5, or 3.1.1 on a broker that refuses 5 (a 3.1.1 acknowledgement never says that no device listens).
        var version = Pebblonia.Services.MqttVersion.newest();
        var connected = await version.connect(protocol => client.ConnectAsync(options(protocol), cancel));
        if (connected.ResultCode != MqttClientConnectResultCode.Success)
            throw new InvalidOperationException($"the push service refused the connection ({connected.ResultCode})");
        var message = new MqttApplicationMessageBuilder()
            .WithTopic(toToken is null ? PushTopics.Everyone : PushTopics.to(toToken))
            .WithPayload(PushPayload.encode(from, data, id ?? PushPayload.newId()))
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce)
            .Build();
        var result = await client.PublishAsync(message, cancel);
        await client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build(), cancel);
        return result.ReasonCode;
    }
}
