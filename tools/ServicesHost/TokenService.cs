using System.Text;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

namespace Pebblonia.ServicesHost;

/// <summary>
/// The token service for the push service on a stock broker (tools/mosquitto), which cannot answer a registration
/// itself: it hears every device's <c>pebblonia/register/{clientId}</c> and answers on <c>pebblonia/token/{clientId}</c>.
/// The token it hands out is the client id, because the broker's ACL can key a topic only on the client id: the
/// device then listens on <c>pebblonia/to/{clientId}</c>, which no other connection may read.
/// </summary>
public sealed class TokenService : IAsyncDisposable
{
    public const string defaultUser = "pebblonia-tokens";
    public const string defaultPassword = "change-me-tokens";

    readonly IMqttClient client = new MqttClientFactory().CreateMqttClient();
    readonly MqttClientOptions options;
    readonly CancellationTokenSource stopping = new();
    Task? running;
    int answered;

    TokenService(string host, int port, string user, string password, MqttProtocolVersion protocol)
    {
        options = new MqttClientOptionsBuilder()
            .WithTcpServer(host, port)
            .WithCredentials(user, password)
            .WithClientId("pebblonia-tokens")
            .WithProtocolVersion(protocol)
            .WithTimeout(TimeSpan.FromSeconds(5))
            .Build();
        client.ApplicationMessageReceivedAsync += answer;
    }

    /// <summary>Registrations answered so far.</summary>
    public int answeredRegistrations => Volatile.Read(ref answered);

    /// <summary>
    /// Connects and subscribes, throwing when the broker refuses; then answers in the background, reconnecting when
    /// the broker goes away. MQTT 3.1.1 is for a broker without MQTT 5, such as RabbitMQ before 3.13.
    /// </summary>
    public static async Task<TokenService> start(int port, string user = defaultUser, string password = defaultPassword, string host = "127.0.0.1",
        MqttProtocolVersion protocol = MqttProtocolVersion.V500)
    {
        var service = new TokenService(host, port, user, password, protocol);
        try
        {
            await service.connect();
        }
        catch
        {
            await service.DisposeAsync();
            throw;
        }
        service.running = service.keepConnected();
        return service;
    }

    async Task connect()
    {
        var connected = await client.ConnectAsync(options, stopping.Token);
        if (connected.ResultCode != MqttClientConnectResultCode.Success)
            throw new InvalidOperationException($"the broker refused the token service ({connected.ResultCode})");
        var subscribed = await client.SubscribeAsync(new MqttClientSubscribeOptionsBuilder()
            .WithTopicFilter(PushTopics.register("+"), MqttQualityOfServiceLevel.AtLeastOnce).Build(), stopping.Token);
        if (subscribed.Items.Any(i => i.ResultCode > MqttClientSubscribeResultCode.GrantedQoS2))
            throw new InvalidOperationException("the broker does not let the token service hear registrations (see tools/mosquitto/acl)");
    }

    async Task keepConnected()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                if (!client.IsConnected) await connect();
                await Task.Delay(TimeSpan.FromSeconds(1), stopping.Token);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"The token service lost the broker ({e.Message}); trying again.");
                try { await Task.Delay(TimeSpan.FromSeconds(1), stopping.Token); }
                catch (OperationCanceledException) { break; }
            }
        }
    }

    // Answered apart from MQTTnet's receiving, which would otherwise wait on itself for the answer's acknowledgement.
    Task answer(MqttApplicationMessageReceivedEventArgs e)
    {
        string topic = e.ApplicationMessage.Topic;
        _ = Task.Run(() => answer(topic));
        return Task.CompletedTask;
    }

    async Task answer(string topic)
    {
        string clientId = topic[Math.Min(topic.Length, PushTopics.register("").Length)..];
        if (!topic.StartsWith(PushTopics.register(""), StringComparison.Ordinal) || !PushTopics.isClientId(clientId)) return;
        var token = new MqttApplicationMessageBuilder().WithTopic(PushTopics.token(clientId)).WithPayload(Encoding.UTF8.GetBytes(clientId))
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
        try
        {
            await client.PublishAsync(token, stopping.Token);
            Interlocked.Increment(ref answered);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"A registration could not be answered ({ex.Message}).");
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        if (running is not null) await running;
        if (client.IsConnected)
        {
            try { await client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build()); }
            catch (Exception) { /* going away anyway */ }
        }
        client.Dispose();
    }
}
