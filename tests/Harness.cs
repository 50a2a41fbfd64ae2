namespace Pebblonia.Tests;

/// <summary>Headless games for tests: the shipped scenes, or fixture scenes with extra test-only script kinds.</summary>
static class Harness
{
    /// <summary>A headless game over the shipped scene list, started at a scene.</summary>
    public static HeadlessHost shipped(string scene, KeyValueStore? store = null)
    {
        var setup = new EngineSetup(Repo.assets, SceneList.Load(Path.Combine(Repo.assets, "scenes", "scenes.json")),
            GameKinds.create(), new HeadlessBackend(), new Log(record: true), store ?? new KeyValueStore());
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
        var setup = change(new EngineSetup(Repo.assets, new SceneList(scenes, scenes[0]), kinds, new HeadlessBackend(), new Log(record: true), new KeyValueStore())
        {
            scenesFolder = Repo.fixtures,
        });
        var host = new HeadlessHost(setup);
        Assert.True(host.start(), string.Join("\n", host.logLines));
        return host;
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
