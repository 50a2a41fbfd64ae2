using System.Collections.Concurrent;
using MQTTnet;
using Pebblonia.Desktop;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// Every message mosquitto accepts reaches the game's client once, though the broker is stopped (SIGTERM) or killed
/// (SIGKILL) and started again while messages are being sent: the device's session and its waiting messages are
/// kept, and a message delivered again is shown once. mosquitto writes its store once a second, so one killed outright
/// may lose what it had not delivered of its last second (tools/mosquitto/README.md); those are left out for SIGKILL.
/// </summary>
public sealed class MessagesSurviveRestartTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static readonly HostOptions logins = new();
    /// <summary>mosquitto's autosave_interval, and a margin for a busy machine.</summary>
    static readonly TimeSpan unsaved = TimeSpan.FromSeconds(1.5);

    [NeedsMosquittoTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task every_accepted_message_arrives_once_across_a_broker_restart(bool kill)
    {
        await using var broker = await Mosquitto.start();
        await using var tokens = await TokenService.start(broker.port, broker.logins);
        using var folder = new TemporaryFolder();
        // Two games, so a message to everyone is accepted while either of them is back and the other is not yet.
        var one = await Game.listening(broker, Path.Combine(folder.path, "one.json"));
        var two = await Game.listening(broker, Path.Combine(folder.path, "two.json"));
        await using var clients = one.client;
        await using var clientTwo = two.client;

        var accepted = new ConcurrentBag<string>();
        var acceptedAt = new ConcurrentDictionary<string, TimeSpan>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int refused = 0, last = -1;
        using var stop = new CancellationTokenSource();
        var sending = Task.Run(async () =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                string name = $"message {i}";
                try
                {
                    // To everyone and to each game in turn.
                    string? to = (i % 3) switch { 0 => null, 1 => one.token[0], _ => two.token[0] };
                    var answer = await PushSender.send(broker.registrationPort, logins.senderUser, logins.senderPassword, name, null, to, id: $"m{i}");
                    if (answer == MqttClientPublishReasonCode.Success)
                    {
                        accepted.Add(name);
                        acceptedAt[name] = clock.Elapsed;
                        if (to is null) last = i;
                    }
                    else Interlocked.Increment(ref refused);
                }
                catch (Exception e) when (e is MQTTnet.Exceptions.MqttCommunicationException or InvalidOperationException or OperationCanceledException)
                {
                    Interlocked.Increment(ref refused);
                    await Task.Delay(20);
                }
            }
        });
        await Task.Delay(TimeSpan.FromSeconds(3));
        var killed = clock.Elapsed;
        await broker.stop(kill);
        await Task.Delay(TimeSpan.FromSeconds(1));   // messages sent now are refused: the broker is down
        // A sender may hear that the killed broker accepted a message only after the kill: until the broker is back,
        // what was accepted was accepted before it.
        var restarting = clock.Elapsed;
        await broker.startAgain();
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        stop.Cancel();
        await sending;

        // The same message to everyone sent again (as a sender does that did not hear its answer) is shown once too.
        Assert.Equal(MqttClientPublishReasonCode.Success, await PushSender.send(broker.registrationPort, logins.senderUser, logins.senderPassword, $"message {last}", null, null, id: $"m{last}"));
        Assert.Equal(MqttClientPublishReasonCode.Success, await PushSender.send(broker.registrationPort, logins.senderUser, logins.senderPassword, "last", null, null));
        foreach (var (game, other) in new[] { (one, two), (two, one) })
        {
            var meant = accepted.Where(m => int.Parse(m["message ".Length..]) % 3 != (game == one ? 2 : 1))
                .Where(m => !kill || acceptedAt[m] < killed - unsaved || acceptedAt[m] > restarting).ToHashSet();
            try
            {
                await Wait.until(() => { game.host.frames(); return game.shown.Contains("last") && meant.IsSubsetOf(game.shown); }, "every accepted message arrives");
            }
            finally
            {
                output.WriteLine($"{(kill ? "SIGKILL" : "SIGTERM")}: {accepted.Count} messages accepted, {refused} refused or cut off; a game showed {game.shown.Count - 1} of its {meant.Count}"
                    + $", missing {string.Join(", ", meant.Except(game.shown).Take(10).Select(m => $"{m} (accepted {(acceptedAt[m] - killed).TotalSeconds:0.000} s from the stop)"))}");
            }
            Assert.Equal(game.shown.Count, game.shown.Distinct().Count());
            Assert.DoesNotContain(game.shown, m => m != "last" && accepted.Contains(m) && int.Parse(m["message ".Length..]) % 3 == (game == one ? 2 : 1));
            Assert.Single(game.token);
        }
    }

    sealed record Game(HeadlessHost host, MqttPushClient client, List<string> shown, List<string> token)
    {
        public static async Task<Game> listening(Mosquitto broker, string loginFile)
        {
            var mainThread = new MainThread();
            var push = new PushEvents(mainThread);
            var host = Harness.fixture(s => (s with { mainThread = mainThread }).with<PushEvents>(push), "push");
            var game = new Game(host, new MqttPushClient(DeploymentSettings.offline.with(("pushBroker", $"127.0.0.1:{broker.port}"),
                ("pushRegistration", $"127.0.0.1:{broker.registrationPort}"), ("pushUser", logins.registerUser), ("pushPassword", logins.registerPassword)),
                push, host.engine.log, credentials: new Pebblonia.Services.PushCredentialFile(loginFile)), [], []);
            push.tokenReceived += (_, e) => game.token.Add(e.token);
            push.messageReceived += (_, e) => game.shown.Add(e.message.from);
            game.client.start();
            await Wait.until(() => { host.frames(); return host.logLines.Contains("Connected to the push service."); }, "the game listens");
            return game;
        }
    }
}
