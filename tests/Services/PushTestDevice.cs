using System.Collections.Concurrent;
using System.Text;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>A plain MQTT client speaking to the broker directly, as another device or as one that misbehaves.</summary>
sealed class PushTestDevice : IAsyncDisposable
{
    readonly IMqttClient client = new MqttClientFactory().CreateMqttClient();

    /// <summary>Everything the broker delivered: topic and payload text.</summary>
    public readonly ConcurrentQueue<(string topic, string payload)> received = new();

    PushTestDevice(string clientId)
    {
        this.clientId = clientId;
        client.ApplicationMessageReceivedAsync += e =>
        {
            received.Enqueue((e.ApplicationMessage.Topic, Encoding.UTF8.GetString(e.ApplicationMessage.Payload)));
            return Task.CompletedTask;
        };
    }

    public string clientId { get; }
    public string token { get; private set; } = "";

    public static async Task<MqttClientConnectResultCode> tryConnect(LocalServices services, string user, string password, string clientId)
    {
        await using var device = new PushTestDevice(clientId);
        return await device.connect(services, user, password);
    }

    /// <summary>A device that connected with the device credential and holds its registration token.</summary>
    public static Task<PushTestDevice> registered(LocalServices services, string clientId) =>
        registered(services.mqttPort, services.options.deviceUser, services.options.devicePassword, clientId);

    /// <summary>The same on any broker on loopback that runs the push service.</summary>
    public static async Task<PushTestDevice> registered(int port, string user, string password, string clientId)
    {
        var device = await connected(port, user, password, clientId);
        Assert.Equal(MqttClientSubscribeResultCode.GrantedQoS1, await device.subscribe(PushTopics.token(clientId)));
        Assert.True((await device.publish(PushTopics.register(clientId))).IsSuccess);
        await Wait.until(() => device.received.Any(r => r.topic == PushTopics.token(clientId)), "the token answer comes");
        device.token = device.received.First(r => r.topic == PushTopics.token(clientId)).payload;
        Assert.Equal(MqttClientSubscribeResultCode.GrantedQoS1, await device.subscribe(PushTopics.to(device.token)));
        Assert.Equal(MqttClientSubscribeResultCode.GrantedQoS1, await device.subscribe(PushTopics.everyone));
        return device;
    }

    public static async Task<PushTestDevice> connectedAsSender(LocalServices services)
    {
        var sender = new PushTestDevice("sender");
        Assert.Equal(MqttClientConnectResultCode.Success, await sender.connect(services, services.options.senderUser, services.options.senderPassword));
        return sender;
    }

    /// <summary>A device connected to any broker on loopback; it asks for nothing yet.</summary>
    public static async Task<PushTestDevice> connected(int port, string user, string password, string clientId)
    {
        var device = new PushTestDevice(clientId);
        Assert.Equal(MqttClientConnectResultCode.Success, await device.connect(port, user, password));
        return device;
    }

    Task<MqttClientConnectResultCode> connect(LocalServices services, string user, string password) =>
        connect(services.mqttPort, user, password);

    async Task<MqttClientConnectResultCode> connect(int port, string user, string password)
    {
        var options = new MqttClientOptionsBuilder()
            .WithTcpServer("127.0.0.1", port)
            .WithCredentials(user, password)
            .WithClientId(clientId)
            .WithProtocolVersion(MqttProtocolVersion.V500)
            .WithTimeout(TimeSpan.FromSeconds(5))
            .Build();
        return (await client.ConnectAsync(options)).ResultCode;
    }

    public async Task<MqttClientSubscribeResultCode> subscribe(string topic)
    {
        var result = await client.SubscribeAsync(new MqttClientSubscribeOptionsBuilder().WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce).Build());
        return result.Items.Single().ResultCode;
    }

    public Task<MqttClientPublishResult> publish(string topic, string payload = "") =>
        client.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload(payload)
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build());

    public IEnumerable<string> payloadsOn(string topic) => received.Where(r => r.topic == topic).Select(r => r.payload);

    public async ValueTask DisposeAsync()
    {
        if (client.IsConnected) await client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build());
        client.Dispose();
    }
}
