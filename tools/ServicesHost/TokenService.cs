using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

namespace Pebblonia.ServicesHost;

/// <summary>
/// The token service for the push service on a stock mosquitto (tools/mosquitto), which cannot answer a registration
/// itself: it hears every <c>pebblonia/register/{clientId}</c>, works out the login for the password the device picked
/// (<see cref="DeviceLogins"/>, which the broker's plugin checks with the same key), and answers with it on
/// <c>pebblonia/registered/{clientId}</c>. Nothing is written per login, so it can run as several copies with one key.
/// It logs in on the device listener, where the broker replaces every client id by the login: no device can take its
/// connection without its password, which no device has.
/// </summary>
public sealed class TokenService : IAsyncDisposable
{
    public const string DefaultUser = "push-tokens";
    public const string DefaultPassword = "change-me-tokens";
    /// <summary>Registrations waiting at most, whatever the number of connections asking.</summary>
    public const int Waiting = 10_000;
    /// <summary>Answers on their way to the broker at once.</summary>
    const int Answering = 16;
    static readonly TimeSpan longestRetry = TimeSpan.FromSeconds(5);

    readonly IMqttClient client = new MqttClientFactory().CreateMqttClient();
    readonly Func<MqttProtocolVersion, MqttClientOptions> options;
    /// <summary>MQTT 5, or 3.1.1 from the first time the broker refuses 5 (RabbitMQ before 3.13, NATS).</summary>
    readonly Pebblonia.Services.MqttVersion version = Pebblonia.Services.MqttVersion.newest();
    readonly DeviceLogins logins;
    readonly RegistrationQueue queue = new(Waiting);
    readonly CancellationTokenSource stopping = new();
    readonly List<Task> running = [];
    int answered;
    int connectionCount;

    TokenService(string host, int port, DeviceLogins logins, string user, string password)
    {
        this.logins = logins;
        // The broker requires every chosen client id to start so; on the device listener it then uses the login instead.
        // Elsewhere it is random, so no one can learn it and close the service's connection.
        clientId = PushTopics.ClientIdPrefix + "tokens-" + Guid.NewGuid().ToString("N");
        options = protocol => new MqttClientOptionsBuilder()
            .WithTcpServer(host, port)
            .WithCredentials(user, password)
            .WithClientId(clientId)
            .WithProtocolVersion(protocol)
            .WithTimeout(TimeSpan.FromSeconds(10))
            .Build();
        client.ApplicationMessageReceivedAsync += heard;
    }

    /// <summary>The client id it asks for; the device listener uses its login instead.</summary>
    public string clientId { get; }

    /// <summary>The MQTT version it speaks now.</summary>
    public MqttProtocolVersion protocol => version.current;

    /// <summary>How often it has connected: more than once only when its connection was closed.</summary>
    public int connections => Volatile.Read(ref connectionCount);

    /// <summary>Registrations answered so far.</summary>
    public int answeredRegistrations => Volatile.Read(ref answered);

    /// <summary>Registrations dropped because <see cref="Waiting"/> were already waiting.</summary>
    public int droppedRegistrations => queue.dropped;

    /// <summary>
    /// Connects to the device listener and subscribes, throwing when the broker refuses the service; a broker not
    /// listening yet is tried again (saying so once on <paramref name="log"/>) until it is. Then answers in the
    /// background, reconnecting when the broker goes away.
    /// </summary>
    public static async Task<TokenService> start(int port, DeviceLogins logins, string user = DefaultUser, string password = DefaultPassword,
        string host = "127.0.0.1", TextWriter? log = null, CancellationToken stop = default)
    {
        var service = new TokenService(host, port, logins, user, password);
        try
        {
            var delay = TimeSpan.FromSeconds(0.2);
            for (bool said = false; ; delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, longestRetry.Ticks)))
            {
                try
                {
                    await service.connect();
                    break;
                }
                catch (MQTTnet.Exceptions.MqttCommunicationException e) when (!stop.IsCancellationRequested)
                {
                    if (!said) log?.WriteLine($"The broker at {host}:{port} does not answer yet ({e.GetBaseException().Message}); trying again.");
                    said = true;
                    await Task.Delay(delay, stop);
                }
            }
        }
        catch
        {
            await service.DisposeAsync();
            throw;
        }
        service.running.Add(service.keepConnected());
        for (int i = 0; i < Answering; i++) service.running.Add(service.answerInTurn());
        return service;
    }

    async Task connect()
    {
        var connected = await version.connect(protocol => client.ConnectAsync(options(protocol), stopping.Token));
        if (connected.ResultCode != MqttClientConnectResultCode.Success)
            throw new InvalidOperationException($"the broker refused the token service ({connected.ResultCode})");
        Interlocked.Increment(ref connectionCount);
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

    // Only queued here: MQTTnet's receiving would otherwise wait on itself for the answer's acknowledgement.
    Task heard(MqttApplicationMessageReceivedEventArgs e)
    {
        string topic = e.ApplicationMessage.Topic;
        string clientId = topic.StartsWith(PushTopics.register(""), StringComparison.Ordinal) ? topic[PushTopics.register("").Length..] : "";
        // The password is read here and only its login leaves: it is never logged or kept.
        if (PushTopics.isClientId(clientId) && PushPayload.tryDecodeRegistration(e.ApplicationMessage.Payload, out var password))
            queue.offer(clientId, password);
        return Task.CompletedTask;
    }

    async Task answerInTurn()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                var (clientId, password) = await queue.next(stopping.Token);
                var reply = new MqttApplicationMessageBuilder().WithTopic(PushTopics.registered(clientId)).WithPayload(PushPayload.encodeAnswer(logins.loginFor(password)))
                    .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
                await client.PublishAsync(reply, stopping.Token);
                Interlocked.Increment(ref answered);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                break;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The device waits for its answer, then asks again.
                Console.Error.WriteLine($"A registration could not be answered ({ex.Message}).");
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        await Task.WhenAll(running);
        if (client.IsConnected)
        {
            try { await client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build()); }
            catch (Exception) { /* going away anyway */ }
        }
        client.Dispose();
    }
}
