/*
 * Drives a load run against running brokers and gathers its figures in a LoadReport. The phases
 * follow strictly one another: join, send to each, send to everyone, count the connections held,
 * and come back if asked; a finally block then closes the clients. Within a phase, inTurn runs the
 * work in parallel under a limit, and until polls the shared Deliveries counters. Later phases
 * work only on the devices whose listening flag was set by joining.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using MQTTnet;
using MQTTnet.Protocol;
using Pebblonia.ServicesHost;
using Pebblonia.Services;

namespace Pebblonia.PushLoad;

/// <summary>
/// One load run: every device joins (connects, registers, listens), the sender sends one message to each device
/// and then one to everyone, and the run waits for each to arrive.
/// </summary>
public static class LoadRun
{
    /// <summary>
    /// A device that fails to join only adds to the problems and the run goes on, but a refused
    /// sender or a publish that throws ends the run without a report.
    /// </summary>
    public static async Task<LoadReport> run(LoadOptions o, Registration registration, TextWriter progress)
    {
        var whole = Stopwatch.StartNew();
        var endpoints = o.endpoints;
        var deliveries = new Deliveries(o.devices);
        var devices = Enumerable.Range(0, o.devices).Select(i => new Device(i, deliveries)).ToArray();
        var problems = new ConcurrentDictionary<string, int>();
        // One slot per device index, so parallel joins write to different elements and need no
        // lock.
        var joinTicks = new long[o.devices];
        // Read before the first device connects, as the baseline for the memory per device.
        long? idleKiB = BrokerMemory.residentKiB(o.brokerPids);
        try
        {
            var joining = Stopwatch.StartNew();
            await inTurn(devices, o.concurrency, async d =>
            {
                // Created inside the work, so the 30 seconds start when this device gets its turn,
                // not while it queues.
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                long started = Stopwatch.GetTimestamp();
                try
                {
                    // Devices are dealt round the endpoints: with 3 of them, device 7 goes to
                    // endpoint 1.
                    d.token = await registration.join(d, endpoints[d.index % endpoints.Count], limit.Token);
                    joinTicks[d.index] = Stopwatch.GetTimestamp() - started;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Equal messages share one count. A TimeoutException keeps its own message
                    // because that names the step; its base exception would be the bare
                    // cancellation.
                    problems.AddOrUpdate(e is TimeoutException ? e.Message : e.GetBaseException().Message, 1, (_, n) => n + 1);
                }
            }, done => progress.WriteLine($"  {done} devices tried, {devices.Count(d => d.listening)} joined"));
            // Kept in index order, which rejoin relies on to size its array.
            var joined = devices.Where(d => d.listening).ToArray();
            var joinTime = joining.Elapsed;
            long? joinedKiB = BrokerMemory.residentKiB(o.brokerPids);
            progress.WriteLine($"{joined.Length} of {o.devices} devices joined in {joinTime.TotalSeconds:0.0} s; sending.");

            using var sender = await connectSender(o, endpoints[0]);
            var refused = 0;
            var sending = Stopwatch.StartNew();
            await inTurn(joined, o.sendersInFlight, async d =>
            {
                var sent = await sender.PublishAsync(message(PushTopics.to(d.token!), LoadMessage.toOne(d.token!)));
                // Publishes finish in parallel here, hence Interlocked; the later refused++ runs
                // alone.
                if (sent.ReasonCode != MqttClientPublishReasonCode.Success) Interlocked.Increment(ref refused);
            });
            // A lost message does not fail the run: the wait ends after o.wait, that time goes
            // into toOneTime, and the report shows the lower count.
            await until(() => deliveries.deliveredToOne >= joined.Length, o.wait);
            var toOneTime = sending.Elapsed;
            sending.Restart();
            var everyone = await sender.PublishAsync(message(PushTopics.Everyone, LoadMessage.toEveryone()));
            if (everyone.ReasonCode != MqttClientPublishReasonCode.Success) refused++;
            await until(() => deliveries.deliveredToEveryone >= joined.Length, o.wait);
            var toEveryoneTime = sending.Elapsed;
            long? busyKiB = BrokerMemory.residentKiB(o.brokerPids);
            await sender.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build());
            // Must be counted before rejoin, which disconnects these devices on purpose.
            int held = joined.Count(d => d.client.IsConnected && !d.wasDropped);
            var (rejoined, rejoinTime, eachRejoin) = o.rejoinAtOnce > 0 ? await rejoin(joined, o.rejoinAtOnce, problems, progress) : (0, TimeSpan.Zero, default);

            // The delivery counts are read only here, so a message arriving after its wait ran out
            // can still count. Registered counts tokens rather than listening devices, so one that
            // got its login but then failed to connect is included.
            return new LoadReport(
                devices: o.devices,
                brokers: endpoints.Count,
                registered: registration is OwnLoginRegistration ? devices.Count(d => d.token is not null) : null,
                joined: joined.Length,
                held: held,
                deliveredToOne: deliveries.deliveredToOne,
                deliveredToEveryone: deliveries.deliveredToEveryone,
                heardTwice: deliveries.heardTwice,
                misplaced: deliveries.heardMisplaced,
                sendsRefused: refused,
                toOne: deliveries.toOneTiming,
                toEveryone: deliveries.toEveryoneTiming,
                all: deliveries.allTiming,
                joinTime: joinTime,
                eachJoin: Timing.of([.. joined.Select(d => joinTicks[d.index])]),
                toOneTime: toOneTime,
                toEveryoneTime: toEveryoneTime,
                rejoined: o.rejoinAtOnce > 0 ? rejoined : null,
                rejoinTime: rejoinTime,
                eachRejoin: eachRejoin,
                idleKiB: idleKiB,
                joinedKiB: joinedKiB,
                busyKiB: busyKiB,
                runTime: whole.Elapsed,
                problems: problems.OrderByDescending(p => p.Value).Select(p => $"{p.Value} x {p.Key}").ToArray());
        }
        finally
        {
            await inTurn(devices, o.concurrency, async d =>
            {
                if (d.client.IsConnected)
                {
                    // An exception let out here would skip Dispose and, through inTurn, replace
                    // the report or the error already on its way.
                    try { await d.client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build()); }
                    catch (Exception e) when (e is not OutOfMemoryException) { /* the run is over either way */ }
                }
                d.Dispose();
            });
        }
    }

    /// <summary>Every device disconnects, then all come back under their logins, <paramref name="atOnce"/> at a time.</summary>
    static async Task<(int, TimeSpan, Timing)> rejoin(Device[] joined, int atOnce, ConcurrentDictionary<string, int> problems, TextWriter progress)
    {
        await inTurn(joined, atOnce, async d =>
        {
            // Cleared so that afterwards the flag is true only for devices whose return succeeded.
            d.listening = false;
            await d.client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build());
        });
        progress.WriteLine($"{joined.Length} devices disconnected; coming back, {atOnce} at once.");
        // Indexed by device index, not by position in joined: devices 0, 2 and 5 need 6 slots.
        var ticks = new long[joined.Length == 0 ? 0 : joined[^1].index + 1];
        var all = Stopwatch.StartNew();
        // The first inTurn has been awaited, so no device comes back before all have disconnected.
        await inTurn(joined, atOnce, async d =>
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            long started = Stopwatch.GetTimestamp();
            try
            {
                await Registration.rejoin(d, limit.Token);
                ticks[d.index] = Stopwatch.GetTimestamp() - started;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems.AddOrUpdate("coming back: " + (e is TimeoutException ? e.Message : e.GetBaseException().Message), 1, (_, n) => n + 1);
            }
        });
        var back = joined.Where(d => d.listening).ToArray();
        return (back.Length, all.Elapsed, Timing.of([.. back.Select(d => ticks[d.index])]));
    }

    /// <summary>
    /// At least once makes the broker acknowledge each message, but it also permits repeats, which
    /// the report counts as heard twice.
    /// </summary>
    static MqttApplicationMessage message(string topic, byte[] payload) => new MqttApplicationMessageBuilder()
        .WithTopic(topic).WithPayload(payload).WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();

    static async Task<IMqttClient> connectSender(LoadOptions o, BrokerEndpoint broker)
    {
        var client = new MqttClientFactory().CreateMqttClient();
        var connected = await client.ConnectAsync(new MqttClientOptionsBuilder()
            .WithTcpServer(broker.host, broker.registrationPort)
            .WithCredentials(o.senderUser, o.senderPassword)
            .WithClientId(PushRegistration.registrationClientId())
            .WithProtocolVersion(broker.protocol)
            .WithTimeout(TimeSpan.FromSeconds(30))
            .Build());
        if (connected.ResultCode != MqttClientConnectResultCode.Success)
            throw new InvalidOperationException($"the broker refused the sender ({connected.ResultCode})");
        return client;
    }

    /// <summary>Runs the work on every item, at most <paramref name="atOnce"/> at a time, reporting every thousand done.</summary>
    static async Task inTurn<T>(IReadOnlyList<T> items, int atOnce, Func<T, Task> work, Action<int>? everyThousand = null)
    {
        using var slots = new SemaphoreSlim(atOnce);
        int done = 0;
        var all = new Task[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            // Waiting before the task starts is what keeps the limit: with atOnce 8, the ninth
            // item starts only when one of the eight releases its slot.
            await slots.WaitAsync();
            // Copied because the lambda would otherwise share the loop's i, which may have moved
            // on before the task runs.
            var item = items[i];
            all[i] = Task.Run(async () =>
            {
                try { await work(item); }
                finally
                {
                    // Released even when the work throws; lost slots would in time leave the loop
                    // waiting for ever.
                    slots.Release();
                    // Increment returns a different number to each task, so just one of them
                    // reports each thousand.
                    int n = Interlocked.Increment(ref done);
                    if (n % 1000 == 0) everyThousand?.Invoke(n);
                }
            });
        }
        // Waits for all items even if some fail, and only then throws, so slots is not disposed
        // while a task still needs it.
        await Task.WhenAll(all);
    }

    /// <summary>
    /// Checks every 10 ms and returns the same way whether the condition came true or the time ran
    /// out; callers read the counters to tell.
    /// </summary>
    static async Task until(Func<bool> done, TimeSpan longest)
    {
        var waited = Stopwatch.StartNew();
        while (!done() && waited.Elapsed < longest) await Task.Delay(10);
    }
}
