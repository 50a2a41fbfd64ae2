namespace Pebblonia.Tests;

/// <summary>Headless games for tests: the shipped scenes, or fixture scenes with extra test-only script kinds.</summary>
static class Harness
{
    /// <summary>A headless game over the shipped scene list, started at a scene.</summary>
    public static HeadlessHost shipped(string scene, KeyValueStore? store = null)
    {
        var setup = (new EngineSetup(Repo.assets, SceneList.Load(Path.Combine(Repo.assets, "scenes", "scenes.json")),
            GameKinds.create(), new HeadlessBackend(), new Log(record: true), store ?? new KeyValueStore())).withGameServices();
        var host = new HeadlessHost(setup);
        Assert.True(host.start(scene), string.Join("\n", host.logLines));
        return host;
    }

    /// <summary>A headless game over fixture scenes; the scene list holds the given names in order.</summary>
    public static HeadlessHost fixture(params string[] scenes) => fixture(static s => s, scenes);

    /// <summary>The same, with the setup changed first: a deployment, services of the test's own.</summary>
    public static HeadlessHost fixture(Func<EngineSetup, EngineSetup> change, params string[] scenes)
    {
        var kinds = GameKinds.create();
        TestKinds.register(kinds);
        var setup = change((new EngineSetup(Repo.assets, new SceneList(scenes, scenes[0]), kinds, new HeadlessBackend(), new Log(record: true), new KeyValueStore())
        {
            scenesFolder = Repo.fixtures,
        }).withGameServices());
        var host = new HeadlessHost(setup);
        Assert.True(host.start(), string.Join("\n", host.logLines));
        return host;
    }

    /// <summary>Answers the open grown-up check, rightly or not, and presses OK.</summary>
    public static void answerGrownUpCheck(this HeadlessHost host, bool right = true)
    {
        var check = host.engine.sheets.find<GrownUpCheck>() ?? throw new InvalidOperationException("no grown-up check is open");
        host.type(right ? check.answer.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0");
        host.clickSheet("grown-up-check/panel/ok");
    }

    extension(Engine engine)
    {
        /// <summary>The game's services, as its scripts find them.</summary>
        public AdLayer ads => engine.services.get<AdLayer>();
        public AndroidBridge android => engine.services.get<AndroidBridge>();
        public GrownUpGuard grownUpChecks => engine.services.get<GrownUpGate>().checks;
    }

    public static Vec2 at(this HeadlessHost host, string path) => (Vec2)host.node(path).worldPosition;

    public static List<string> clips(this HeadlessHost host) => host.soundsPlayed.Select(s => s.clip).ToList();

    public static List<string> journal(this HeadlessHost host) => host.logLines.Where(l => l.StartsWith('#')).Select(l => l[1..]).ToList();
}

/// <summary>Placed flags are process-wide; tests that place pieces run one at a time and start from a fresh run.</summary>
[CollectionDefinition(name, DisableParallelization = true)]
public sealed class PlacedFlagsCollection
{
    public const string name = "placed flags";

    /// <summary>What a new process would see: every kind unplaced.</summary>
    public static void clearAll()
    {
        foreach (var row in LevelCatalogue.pieces)
            row.type.GetField("locked", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.FlattenHierarchy)!
                .SetValue(null, false);
    }
}
