using MQTTnet;
using Pebblonia.Platform;

namespace Pebblonia.Services;

/// <summary>
/// The game's push client: in the background, registers once for a push login of its own (kept in
/// <see cref="PushCredentialFile"/>), connects with it, hands its token and every message to <see cref="PushEvents"/>,
/// reconnects when the service goes away, and registers again when its login is refused. Nothing it does throws into
/// the caller or waits on the main thread.
/// </summary>
internal sealed class MqttPushClient : IAsyncDisposable, IDisposable
{
    static readonly TimeSpan disposeWait = TimeSpan.FromSeconds(2);
    /// <summary>Another game with this login takes the connection back within its first retry.</summary>
    static readonly TimeSpan takeoverWindow = TimeSpan.FromSeconds(15);

    readonly Deployment deployment;
    readonly PushEvents events;
    readonly Log log;
    readonly PushTimings timings;
    readonly PushCredentialFile credentials;
    readonly CancellationTokenSource stopping = new();
    readonly RecentIds shown = new(1024);
    MqttVersion version = MqttVersion.newest();

    Task? running;
    int started;

    // Written by the connection loop, read by the message handler on MQTTnet's thread.
    volatile string? messageTopic;
    int unreadableLogged;

    // Only the connection loop touches these.
    string? deliveredToken;
    bool? lastLoggedUp;
    bool refusalLogged;
    /// <summary>The listener the last connection was at when it failed: the registration's or the device's.</summary>
    (string what, string host, int port) trying;
    bool takeoverLogged;
    int quickClosings;

    public MqttPushClient(Deployment deployment, PushEvents events, Log log, PushTimings? timings = null, PushCredentialFile? credentials = null)
    {
        this.timings = timings ?? PushTimings.standard;
        this.deployment = deployment;
        this.events = events;
        this.log = log;
        this.credentials = credentials ?? new PushCredentialFile(null);
    }

