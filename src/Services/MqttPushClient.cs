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

    readonly Deployment deployment;
    readonly PushEvents events;
    readonly Log log;
    readonly PushTimings timings;
    readonly PushCredentialFile credentials;
    readonly CancellationTokenSource stopping = new();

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
        if (!MqttBrokerAddress.tryParse(setting, out var host, out int port))
        {
            log.line("The deployment's pushBroker setting is not host:port; push messages are off.");
            return;
        }
        // A broker that answers registrations itself takes them at the device address.
        string registration = deployment["pushRegistration"].Trim().Length == 0 ? setting : deployment["pushRegistration"];
        if (!MqttBrokerAddress.tryParse(registration, out var registrationHost, out int registrationPort))
        {
            log.line("The deployment's pushRegistration setting is not host:port; push messages are off.");
            return;
        }
        running = Task.Run(() => run((host, port), (registrationHost, registrationPort)));
    }

    async Task run((string host, int port) broker, (string host, int port) registration)
    {
        using var client = new MqttClientFactory().CreateMqttClient();
        client.ApplicationMessageReceivedAsync += received;
        var delay = timings.firstRetry;
        while (!stopping.IsCancellationRequested)
        {
            var (registered, problem) = await connectAndListen(client, broker, registration);
            if (registered) delay = timings.firstRetry;
            if (problem is not null && lastLoggedUp != false)
            {
                lastLoggedUp = false;
                log.line($"{trying.what} at {trying.host}:{trying.port} cannot be reached ({problem}); trying again in the background.");
            }
            try
            {
                await Task.Delay(delay, stopping.Token);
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
        var dropped = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Func<MqttClientDisconnectedEventArgs, Task> onDisconnected = e =>
        {
            dropped.TrySetResult(e.Exception);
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
                own = await PushRegistration.register(registering, registration.host, registration.port, deployment["pushUser"], deployment["pushPassword"],
                    PushRegistration.newPassword(), timings, stopping.Token);
                credentials.save(own);
            }
            trying = ("The push service", broker.host, broker.port);
            client.DisconnectedAsync += onDisconnected;
            var options = PushRegistration.connection(broker.host, broker.port, own.login, own.password, PushRegistration.deviceClientId(own.login), timings);
            var connected = await PushSteps.within(timings.connect, "it did not answer the connection", stopping.Token, t => client.ConnectAsync(options, t));
            if (connected.ResultCode is MqttClientConnectResultCode.BadUserNameOrPassword or MqttClientConnectResultCode.NotAuthorized)
            {
                // The service no longer knows this login (it lost its records, or the login was withdrawn): the next try registers anew.
                credentials.forget();
                if (!refusalLogged) log.line("The push service refused this device's login; it registers again.");
                refusalLogged = true;
                return (false, null);
            }
            if (connected.ResultCode != MqttClientConnectResultCode.Success) return (false, $"it refused the connection: {connected.ResultCode}");
            await PushSteps.subscribe(client, timings, stopping.Token, MqttPushProtocol.to(own.login), MqttPushProtocol.Everyone);
            messageTopic = MqttPushProtocol.to(own.login);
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
            // A connection closed for an oversized packet is worth a line; one that merely dropped is not.
            var why = await dropped.Task.WaitAsync(stopping.Token);
            return (true, tooLarge(why)?.Message);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            return (registered, null);
        }
        catch (Exception e)
        {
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
                if (MqttPushProtocol.tryRead(e.ApplicationMessage.Payload, out var message)) events.deliverMessage(message);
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
