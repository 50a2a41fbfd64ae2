using System.Diagnostics;
using Pebblonia.Desktop;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// A services host of its own on free ports, a headless game on the push scene, and the real push client between
/// them, connected and registered.
/// </summary>
sealed class PushRig : IAsyncDisposable
{
    public const string TokenLine = "Received a registration token.";
    public const string MessageLine = "Received a new message from: ";

    /// <summary>Tokens as the game's push events delivered them, in order.</summary>
    public readonly List<string> tokens = new();
    public readonly List<PushMessage> messages = new();

    PushRig(LocalServices services, HeadlessHost game, MqttPushClient client)
    {
        this.services = services;
        this.game = game;
        this.client = client;
    }

    public LocalServices services { get; }
    public HeadlessHost game { get; }
    public MqttPushClient client { get; }
    public string token => tokens[^1];
    bool ownsServices;

    /// <summary>A rig whose client keeps its login in <paramref name="credentialFile"/>, when given, and uses those services when given.</summary>
    public static async Task<PushRig> start(string? credentialFile = null, LocalServices? shared = null)
    {
        var services = shared ?? await LocalServices.start(HostOptions.ephemeral);
        var mainThread = new MainThread();
        var push = new PushEvents(mainThread);
        var game = Harness.fixture(s => (s with { mainThread = mainThread }).with<PushEvents>(push), "push");
        var client = new MqttPushClient(deviceDeployment(services), push, game.engine.log, credentials: new Pebblonia.Services.PushCredentialFile(credentialFile));
        var rig = new PushRig(services, game, client) { ownsServices = shared is null };
        push.tokenReceived += (_, e) => rig.tokens.Add(e.token);
        push.messageReceived += (_, e) => rig.messages.Add(e.message);
        rig.client.start();
        await rig.until(() => rig.tokens.Count > 0 && services.isListening(rig.token), "the client registers and listens");
        return rig;
    }

    /// <summary>The deployment a device of this host uses.</summary>
    public static Deployment deviceDeployment(LocalServices services, string? password = null) => Deployment.none.with(
        ("pushBroker", $"127.0.0.1:{services.mqttPort}"),
        ("pushUser", services.options.registerUser),
        ("pushPassword", password ?? services.options.registerPassword));

    public IEnumerable<string> lines(string text) => game.logLines.Where(l => l == text);

    /// <summary>Runs frames, with short real pauses for the background threads, until the condition holds.</summary>
    public async Task until(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            game.frames();
            if (condition()) return;
            if (waited.Elapsed > Wait.longest) Assert.Fail($"timed out waiting until {what}; the log:\n{string.Join("\n", game.logLines)}");
            await Task.Delay(10);
        }
    }

    /// <summary>Sends a message and runs frames until the game has handled it.</summary>
    public async Task deliver(string from, string? toToken = null, IReadOnlyDictionary<string, string>? data = null)
    {
        int before = messages.Count;
        await services.publish(from, data, toToken ?? token);
        await until(() => messages.Count > before, $"the message from '{from}' arrives");
    }

    public async ValueTask DisposeAsync()
    {
        await client.DisposeAsync();
        if (ownsServices) await services.DisposeAsync();
    }
}

static class Wait
{
    // Generous: a busy machine can hold background continuations back for seconds; only a failure waits this long.
    public static readonly TimeSpan longest = TimeSpan.FromSeconds(30);

    /// <summary>Polls a condition that background threads make true.</summary>
    public static async Task until(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > longest) Assert.Fail($"timed out waiting until {what}");
            await Task.Delay(10);
        }
    }
}

/// <summary>A folder of its own for one test, taken away with everything in it.</summary>
sealed class TemporaryFolder : IDisposable
{
    public string path { get; } = Directory.CreateTempSubdirectory("pebblonia-push-").FullName;

    public void Dispose() => Directory.Delete(path, recursive: true);
}
