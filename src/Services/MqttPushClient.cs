using System.Buffers;
using System.Text;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;
using Pebblonia.Platform;

namespace Pebblonia.Services;

/// <summary>
/// The game's push client: connects in the background to the deployment's push broker with the device credential,
/// registers, hands the registration token and every message to <see cref="PushEvents"/>, and reconnects when the
/// service goes away. Nothing it does throws into the caller or waits on the main thread.
/// </summary>
internal sealed class MqttPushClient : IAsyncDisposable, IDisposable
{
    static readonly TimeSpan disposeWait = TimeSpan.FromSeconds(2);

    readonly Deployment deployment;
    readonly PushEvents events;
    readonly Log log;
    readonly PushTimings timings;
    readonly CancellationTokenSource stopping = new();

    // Random per process; the service keys the registration token to it, so a reconnect gets the same token back.
    // A new Guid's bits come from the system itself, without loading the TLS library, which a plain connection never needs.
    readonly string clientId = "pebblonia-" + Guid.NewGuid().ToString("N")[..16];

    Task? running;
    int started;

    // Written by the connection loop, read by the message handler on MQTTnet's thread.
    volatile TaskCompletionSource<string>? tokenAnswer;
    volatile string? messageTopic;
    int unreadableLogged;

    // Only the connection loop touches these.
    string? deliveredToken;
    bool? lastLoggedUp;

    public MqttPushClient(Deployment deployment, PushEvents events, Log log, PushTimings? timings = null)
    {
        this.timings = timings ?? PushTimings.standard;
        this.deployment = deployment;
        this.events = events;
        this.log = log;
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
        running = Task.Run(() => run(host, port));
    }