    /// <summary>Starts connecting in the background and returns at once; later calls do nothing.</summary>
    public void start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1 || stopping.IsCancellationRequested) return;
        string setting = deployment["pushBroker"];
        if (setting.Trim().Length == 0)
        {
            log.line("The deployment names no push service; push messages are off.");
            return;
        }
        if (!MqttBrokerAddress.tryParseList(setting, out var brokers))
        {
            log.line("The deployment's pushBroker setting is not host:port; push messages are off.");
            return;
        }
        if (!MqttVersion.tryParse(deployment["pushProtocol"], out version))
        {
            log.line("The deployment's pushProtocol setting is neither 5 nor 3.1.1; push messages are off.");
            return;
        }
        // A broker that answers registrations itself takes them at the device address.
        string registration = deployment["pushRegistration"].Trim().Length == 0 ? setting : deployment["pushRegistration"];
        if (!MqttBrokerAddress.tryParseList(registration, out var registrations))
        {
            log.line("The deployment's pushRegistration setting is not host:port; push messages are off.");
            return;
        }
        running = Task.Run(() => run(brokers, registrations));
    }

    async Task run(IReadOnlyList<(string host, int port)> brokers, IReadOnlyList<(string host, int port)> registrations)
    {
        using var client = new MqttClientFactory().CreateMqttClient();
        client.ApplicationMessageReceivedAsync += received;
        var delay = timings.firstRetry;
        // Several addresses are the nodes of one cluster: each game starts at one of them at random and moves on to the
        // next when a connection ends, so a node that goes away sends its devices to all the others.
        int turn = Random.Shared.Next(brokers.Count * registrations.Count);
        while (!stopping.IsCancellationRequested)
        {
            var broker = brokers[turn % brokers.Count];
            var (registered, problem) = await connectAndListen(client, broker, registrations[turn % registrations.Count]);
            if (registered) delay = timings.firstRetry;
            if (problem is not null && lastLoggedUp != false)
            {
                lastLoggedUp = false;
                log.line($"{trying.what} at {trying.host}:{trying.port} cannot be reached ({problem}); trying again in the background.");
            }
            if (brokers.Count > 1 || registrations.Count > 1) turn++;
            try
            {
                // Half the back-off and a random part of the rest: clients that lost the same broker together (a
                // restart, a node gone) come back spread out rather than all at once.
                await Task.Delay(delay / 2 + delay / 2 * Random.Shared.NextDouble(), stopping.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            if (!registered) delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, timings.longestRetry.Ticks));
        }
        await PushSteps.disconnectQuietly(client);
    }

    /// <summary>
    /// One connection, registering first when there is no login, from connecting until it drops. Registered is true
    /// when it got as far as listening for messages; problem says why it failed before that, or why the client cut the
    /// broker off. Never throws.
    /// </summary>
    async Task<(bool registered, string? problem)> connectAndListen(IMqttClient client, (string host, int port) broker, (string host, int port) registration)
    {
        bool registered = false;
        var dropped = new TaskCompletionSource<MqttClientDisconnectedEventArgs>(TaskCreationOptions.RunContinuationsAsynchronously);
        Func<MqttClientDisconnectedEventArgs, Task> onDisconnected = e =>
        {
            dropped.TrySetResult(e);
            return Task.CompletedTask;
        };
        try
        {
            var own = credentials.load();
            if (own is null)
            {
                trying = (registration == broker ? "The push service" : "The push registration", registration.host, registration.port);
                // A client of its own, whose closing cannot reach the device connection's handlers after it is gone.
                using var registering = new MqttClientFactory().CreateMqttClient();
                own = await PushRegistration.register(version, registering, registration.host, registration.port, deployment["pushUser"], deployment["pushPassword"],
                    PushRegistration.newPassword(), timings, stopping.Token);
                credentials.save(own);
            }
            trying = ("The push service", broker.host, broker.port);
            client.DisconnectedAsync += onDisconnected;
            // A kept session sends what waited for this device as soon as the broker accepts the connection, before
            // the subscriptions below are answered.
            messageTopic = MqttPushProtocol.to(own.login);
            var connected = await PushSteps.connect(client, version, timings, stopping.Token, protocol => PushRegistration.connection(broker.host, broker.port,
                own.login, own.password, PushRegistration.deviceClientId(own.password), timings, keepSession: true, protocol: protocol));
            if (connected.ResultCode is MqttClientConnectResultCode.BadUserNameOrPassword or MqttClientConnectResultCode.NotAuthorized)
            {
                // The service no longer knows this login (it lost its records, or the login was withdrawn): the next try registers anew.
                credentials.forget();
                if (!refusalLogged) log.line("The push service refused this device's login; it registers again.");
                refusalLogged = true;
                return (false, null);
            }
            if (connected.ResultCode != MqttClientConnectResultCode.Success)
            {
                quickClosings = 0;
                return (false, $"it refused the connection: {connected.ResultCode}");
            }
            await PushSteps.subscribe(client, timings, stopping.Token, MqttPushProtocol.to(own.login), MqttPushProtocol.Everyone);
            registered = true;
            if (own.login != deliveredToken)
            {
                deliveredToken = own.login;
                events.deliverToken(own.login);
            }
            if (lastLoggedUp != true)
            {
                lastLoggedUp = true;
                log.line("Connected to the push service.");
            }
            var listening = System.Diagnostics.Stopwatch.StartNew();
            var why = await dropped.Task.WaitAsync(stopping.Token);
            // Only a connection with this login and its password can take this one over: a copy of this device's login
            // (a data folder copied to another computer). Were both to keep it, each would take the other's connection
            // for ever. The broker may say so; mosquitto closes the connection without a word, so two closings in a row
            // without an error, each soon after connecting, say it too.
            quickClosings = why.Exception is null && listening.Elapsed < takeoverWindow ? quickClosings + 1 : 0;
            if (why.Reason == MqttClientDisconnectReason.SessionTakenOver || quickClosings >= 2)
            {
                quickClosings = 0;
                credentials.forget();
                if (!takeoverLogged) log.line("Another game is using this device's push login (its data was copied); this one registers for a login of its own.");
                takeoverLogged = true;
                return (true, null);
            }
            // A connection closed for an oversized packet is worth a line; one that merely dropped is not.
            return (true, tooLarge(why.Exception)?.Message);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            return (registered, null);
        }
        catch (Exception e)
        {
            quickClosings = 0;
            return (registered, e is TimeoutException ? e.Message : tooLarge(e)?.Message ?? e.GetBaseException().Message);
        }
        finally
        {
            client.DisconnectedAsync -= onDisconnected;
            messageTopic = null;
            if (!stopping.IsCancellationRequested) await PushSteps.disconnectQuietly(client);
        }
    }

    static MqttPacketTooLargeException? tooLarge(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is MqttPacketTooLargeException found) return found;
        return null;
    }

    Task received(MqttApplicationMessageReceivedEventArgs e)
    {
        try
        {
            string topic = e.ApplicationMessage.Topic;
            if (topic == MqttPushProtocol.Everyone || topic == messageTopic)
            {
                if (MqttPushProtocol.tryRead(e.ApplicationMessage.Payload, out var message, out var id))
                {
                    // Delivered at least once: one delivered again (after the broker restarted) is shown once.
                    if (id is null || shown.add(id)) events.deliverMessage(message);
                }
                else if (Interlocked.Exchange(ref unreadableLogged, 1) == 0) log.line("A push message could not be read; it is dropped (this is logged once).");
            }
        }
        catch (Exception ex)
        {
            log.line($"A push message could not be handled ({ex.GetType().Name}).");
        }
        return Task.CompletedTask;
    }

    /// <summary>Stops the client: it disconnects and its background work ends, waiting at most a short while.</summary>
    public async ValueTask DisposeAsync()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        if (running is null) return;
        try
        {
            await running.WaitAsync(disposeWait);
        }
        catch (Exception)
        {
            // The loop never throws; a wait that timed out leaves it to finish on its own.
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
