using System.Collections.Concurrent;
using System.Text;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;
using Pebblonia.Services;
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

    public string clientId { get; private set; }

    /// <summary>The device's own login, which is also the token a sender addresses it by.</summary>
    public string token { get; private set; } = "";
    public string password { get; private set; } = "";

    public static async Task<MqttClientConnectResultCode> tryConnect(LocalServices services, string user, string password, string clientId)
    {
        await using var device = new PushTestDevice(clientId);
        return await device.connect(services, user, password);
    }

    /// <summary>A device that registered with the shared registration login and listens under its own login.</summary>
    public static Task<PushTestDevice> registered(LocalServices services) =>
        registered(services.mqttPort, services.mqttPort, services.options.registerUser, services.options.registerPassword);

    /// <summary>
    /// The same on any broker on loopback that runs the push service: registers on the registration port, then
    /// connects to the device port under its own login and subscribes to its own and everyone's messages.
    /// </summary>
    public static async Task<PushTestDevice> registered(int devicePort, int registrationPort, string user, string password)
    {
        var device = new PushTestDevice("");
        var own = await PushRegistration.register(device.client, "127.0.0.1", registrationPort, user, password, PushRegistration.newPassword());
        device.token = own.login;
        device.password = own.password;
        device.clientId = PushRegistration.deviceClientId(own.password);
        Assert.Equal(MqttClientConnectResultCode.Success, await device.connect(devicePort, own.login, own.password));
        Assert.Equal(MqttClientSubscribeResultCode.GrantedQoS1, await device.subscribe(PushTopics.to(device.token)));
        Assert.Equal(MqttClientSubscribeResultCode.GrantedQoS1, await device.subscribe(PushTopics.Everyone));
        return device;
    }

    public static async Task<PushTestDevice> connectedAsSender(LocalServices services)
    {
        var sender = new PushTestDevice(PushTopics.ClientIdPrefix + "sender-" + Guid.NewGuid().ToString("N")[..8]);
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

    /// <summary>A connection's answer, for one that may be refused.</summary>
    public static async Task<(MqttClientConnectResultCode code, PushTestDevice device)> attempt(int port, string user, string password, string clientId)
    {
        var device = new PushTestDevice(clientId);
        try
        {
            return (await device.connect(port, user, password), device);
        }
        catch (MQTTnet.Exceptions.MqttCommunicationException)
        {
            return (MqttClientConnectResultCode.UnspecifiedError, device);
        }
    }

    public bool connectedNow => client.IsConnected;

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
        if (client.IsConnected)
        {
            try { await client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build()); }
            catch (MQTTnet.Exceptions.MqttCommunicationException) { /* the broker closed it first */ }
        }
        client.Dispose();
    }
}