    async Task run(string host, int port)
    {
        using var client = new MqttClientFactory().CreateMqttClient();
        client.ApplicationMessageReceivedAsync += received;
        // The device's password never crosses a network in the clear: only a broker on this machine goes without TLS.
        var options = new MqttClientOptionsBuilder()
            .WithTcpServer(host, port)
            .WithStreamProvider(new MqttLimitedStreams(host, useTls: !MqttBrokerAddress.isLoopback(host)))
            .WithCredentials(deployment["pushUser"], deployment["pushPassword"])
            .WithClientId(clientId)
            .WithProtocolVersion(MqttProtocolVersion.V500)
            .WithCleanStart(true)
            .WithKeepAlivePeriod(TimeSpan.FromSeconds(30))
            .WithTimeout(timings.answer)
            // A broker that keeps to the protocol drops larger messages for this device; one that sends them anyway
            // is cut off by the limit on the connection.
            .WithMaximumPacketSize(MqttPacketLimit.maxPacketBytes)
            .Build();
        var delay = timings.firstRetry;
        while (!stopping.IsCancellationRequested)
        {
            var (registered, problem) = await connectAndListen(client, options);
            if (registered) delay = timings.firstRetry;
            if (problem is not null && lastLoggedUp != false)
            {
                lastLoggedUp = false;
                log.line($"The push service at {host}:{port} cannot be reached ({problem}); trying again in the background.");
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
        await disconnectQuietly(client);
    }

    /// <summary>
    /// One connection, from connecting until it drops. Registered is true when it got as far as listening for
    /// messages; problem says why it failed before that, or why the client cut the broker off. Never throws.
    /// </summary>
    async Task<(bool registered, string? problem)> connectAndListen(IMqttClient client, MqttClientOptions options)
    {
        var dropped = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Func<MqttClientDisconnectedEventArgs, Task> onDisconnected = e =>
        {
            dropped.TrySetResult(e.Exception);
            return Task.CompletedTask;
        };
        client.DisconnectedAsync += onDisconnected;
        bool registered = false;
        try
        {
            var connected = await within(timings.connect, "it did not answer the connection", t => client.ConnectAsync(options, t));
            if (connected.ResultCode != MqttClientConnectResultCode.Success) return (false, refusal(connected.ResultCode));
            string token = await register(client);
            await subscribe(client, MqttPushProtocol.to(token), MqttPushProtocol.everyone);
            messageTopic = MqttPushProtocol.to(token);
            registered = true;
            if (token != deliveredToken)
            {
                deliveredToken = token;
                events.deliverToken(token);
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
            tokenAnswer = null;
            if (!stopping.IsCancellationRequested) await disconnectQuietly(client);
        }
    }

    async Task<string> register(IMqttClient client)
    {
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        tokenAnswer = answer;
        await subscribe(client, MqttPushProtocol.token(clientId));
        var ask = new MqttApplicationMessageBuilder().WithTopic(MqttPushProtocol.register(clientId))
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
        var published = await within(timings.answer, "it did not answer the registration", t => client.PublishAsync(ask, t));
        if (!published.IsSuccess) throw new InvalidOperationException($"the service refused the registration ({published.ReasonCode})");
        return await within(timings.registration, "no registration token came", t => answer.Task.WaitAsync(t));
    }

    /// <summary>
    /// One step that must end in time: the deadline cancels it for real (MQTTnet's own time-out does not cover every
    /// wait once a cancellation token is given), and a step cut off so reads as a time-out saying what did not come.
    /// </summary>
    async Task<T> within<T>(TimeSpan limit, string what, Func<CancellationToken, Task<T>> step)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        deadline.CancelAfter(limit);
        try
        {
            return await step(deadline.Token);
        }
        catch (Exception e) when (!stopping.IsCancellationRequested && (deadline.IsCancellationRequested || e is MQTTnet.Exceptions.MqttCommunicationTimedOutException))
        {
            throw new TimeoutException(FormattableString.Invariant($"{what} within {limit.TotalSeconds:0.###} s"));
        }
    }

    static MqttPacketTooLargeException? tooLarge(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is MqttPacketTooLargeException found) return found;
        return null;
    }

    async Task subscribe(IMqttClient client, params string[] topics)
    {
        var request = new MqttClientSubscribeOptionsBuilder();
        foreach (var topic in topics) request.WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce);
        var result = await within(timings.answer, "it did not answer a subscription", t => client.SubscribeAsync(request.Build(), t));
        if (result.Items.Any(i => i.ResultCode > MqttClientSubscribeResultCode.GrantedQoS2))
            throw new InvalidOperationException("the service refused a subscription");
    }

    Task received(MqttApplicationMessageReceivedEventArgs e)
    {
        try
        {
            string topic = e.ApplicationMessage.Topic;
            var payload = e.ApplicationMessage.Payload;
            if (topic == MqttPushProtocol.token(clientId))
            {
                string token = Encoding.UTF8.GetString(payload.ToArray());
                if (MqttPushProtocol.isToken(token)) tokenAnswer?.TrySetResult(token);
            }
            else if (topic == MqttPushProtocol.everyone || topic == messageTopic)
            {
                if (MqttPushProtocol.tryRead(payload, out var message)) events.deliverMessage(message);
                else if (Interlocked.Exchange(ref unreadableLogged, 1) == 0) log.line("A push message could not be read; it is dropped (this is logged once).");
            }
        }
        catch (Exception ex)
        {
            log.line($"A push message could not be handled ({ex.GetType().Name}).");
        }
        return Task.CompletedTask;
    }

    static string refusal(MqttClientConnectResultCode code) => code switch
    {
        MqttClientConnectResultCode.BadUserNameOrPassword or MqttClientConnectResultCode.NotAuthorized => "it refused the device credential",
        _ => $"it refused the connection: {code}",
    };

    static async Task disconnectQuietly(IMqttClient client)
    {
        if (!client.IsConnected) return;
        try
        {
            using var quick = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build(), quick.Token);
        }
        catch (Exception)
        {
            // Going away anyway; the broker notices the closed connection.
        }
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
