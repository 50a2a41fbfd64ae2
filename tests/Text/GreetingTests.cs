namespace Pebblonia.Tests.Text;

/// <summary>
/// The menu's greeting shows any saved name on its one line: measured with the font's own metrics, it stays inside
/// the window and clear of everything else on the menu, in letters the font draws, while the saved name is kept as
/// typed.
/// </summary>
public sealed class GreetingTests
{
    /// <summary>Kept clear between the name's ink and the window's edge or a neighbour, in world units (5 px at 1280 × 720).</summary>
    const float Margin = 0.065f;

    /// <summary>The font's widest letter among those it draws.</summary>
    static readonly char Widest = (char)FontLetters.codepoints().Where(c => c != 0x2014).MaxBy(c => DrawnText.font.advanceOf((char)c));

    public static TheoryData<string, string, int, int> Names => new()
    {
        { "Alexandra", "Alexandra", 1280, 720 },
        { "Maximiliana Josephine Wilhelmina von Hohenberg-Oberstaufen", "Maximiliana Josephine…", 1280, 720 },
        { "Maximiliana Josephine Wilhelmina von Hohenberg-Oberstaufen", "Maximiliana Josephine…", 480, 270 },
        { new string(Widest, 60), new string(Widest, ShownName.MaxLetters) + "…", 1280, 720 },
        { new string(Widest, 60), new string(Widest, ShownName.MaxLetters) + "…", 480, 270 },
        // A word break too near the start is not used: the cut falls after the last letter that fits.
        { "Jo Wolfeschlegelsteinhausenbergerdorff", "Jo Wolfeschlegelsteinhau…", 1280, 720 },
        // Letters the font lacks are left out.
        { "Zoë 😀👩‍👩‍👧 \u202Eשלום\u202C 李", "Zoë", 1280, 720 },
        { "דוד", "", 1280, 720 },
        { "  Ann\t\nMarie  \u0007", "Ann Marie", 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void a_saved_name_is_shown_on_one_line_that_fits_the_menu(string saved, string shown, int width, int height)
    {
        var store = new KeyValueStore();
        store.writeText("name", saved);
        var setup = Harness.shippedSetup(store);
        var host = new HeadlessHost(setup, windowWidth: width, windowHeight: height);
        Assert.True(host.start("main"), string.Join("\n", host.logLines));
        host.frames(3);

        var label = host.node("greeting/name").firstAttached<TextLabel>()!;
        Assert.Equal(shown, label.text);
        Assert.Equal(saved, store.readText("name", ""));
        Assert.All(label.text, c => Assert.True(DrawnText.font.has(c) && FontLetters.has(c), $"'{c}' is not among the font's drawn letters"));
        if (shown.Length == 0) return;

        var items = host.drawn;
        int at = items.ToList().FindIndex(i => i.part == label);
        var name = DrawnText.of(items[at], at, "greeting")!;
        var camera = host.engine.camera;
        var corner = camera.screenToWorld(default);
        var far = camera.screenToWorld(new Vec3(camera.windowWidth, camera.windowHeight, 0));
        var window = new Box(corner.x, far.y, far.x, corner.y);
        Assert.True(name.ink.slackIn(window) >= Margin, $"the name's ink {name.ink} reaches the edge of the window {window}");

        // Nothing else on the menu as it opens (other than its backdrop) comes near the name.
        for (int i = 0; i < items.Count; i++)
        {
            if (i == at || items[i].part is Picture { image: "pictures/background.png" }) continue;
            var other = DrawnText.of(items[i], i, "")?.ink ?? rectOf(items[i]);
            if (other is not { } o) continue;
            var apart = MathF.Max(MathF.Max(o.left - name.ink.right, name.ink.left - o.right), MathF.Max(o.bottom - name.ink.top, name.ink.bottom - o.top));
            Assert.True(apart >= Margin, $"the name's ink {name.ink} comes within {apart:0.00} of {items[i].part.node.path} {o}");
        }
    }

    static Box? rectOf(DrawItem item) => item.part switch
    {
        Picture p => around(item.position, p.size.x * MathF.Abs(item.scale.x), p.size.y * MathF.Abs(item.scale.y)),
        PushButton b => around(item.position, b.size.x * MathF.Abs(item.scale.x), b.size.y * MathF.Abs(item.scale.y)),
        _ => null,
    };

    static Box around(Vec3 c, float w, float h) => new(c.x - w / 2, c.y - h / 2, c.x + w / 2, c.y + h / 2);
}
