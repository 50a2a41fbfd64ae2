namespace Pebblonia.Tests;

/// <summary>Headless games for tests: the shipped scenes, or fixture scenes with extra test-only script kinds.</summary>
static class Harness
{
    /// <summary>The shipped scene list, as the game reads it.</summary>
    public static SceneList shippedScenes => SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));

    /// <summary>The game over the shipped scenes as the tests build it: headless, offline, with a log the test can read.</summary>
    public static EngineSetup shippedSetup(KeyValueStore? store = null) =>
        GameSetup.create(Repo.assets, shippedScenes, new HeadlessBackend(), new Log(record: true), store ?? new KeyValueStore());

    /// <summary>Seconds within which any spoken clip is over (the longest is under this), so a voice queued behind it has begun.</summary>
    public const double VoiceSeconds = 4.5;

    /// <summary>A headless game over the shipped scene list, started at a scene.</summary>
    public static HeadlessHost shipped(string scene, KeyValueStore? store = null) => shipped(scene, static s => s, store);

    /// <summary>The same, with the setup changed first: services of the test's own, such as draws with a fixed seed.</summary>
    public static HeadlessHost shipped(string scene, Func<EngineSetup, EngineSetup> change, KeyValueStore? store = null)
    {
        var setup = change(shippedSetup(store));
        var host = new HeadlessHost(setup);
        Assert.True(host.start(scene), string.Join("\n", host.logLines));
        return host;
    }

    /// <summary>
    /// A headless game over the shipped scene list with the repository's deployment (its house ads, links and
    /// services), in a window of the given size, not yet started; placed flags of earlier tests are cleared.
    /// </summary>
    public static HeadlessHost shippedWithDeployment(int windowWidth = 1280, int windowHeight = 720, Func<EngineSetup, EngineSetup>? change = null)
    {
        PlacedFlagsCollection.clearAll();
        change ??= static s => s;
        var setup = change(shippedSetup() with
        {
            deployment = DeploymentSettings.load(Path.Combine(Repo.assets, "deployment.json"), new Log()),
        });
        return new HeadlessHost(setup, windowWidth: windowWidth, windowHeight: windowHeight);
    }

    /// <summary>A headless game over fixture scenes; the scene list holds the given names in order.</summary>
    public static HeadlessHost fixture(params string[] scenes) => fixture(static s => s, scenes);

    /// <summary>The same, with the setup changed first: a deployment, services of the test's own.</summary>
    public static HeadlessHost fixture(Func<EngineSetup, EngineSetup> change, params string[] scenes)
    {
        var kinds = GameKinds.create();
        TestKinds.register(kinds);
        var setup = change(GameSetup.create(Repo.assets, new SceneList(scenes, scenes[0]), new HeadlessBackend(), new Log(record: true), new KeyValueStore(),
            kinds: kinds) with
        {
            scenesFolder = Repo.fixtures,
        });
        var host = new HeadlessHost(setup);
        Assert.True(host.start(), string.Join("\n", host.logLines));
        return host;
    }

    /// <summary>The line drawn around card.png, as a share of the picture: 26 of its 512 × 256 pixels in from each edge.</summary>
    static readonly Vec2 CardLineInset = new(26f / 512, 26f / 256);

    /// <summary>
    /// A sheet's panel on card.png keeps its buttons and boxes, with a button's darker edge below it (8 % of its
    /// height), and the line height of its words inside the line drawn around the card.
    /// </summary>
    public static void assertWithinCardLine(this HeadlessHost host, string panelPath)
    {
        var panel = host.sheetNode(panelPath);
        var card = panel.firstAttached<Picture>()!;
        Assert.Equal("pictures/card.png", card.image);
        var middle = (Vec2)panel.worldPosition;
        float halfWidth = card.size.x * (0.5f - CardLineInset.x), halfHeight = card.size.y * (0.5f - CardLineInset.y);
        for (int i = 0; i < panel.childCount; i++)
        {
            var node = panel.childAt(i);
            var at = (Vec2)node.worldPosition - middle;
            var button = node.firstAttached<PushButton>();
            Vec2? size = button?.size ?? node.firstAttached<TextField>()?.size;
            float width = size?.x ?? 0, top = size?.y / 2 ?? node.firstAttached<TextLabel>()?.fontSize / 2 ?? 0;
            float bottom = top + (button is null ? 0 : button.size.y * 0.08f);
            string where = $"{panelPath}/{node.name}";
            Assert.True(MathF.Abs(at.x) + width / 2 <= halfWidth, $"{where} reaches past the card's line at the side");
            Assert.True(at.y + top <= halfHeight, $"{where} reaches {at.y + top - halfHeight:0.00} above the card's line");
            Assert.True(at.y - bottom >= -halfHeight, $"{where} reaches {-halfHeight - (at.y - bottom):0.00} below the card's line");
        }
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
