namespace Pebblonia.Tests.Game;

/// <summary>
/// A banner has its own strip along the bottom of the window and the scene is fitted above it. Only the menu and
/// the grown-ups' screen ask for one, and it goes with the screen that asked: every other scene, reached from the
/// menu, has the whole window. At each window size the game allows, every button is pressed in its middle and just
/// inside each edge, and every level is played to its end by finger, in window pixels as a child's touches arrive:
/// once as a child meets it, and once inside a strip kept for a banner the test asks for over it.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class BannerSplitTests
{
    static readonly SceneList list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));

    /// <summary>The smallest window, 4:3, the design shape, full HD and 4K screens in full screen, ultra-wide, portrait.</summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 480, 270 }, { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 3840, 2160 }, { 2000, 600 }, { 900, 1200 },
    };

    /// <summary>The screens whose own scripts ask for a banner.</summary>
    static readonly string[] BannerScenes = ["main", "parents"];

    /// <summary>A button that shows a pop-up over the scene, the pop-up, and its button that hides it again.</summary>
    static readonly Dictionary<string, (string open, string popup, string close)> Popups = new() { ["main"] = ("more/quit", "exitPopup", "exitPopup/no") };

    /// <summary>Where a release lands when a press must not click: off the window, over nothing.</summary>
    static readonly Vec2 Away = new(-500f, -500f);

    static HeadlessHost menuWithBanner(int width, int height)
    {
        var host = Harness.shippedWithDeployment(width, height);
        Assert.True(host.start("main"));
        host.seconds(0.1);
        return host;
    }

    /// <summary>Opens a scene and waits until its banner, if it asks for one, has loaded and presses count again.</summary>
    static void open(HeadlessHost host, string name)
    {
        host.engine.changeScene(name);
        host.seconds(Engine.PressQuietTime + 0.05);
        Assert.Equal(name, host.scene.name);
    }

    /// <summary>No banner is kept, on screen or loading, and the design area is fitted into the whole window.</summary>
    static void checkWholeWindow(HeadlessHost host, int width, int height)
    {
        Assert.Empty(host.engine.ads.banners);
        Assert.DoesNotContain(host.engine.sheets.sheets, s => s.name == "banner-ad");
        var whole = new Camera(16, 9);
        whole.resize(width, height);
        Assert.Equal(whole.designRect, host.engine.camera.designRect);
    }

    /// <summary>A node's box in window pixels, from its size in world units.</summary>
    static Rect pixelBox(HeadlessHost host, SceneNode node, Vec2 size)
    {
        var centre = host.screenOf((Vec2)node.worldPosition);
        var scale = node.worldScale;
        float ppu = host.engine.camera.pixelsPerUnit;
        float w = MathF.Abs(size.x * scale.x) * ppu, h = MathF.Abs(size.y * scale.y) * ppu;
        return new Rect(centre.x - w / 2, centre.y - h / 2, w, h);
    }

    static bool within(Rect outer, Vec2 p) => outer.contains(p.x, p.y);

    static float bottom(Rect r) => r.y + r.height;

    /// <summary>
    /// The banner is up, spans the bottom edge, and the design area lies wholly above it; a press in the strip
    /// reaches the banner. Returns the strip in window pixels.
    /// </summary>
    static Rect checkSplit(HeadlessHost host, int width, int height)
    {
        var banner = Assert.Single(host.engine.ads.banners, b => b.isOnScreen);
        var stripNode = host.sheetNode("banner-ad/strip");
        var strip = pixelBox(host, stripNode, stripNode.firstAttached<Picture>()!.size);
        Assert.Equal(0f, strip.x, 0.01f);
        Assert.Equal(width, strip.width, 0.01f);
        Assert.Equal(height, bottom(strip), 0.01f);
        Assert.Equal(banner.size.heightIn(height), strip.height, 0.01f);
        var design = host.engine.camera.designRect;
        Assert.True(bottom(design) <= strip.y + 0.01f, $"{host.scene.name}: the design area reaches {bottom(design)}, the banner starts at {strip.y}");
        Assert.True(design.x >= -0.01f && design.y >= -0.01f && design.x + design.width <= width + 0.01f);

        host.pointerDownOnScreen(new Vec2(strip.x + strip.width / 2, strip.y + strip.height / 2));
        host.frames();
        Assert.Same(host.sheetNode("banner-ad/press"), host.engine.pressed);
        letGoAway(host);
        return strip;
    }

    /// <summary>Releases off every button, so the press it ends clicks nothing.</summary>
    static void letGoAway(HeadlessHost host)
    {
        host.pointerMoveOnScreen(Away);
        host.frames();
        host.pointerUp();
        host.frames();
    }


    /// <summary>
    /// Presses every button on screen (below a node) in its middle and a pixel inside each edge; each press must reach
    /// it, and none lies under the banner's strip, if there is one. Returns the paths of the buttons pressed.
    /// </summary>
    static List<string> pressEveryButton(HeadlessHost host, Rect? strip, SceneNode? under = null)
    {
        var pressed = new List<string>();
        var design = host.engine.camera.designRect;
        foreach (var node in SceneNodes.below(under ?? host.scene.root).ToList())
        {
            if (!node.activeInHierarchy || node.firstAttached<PushButton>() is not { isInteractable: true } button) continue;
            var box = pixelBox(host, node, button.size);
            float cx = box.x + box.width / 2, cy = box.y + box.height / 2, right = box.x + box.width, low = bottom(box);
            foreach (var at in (ReadOnlySpan<Vec2>)[new(cx, cy), new(box.x + 1, cy), new(right - 1, cy), new(cx, box.y + 1), new(cx, low - 1)])
            {
                string where = $"{host.scene.name}:{node.path} at ({at.x:0.#}, {at.y:0.#})";
                Assert.True(within(design, at), $"{where} lies outside the design area");
                Assert.False(strip is { } s && within(s, at), $"{where} lies under the banner");
                host.pointerDownOnScreen(at);
                host.frames();
                Assert.True(host.engine.pressed == node, $"{where} reached {host.engine.pressed?.path ?? "nothing"}");
                letGoAway(host);
            }
            pressed.Add(node.path);
        }
        return pressed;
    }

    /// <summary>
    /// Nothing drawn after a button, but what the button holds itself (its picture), reaches over its face, and
    /// particles are drawn under it.
    /// </summary>
    static void everyButtonShows(HeadlessHost host)
    {
        var drawn = host.drawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].part is not PushButton button) continue;
            Assert.True(i >= host.engine.drawnUnderParticles, $"{host.scene.name}: particles are drawn over the button {button.node.path}");
            var face = pixelBox(host, button.node, button.size);
            for (int k = i + 1; k < drawn.Count; k++)
            {
                var over = drawn[k];
                if (over.hidden || over.part.node.isInside(button.node)) continue;
                Assert.False(face.x < over.bounds.x + over.bounds.width && over.bounds.x < face.x + face.width
                    && face.y < bottom(over.bounds) && over.bounds.y < bottom(face),
                    $"{host.scene.name}: {over.part.node.path} is drawn over the button {button.node.path}");
            }
        }
    }

    static SceneNode? targetOf(SceneNode piece) =>
        piece.attachedScripts.OfType<ISceneBoundPiece>().FirstOrDefault()?.boundTarget;

    static List<SceneNode> piecesOf(HeadlessHost host) => SceneNodes.below(host.scene.root).Where(n => targetOf(n) is not null).ToList();

    static Vec2 pixel(HeadlessHost host, SceneNode node)
    {
        var p = host.screenOf((Vec2)node.worldPosition);
        return new Vec2(MathF.Round(p.x), MathF.Round(p.y));
    }

    /// <summary>
    /// Drags every piece onto its target by finger, in scene order, until the level's panel is up (a level without
    /// a watcher: until every piece is home). Each press must pick its piece up and each drop must stay.
    /// </summary>
    static SceneNode? play(HeadlessHost host, List<SceneNode> pieces, Rect? strip)
    {
        var panel = SceneNodes.below(host.scene.root).SelectMany(n => n.attachedScripts.OfType<ISceneBoundWatcher>()).FirstOrDefault()?.boundPanel;
        var design = host.engine.camera.designRect;
        foreach (var piece in pieces)
        {
            if (panel is { activeInHierarchy: true }) break;
            var target = targetOf(piece)!;
            Vec2 from = pixel(host, piece), to = pixel(host, target);
            string what = $"{host.scene.name}:{piece.path}";
            Assert.True(within(design, from) && !(strip is { } s && within(s, from)), $"{what} waits at ({from.x}, {from.y}), out of the child's reach");
            host.pointerDownOnScreen(from);
            host.frames();
            Assert.True(host.engine.pressed == piece, $"{what}: the press reached {host.engine.pressed?.path ?? "nothing"}");
            for (int i = 1; i <= 4; i++)
            {
                host.pointerMoveOnScreen(from + (to - from) * (i / 4f));
                host.frames();
            }
            host.pointerUp();
            host.frames();
            Assert.True(target.worldPosition with { z = 0 } == piece.worldPosition, $"{what} was dropped on its target but lies at {piece.worldPosition}");
        }
        if (panel is not null) Assert.True(panel.activeInHierarchy, $"{host.scene.name}: the panel did not show");
        else Assert.All(pieces, p => Assert.Equal(targetOf(p)!.worldPosition with { z = 0 }, p.worldPosition));
        return panel;
    }

    /// <summary>Presses every button of the scene, and of its pop-up with the pop-up up.</summary>
    static void pressEveryButtonAndPopup(HeadlessHost host, Rect? strip)
    {
        pressEveryButton(host, strip);
        if (!Popups.TryGetValue(host.scene.name, out var popup)) return;
        host.clickNode(popup.open);
        host.seconds(Engine.PressQuietTime + 0.05);   // presses count again after a pop-up comes or goes
        Assert.NotEmpty(pressEveryButton(host, strip, host.node(popup.popup)));
        host.clickNode(popup.close);
        host.seconds(Engine.PressQuietTime + 0.05);
    }

    /// <summary>
    /// Plays a level to its end by finger, then presses its panel's buttons, and the house and the speaker, which
    /// stay in sight and take their presses with the celebration up; nothing is drawn over a button.
    /// </summary>
    static void playToTheEnd(HeadlessHost host, List<SceneNode> pieces, Rect? strip)
    {
        // The panel's own buttons, now on screen (a level without a panel keeps its buttons from the start).
        var panel = play(host, pieces, strip);
        Assert.True(pressEveryButton(host, strip, panel).Count > 0, $"{host.scene.name} has no button once played");
        var pressed = pressEveryButton(host, strip);
        Assert.Contains("home", pressed);
        Assert.Contains("speaker", pressed);
        everyButtonShows(host);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void the_menu_and_the_grown_ups_screen_each_fit_above_a_banner_of_their_own_and_every_button_takes_its_presses(int width, int height)
    {
        var host = menuWithBanner(width, height);
        var strip = checkSplit(host, width, height);
        pressEveryButtonAndPopup(host, strip);
        var menuBanner = host.engine.ads.banners[0];
        var split = host.engine.camera.designRect;

        // The menu's banner goes with the menu; the grown-ups' screen asks for its own as it begins and keeps the
        // strip from then on, so its buttons do not move under a finger when the banner arrives.
        host.engine.changeScene("parents");
        host.frames();
        Assert.Equal(AdState.Finished, menuBanner.state);
        Assert.Equal(AdState.Loading, Assert.Single(host.engine.ads.banners).state);
        Assert.Equal(split, host.engine.camera.designRect);
        host.seconds(Engine.PressQuietTime + 0.1);
        Assert.Equal(strip, checkSplit(host, width, height));
        pressEveryButtonAndPopup(host, strip);

        open(host, "main");
        Assert.Equal(strip, checkSplit(host, width, height));
        Assert.DoesNotContain(host.logLines, l => l.Contains("threw"));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void leaving_the_menu_its_banner_goes_so_every_other_scene_has_the_whole_window_every_button_takes_its_presses_and_every_level_is_played_to_its_end(int width, int height)
    {
        var host = menuWithBanner(width, height);
        var strip = checkSplit(host, width, height);
        int levels = 0;
        foreach (var name in list.names)
        {
            if (BannerScenes.Contains(name)) continue;
            open(host, "main");
            Assert.Equal(strip, checkSplit(host, width, height));
            open(host, name);
            checkWholeWindow(host, width, height);
            pressEveryButtonAndPopup(host, null);
            var pieces = piecesOf(host);
            if (pieces.Count == 0) continue;
            levels++;
            playToTheEnd(host, pieces, null);
            checkWholeWindow(host, width, height);
        }
        Assert.Equal(list.names.SkipWhile(n => n != "Level1").Count(), levels);   // every level scene
        Assert.DoesNotContain(host.logLines, l => l.Contains("threw"));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void a_banner_asked_for_over_a_level_keeps_its_strip_from_the_request_on_the_level_is_played_inside_it_and_the_strip_goes_with_it(int width, int height)
    {
        var host = menuWithBanner(width, height);
        var strip = checkSplit(host, width, height);
        var split = host.engine.camera.designRect;
        string unit = host.engine.ads.banners[0].adUnitId;
        int levels = 0;
        foreach (var name in list.names)
        {
            open(host, name);
            var pieces = piecesOf(host);
            if (pieces.Count == 0) continue;
            levels++;
            checkWholeWindow(host, width, height);

            // The level moves up the moment the banner is asked for, not when it arrives under the child's finger.
            var banner = host.engine.ads.createBanner(unit, AdSize.smartBanner, AdPosition.Bottom);
            banner.loadAd(new AdRequest.Builder().build());
            Assert.Equal(split, host.engine.camera.designRect);
            host.seconds(0.1);
            Assert.Equal(strip, checkSplit(host, width, height));
            playToTheEnd(host, pieces, strip);
            Assert.Equal(strip, checkSplit(host, width, height));

            banner.destroy();
            checkWholeWindow(host, width, height);
        }
        Assert.Equal(list.names.SkipWhile(n => n != "Level1").Count(), levels);   // every level scene
        Assert.DoesNotContain(host.logLines, l => l.Contains("threw"));
    }
}
