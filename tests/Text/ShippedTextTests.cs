namespace Pebblonia.Tests.Text;

/// <summary>
/// Every text the game ships, measured with the font's own metrics where it is drawn: it must fit the card, panel or
/// button it is on with a margin, and stand out from what is under it as well as accessibility guidelines ask.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class ShippedTextTests
{
    /// <summary>Kept clear between text and the edge of the place on a card or panel that holds it, in world units (5 px at 1280 × 720).</summary>
    const float Margin = 0.065f;

    public static TheoryData<string> SceneNames => Pebblonia.Tests.Game.ShippedScenesTests.SceneNames;

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void every_text_of_a_scene_fits_its_place_and_stands_out(string scene) => check(textsOf(scene));

    [Fact]
    public void every_text_of_the_grown_up_check_the_share_sheet_the_advertisements_and_a_link_not_opened_fits_and_stands_out() => check(sheetTexts());

    static void check(List<(DrawnText text, Surface surface)> texts)
    {
        Assert.NotEmpty(texts);
        var faults = new List<string>();
        foreach (var (t, surface) in texts)
        {
            string shown = t.text.Replace("\n", " / ");
            foreach (char c in t.text)
                if (c != '\n' && (!DrawnText.font.has(c) || Array.IndexOf(Pebblonia.Desktop.FontAtlas.codepoints(), (int)c) < 0))
                    faults.Add($"{t.where} '{shown}': '{c}' is not among the font's drawn letters");

            var holder = surface.holder(t);
            string on = "the screen";
            Box? room = holder is { } h ? surface.room(t, h, out on) : surface.window;
            if (room is not { } r) faults.Add($"{t.where} '{shown}' lies on {on}, a picture not made to carry text");
            else
            {
                float need = holder?.part is PushButton ? 0f : Margin;
                float slack = t.ink.slackIn(r);
                if (slack < need) faults.Add(FormattableString.Invariant($"{t.where} '{shown}' reaches {need - slack:0.00} too near the edge of its place on {on}: ink {t.ink}, place {r}"));
            }

            if (t.opening && surface.coveredBy(t) is { } cover) faults.Add($"{t.where} '{shown}' is partly hidden by {cover}");
            // A button's own picture stands beside its text, whenever the button shows.
            else if (t.button is { } b && surface.coveredBy(t, b.node) is { } own) faults.Add($"{t.where} '{shown}' is partly hidden by its button's own {own}");

            // Text that is greyed out with its button is exempt, as the guidelines exempt inactive controls.
            if (t.button is { isInteractable: false }) continue;
            // Below about 24 px at 1280 × 720 text is small and needs 4.5 : 1; larger text needs 3 : 1.
            float wanted = t.emPixels < 23.5f ? 4.5f : 3f;
            float contrast = surface.worstContrast(t, out var under);
            if (contrast < wanted)
                faults.Add(FormattableString.Invariant($"{t.where} '{shown}' ({t.emPixels:0} px): {Colours.hex(t.colour)} over {Colours.hex(under)} is {contrast:0.00} : 1, under {wanted} : 1"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Every text a scene can show, each with what lies under it: the scene as it opens, then each hidden node shown in
    /// turn (a completion panel, a pop-up); a hidden card or page of a browser is shown in place of the one showing.
    /// </summary>
    static List<(DrawnText text, Surface surface)> textsOf(string scene)
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.shipped(scene);
        host.frames(3);
        foreach (var (where, path, text) in Written)
            if (where == scene) host.node(path).firstAttached<TextLabel>()!.setText(text);
        var found = new List<(DrawnText, Surface)>();
        var seen = new HashSet<string>();
        void look() => collect(host, scene, found, seen);
        // Nothing may lie over text on the opening screen; a panel shown later may cover what is under it.
        collect(host, scene, found, seen, opening: true);
        showEach(host.scene.root, look);
        return found;
    }

    /// <summary>Texts that scripts write while the game runs, at a typical length.</summary>
    static readonly (string scene, string path, string text)[] Written =
    [
        ("main", "greeting/name", "Alexandra"),
        ("main", "stars/earned/count", "12"),
        ("main", "update/text", "Latest Version  1.12  is avialable Update your App Now"),
        ("Count", "count", "10"),
    ];

    static void collect(HeadlessHost host, string where, List<(DrawnText, Surface)> found, HashSet<string> seen, bool opening = false)
    {
        // The sheets lie over the scene, so what is under a sheet's text is the scene and the sheet's own parts before it.
        var list = new DrawList();
        list.collect(host.scene);
        var items = list.visible.ToList();
        int sceneItems = items.Count;
        list.collect(host.engine.sheets.layer);
        items.AddRange(list.visible);
        var camera = host.engine.camera;
        var corner = camera.screenToWorld(default);
        var far = camera.screenToWorld(new Vec3(camera.windowWidth, camera.windowHeight, 0));
        var surface = new Surface(host.scene.background, items, new Box(corner.x, far.y, far.x, corner.y));
        for (int i = 0; i < items.Count; i++)
            if (DrawnText.of(items[i], i, $"{where}{(i >= sceneItems ? " sheet" : "")}: {items[i].part.node.path}") is { } t && seen.Add($"{t.where} {t.text} {t.ink}"))
                found.Add((t with { opening = opening && i < sceneItems }, surface));
        // Overlay labels (the splash's countdown) are placed in window pixels over everything else.
        foreach (var label in host.overlayLabels)
            if (DrawnText.ofOverlay(label, camera, items.Count, $"{where} overlay") is { } t && seen.Add($"{t.where} {t.text} {t.ink}"))
                found.Add((t, surface));
    }

    static void showEach(SceneNode node, Action look)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.childAt(i);
            if (child.activeSelf) { showEach(child, look); continue; }
            var showing = new List<SceneNode>();
            if (node.firstAttached<LetterBank>() is not null || node.firstAttached<PagedSelector>() is not null)
                for (int k = 0; k < node.childCount; k++)
                    if (node.childAt(k).activeSelf) showing.Add(node.childAt(k));
            foreach (var s in showing) s.setActiveFlag(false);
            child.setActiveFlag(true);
            look();
            showEach(child, look);
            child.setActiveFlag(false);
            foreach (var s in showing) s.setActiveFlag(true);
        }
    }

    /// <summary>
    /// The grown-ups' screen with the shipped deployment: its banner, the grown-up check, the share sheet, both
    /// full-screen advertisements, and the word that a link could not be opened (for the shipped links, and for an
    /// address as long and wide as the sheet shows).
    /// </summary>
    static List<(DrawnText, Surface)> sheetTexts()
    {
        var deployment = DeploymentSettings.load(Path.Combine(Repo.assets, "deployment.json"), new Log(record: true));
        var setup = Harness.shippedSetup() with
        {
            deployment = deployment,
        };
        var host = new HeadlessHost(setup);
        Assert.True(host.start("parents"), string.Join("\n", host.logLines));
        var found = new List<(DrawnText, Surface)>();
        var seen = new HashSet<string>();
        void settle(double seconds = 1)
        {
            host.seconds(seconds);
            collect(host, "parents", found, seen);
        }
        settle();
        Assert.Contains(host.engine.sheets.sheets, s => s.name == "banner-ad");

        host.clickNode("links/share");
        settle();
        host.answerGrownUpCheck(right: false);   // a wrong answer shows the hint
        settle();
        host.answerGrownUpCheck();
        settle();
        Assert.Contains(host.engine.sheets.sheets, s => s.name == "share-sheet");
        host.clickSheet("share-sheet/panel/clipboard");   // the button says the text was copied
        settle(ShareSheet.CopiedSeconds / 2);
        Assert.Contains(found, t => t.Item1.text == ShareSheet.CopiedText);
        settle(ShareSheet.CopiedSeconds);
        Assert.DoesNotContain(host.engine.sheets.sheets, s => s.name == "share-sheet");

        host.backend.opener = static (_, couldNotOpen) => couldNotOpen("no browser here");
        foreach (var link in new[] { "links/site", "links/mail" })
        {
            host.clickNode(link);
            settle();
            host.answerGrownUpCheck();
            settle();
            Assert.Contains(host.engine.sheets.sheets, s => s.name == "link-not-opened");
            host.clickSheet("link-not-opened/panel/ok");
            settle(0.5);
        }
        host.engine.sheets.show(new LinkNotOpened("https://maker.example/" + string.Concat(Enumerable.Repeat("W@m%", 40))));
        settle();
        Assert.Contains(found, t => t.Item1.text.Contains("W@m%", StringComparison.Ordinal) && t.Item1.text.EndsWith("...", StringComparison.Ordinal));
        host.clickSheet("link-not-opened/panel/ok");
        settle(0.5);
        host.backend.opener = null;

        host.clickNode("adverts/interstitial");
        settle(InterstitialSheet.CloseDelay + 1);
        Assert.Contains(host.engine.sheets.sheets, s => s.name == "interstitial-ad");
        host.clickSheet("interstitial-ad/close");
        settle(0.5);

        host.clickNode("adverts/rewarded");
        settle();
        Assert.Contains(host.engine.sheets.sheets, s => s.name == "rewarded-ad");
        settle(RewardedSheet.CountdownSeconds + 1);
        return found;
    }
}
