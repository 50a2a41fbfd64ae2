namespace Pebblonia.Tests.Game;

/// <summary>
/// Every screen played without a mouse: the shipped levels and matching games by keys alone and by one switch
/// with scanning, every button reached and pressed by the keyboard with the outcome a finger's tap has, a carried
/// piece put back, and the focus kept inside a pop-up or sheet that is up.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class PlayingWithoutMouseTests
{
    static readonly SceneList list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));
    static readonly SceneLoader loader = new(GameKinds.create(), Repo.assets, deployment: DeploymentSettings.offline);

    public PlayingWithoutMouseTests() => PlacedFlagsCollection.clearAll();


    static IEnumerable<(SceneNode node, IDragPiece piece)> piecesOf(SceneNode root) =>
        SceneNodes.below(root).SelectMany(n => n.attachedScripts.OfType<IDragPiece>().Select(p => (n, p)));

    /// <summary>Every shipped scene with pieces to place for good: the levels and the matching games ("Where is it?",
    /// whose piece goes home for each phrase, is played by keys in its own tests).</summary>
    public static TheoryData<string> PieceScenes =>
        new(list.names.Where((name, i) => piecesOf(loader.inspect(name, i).root) is var pieces && pieces.Any() && !pieces.Any(p => p.piece is put_piece)));

    /// <summary>What a finished scene shows: a level's ribbon, or a matching game's win display; Level3 leads on by its own button.</summary>
    static SceneNode? finishedPanel(HeadlessHost host) =>
        SceneNodes.below(host.scene.root).SelectMany(n => n.attachedScripts).OfType<ISceneBoundWatcher>().FirstOrDefault()?.boundPanel
        ?? host.scene.nodeAt("winner")?.childAt(0);

    static HeadlessHost scanningHost(string scene, int intervalMs = Engine.DefaultScanIntervalMs)
    {
        var store = new KeyValueStore();
        store.writeInt(Engine.ScanningKey, 1);
        store.writeInt(Engine.ScanIntervalKey, intervalMs);
        return Harness.shipped(scene, store);
    }

    [Theory]
    [MemberData(nameof(PieceScenes))]
    public void every_piece_scene_is_played_to_its_panel_by_keys_alone(string scene)
    {
        var host = Harness.shipped(scene);
        host.seconds(0.5);
        var pieces = piecesOf(host.scene.root).ToList();
        for (int turn = 0; pieces.Any(p => !p.piece.placed); turn++)
        {
            Assert.True(turn < pieces.Count, "a piece did not stay placed");
            // The focus stands on the first piece still to place.
            host.showFocus();
            var (node, piece) = pieces.First(p => p.node == host.engine.focus);
            Assert.False(piece.placed);
            host.key(FocusKey.Space);
            Assert.Same(node, host.engine.carriedByKeys);
            for (int step = 0; host.engine.focus != piece.dropPlace; step++)
            {
                Assert.True(step < 30, $"{node.path}'s place is never focused");
                host.key(FocusKey.Right);
            }
            host.pressEnter();
            host.frames();
            Assert.True(piece.placed, $"{node.path} was not placed");
            Assert.Null(host.engine.carriedByKeys);
        }
        host.frames(2);
        var panel = finishedPanel(host);
        if (panel is null) return;
        Assert.True(panel.activeInHierarchy);
        Assert.DoesNotContain(host.logLines, l => l.Contains("threw"));
        // With nothing left to place, the focus goes to the panel.
        Assert.True(host.engine.focus!.isInside(panel), $"the focus is on {host.engine.focus.path}");
        // Tab reaches every button of the panel, and the last one leads on as a tap on it would.
        var buttons = SceneNodes.below(panel).Where(n => n.firstAttached<PushButton>() is not null && n.activeInHierarchy).ToList();
        Assert.NotEmpty(buttons);
        var reached = new HashSet<SceneNode>();
        for (int i = 0; i < 60; i++) { reached.Add(host.engine.focus!); host.key(FocusKey.Next); }
        Assert.Subset(reached, buttons.ToHashSet());
        while (host.engine.focus != buttons[^1]) host.key(FocusKey.Next);
        host.pressEnter();
        host.frames();
        Assert.NotEqual(scene, host.scene.name);
    }

    [Theory]
    [MemberData(nameof(PieceScenes))]
    public void every_piece_scene_is_played_to_its_panel_by_one_switch(string scene)
    {
        var host = scanningHost(scene);
        var pieces = piecesOf(host.scene.root).ToList();
        int ran = 0;
        void waitFor(Func<SceneNode?, bool> wanted, string what)
        {
            for (double waited = 0; !wanted(host.engine.focus); waited += 0.25)
            {
                Assert.True(waited < 120, $"scanning never reached {what}");
                ran += host.idleSeconds(0.25);
            }
        }
        while (pieces.Any(p => !p.piece.placed))
        {
            waitFor(f => pieces.Any(p => p.node == f && !p.piece.placed), "a piece still to place");
            var (node, piece) = pieces.First(p => p.node == host.engine.focus);
            host.key(FocusKey.Space);
            Assert.Same(node, host.engine.carriedByKeys);
            waitFor(f => f == piece.dropPlace, $"the place of {node.path}");
            host.key(FocusKey.Space);
            host.frames();
            Assert.True(piece.placed, $"{node.path} was not placed");
        }
        host.frames(2);
        Assert.True(finishedPanel(host)?.activeInHierarchy ?? true);
    }

    [Fact]
    public void a_carried_piece_follows_the_focus_and_a_wrong_place_sends_it_home_as_a_finger_would()
    {
        var host = Harness.shipped("Level1");
        host.seconds(0.5);
        host.showFocus();
        host.key(FocusKey.Space);
        var piece = host.engine.carriedByKeys!;
        var own = piece.firstAttached<IDragPiece>()!.dropPlace;
        var home = piece.worldPosition;
        // Carried, it is drawn over the focused place, which is not yet its own.
        if (host.engine.focus == own) host.key(FocusKey.Right);
        var wrong = host.engine.focus!;
        host.frames();
        Assert.Equal(wrong.worldPosition.x, piece.worldPosition.x, 3);
        Assert.Same(piece, host.scene.lifted);
        host.key(FocusKey.Space);
        host.frames();
        Assert.Equal(home, piece.worldPosition);
        Assert.False(piece.firstAttached<IDragPiece>()!.placed);
        Assert.Same(piece, host.engine.focus);
    }

    [Fact]
    public void escape_puts_a_carried_piece_back_home_and_the_focus_on_it()
    {
        var host = Harness.shipped("Level1");
        host.seconds(0.5);
        host.showFocus();
        host.key(FocusKey.Space);
        var piece = host.engine.carriedByKeys!;
        var home = piece.worldPosition;
        var own = piece.firstAttached<IDragPiece>()!.dropPlace;
        while (host.engine.focus != own) host.key(FocusKey.Right);
        host.frames(2);
        Assert.NotEqual(home, piece.worldPosition);
        int sounds = host.soundsPlayed.Count;
        host.key(FocusKey.Back);
        host.frames();
        Assert.Null(host.engine.carriedByKeys);
        Assert.Null(host.scene.lifted);
        Assert.Equal(home, piece.worldPosition);
        Assert.False(piece.firstAttached<IDragPiece>()!.placed);
        Assert.Equal(sounds, host.soundsPlayed.Count);
        Assert.Same(piece, host.engine.focus);
    }

    public static TheoryData<string> Scenes => new(list.names);

    /// <summary>Where a finger presses a node to hit it: the middle of its hit area, or of its button.</summary>
    static Vec2 middleOf(SceneNode node)
    {
        var p = (Vec2)node.worldPosition;
        if (node.firstAttached<HitArea>() is not { } area) return p;
        var s = node.worldScale;
        return p + new Vec2(area.offset.x * s.x, area.offset.y * s.y);
    }

    /// <summary>
    /// Tab goes round every control of the scene as it opens, every button among them, and Enter on each one that is
    /// not a piece (a piece is picked up instead) does what a tap at its middle does: the same scene, sheets, sounds,
    /// bursts, links and sound switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void every_control_is_reached_by_tab_and_enter_does_what_a_tap_at_its_middle_does(string scene)
    {
        HeadlessHost open()
        {
            var host = Harness.shippedWithDeployment(change: static s => s.with(new WordDraws(7)));
            Assert.True(host.start(scene));
            host.seconds(0.5);
            return host;
        }
        SceneNode nodeOf(HeadlessHost host, string path, bool onSheet) => onSheet ? host.sheetNode(path) : host.node(path);

        var round = open();
        var buttons = SceneNodes.below(round.scene.root).Where(n => n.firstAttached<PushButton>() is { isInteractable: true } && n.activeInHierarchy).ToList();
        round.showFocus();
        var controls = new List<(string path, bool onSheet)>();
        for (int i = 0; round.engine.focus is { } f && !controls.Contains((f.path, f.scene != round.scene)); i++)
        {
            Assert.True(i < 200);
            controls.Add((f.path, f.scene != round.scene));
            round.key(FocusKey.Next);
        }
        Assert.Subset(controls.Select(c => c.path).ToHashSet(), buttons.Select(b => b.path).ToHashSet());

        foreach (var (path, onSheet) in controls)
        {
            if (!onSheet && round.node(path).firstAttached<IDragPiece>() is not null) continue;
            (string, string, int, int, int, bool) after(bool byKeys)
            {
                var host = open();
                var node = nodeOf(host, path, onSheet);
                int sounds = host.soundsPlayed.Count, bursts = host.burstsPlayed.Count;
                if (byKeys)
                {
                    host.showFocus();
                    for (int step = 0; host.engine.focus != node; step++)
                    {
                        Assert.True(step < 200, $"Tab never reaches {path}");
                        host.key(FocusKey.Next);
                    }
                    sounds = host.soundsPlayed.Count;
                    bursts = host.burstsPlayed.Count;
                    host.pressEnter();
                }
                else host.click(middleOf(node));
                sounds = host.soundsPlayed.Count - sounds;
                bursts = host.burstsPlayed.Count - bursts;
                host.frames(2);
                return (host.scene.name, string.Join(",", host.engine.sheets.sheets.Select(s => s.name)), sounds, bursts,
                    host.backend.linksOpened.Count, host.engine.muted);
            }
            Assert.Equal(after(byKeys: false), after(byKeys: true));
        }
    }

    [Fact]
    public void the_focus_stays_in_the_quit_question_and_escape_answers_no()
    {
        var host = Harness.shippedWithDeployment();
        Assert.True(host.start("main"));
        host.seconds(Engine.PressQuietTime + 0.1);
        Assert.NotNull(host.engine.sheets.find<Sheet>());   // the banner is up, and still the menu starts on its first unit
        Assert.Equal("units/level1", host.showFocus());
        while (host.engine.focus?.path != "more/quit") host.key(FocusKey.Next);
        host.pressEnter();
        var popup = host.node("exitPopup");
        Assert.True(popup.activeSelf);
        host.seconds(0.5);
        // Its No comes first, so a second press by mistake keeps the child in the game.
        Assert.Equal("exitPopup/no", host.engine.focus!.path);
        var seen = new HashSet<string>();
        foreach (var k in new[] { FocusKey.Next, FocusKey.Next, FocusKey.Next, FocusKey.Left, FocusKey.Up, FocusKey.Down, FocusKey.Previous, FocusKey.Right })
        {
            host.key(k);
            seen.Add(host.engine.focus!.path);
        }
        Assert.Equal(["exitPopup/no", "exitPopup/yes"], seen.Order());
        host.key(FocusKey.Back);
        Assert.False(popup.activeSelf);
        Assert.False(host.engine.quitRequested);
        // Back where it was before the question.
        Assert.Equal("more/quit", host.engine.focus!.path);
    }

    [Fact]
    public void the_focus_stays_in_the_grown_up_check_which_scanning_cannot_pass()
    {
        var host = Harness.shippedWithDeployment();
        host.engine.store.writeInt(Engine.ScanningKey, 1);
        host.engine.store.writeInt(Engine.ScanIntervalKey, 500);
        Assert.True(host.start("parents"));
        host.seconds(1);
        var inSheets = new HashSet<string>();
        // A child pressing the switch at every step of a check, and then of every later one at every step but Not now
        // (waiting for the green button), never gets out of the game: the checks rest instead.
        var shown = new List<string>();
        for (int tries = 0; shown.Count < 6; tries++)
        {
            Assert.True(tries < 100, "Rate the app stopped opening its check");
            for (int i = 0; host.engine.focus?.path != "links/rate"; i++)
            {
                Assert.True(i < 100, "scanning never reached Rate the app");
                host.idleSeconds(0.1);
            }
            host.key(FocusKey.Space);
            host.frames();
            // Pressed within the quiet time after the last sheet closed, the press does not count: wait for the next round.
            if (!host.engine.sheets.modal) { host.idleSeconds(0.1); continue; }
            var sheet = host.engine.sheets.sheets.Last(s => s.modal);
            shown.Add(sheet.name);
            for (int i = 0; host.engine.sheets.modal; i++)
            {
                Assert.True(i < 100, $"{sheet.name} never closed");
                host.idleSeconds(0.5);
                Assert.StartsWith(sheet.name + "/", host.engine.focus!.path);
                inSheets.Add(host.engine.focus!.path);
                if (shown.Count > 1 && host.engine.focus!.name == "cancel") continue;
                host.key(FocusKey.Space);
            }
            Assert.Equal("parents", host.scene.name);
        }
        Assert.Contains("grown-up-pause", shown);
        Assert.Empty(host.backend.linksOpened);
        Assert.Contains("grown-up-check/panel/ok", inSheets);
        Assert.Contains("grown-up-check/panel/answer", inSheets);
    }

    /// <summary>Opens the parents' page of a game with the repository's links, with its quiet time over.</summary>
    static HeadlessHost parentsPage(bool scanning = false, int intervalMs = 500)
    {
        var host = Harness.shippedWithDeployment();
        host.engine.store.writeInt(Engine.ScanningKey, scanning ? 1 : 0);
        host.engine.store.writeInt(Engine.ScanIntervalKey, intervalMs);
        Assert.True(host.start("parents"));
        host.seconds(Engine.PressQuietTime + 0.1);
        return host;
    }

    static GrownUpCheck check(HeadlessHost host) => host.engine.sheets.find<GrownUpCheck>() ?? throw new InvalidOperationException("no check is open");

    /// <summary>A finger opens a sheet or pop-up; the grown-up's keys close it: the focus is back on the finger's button.</summary>
    [Theory]
    [InlineData("parents", "links/rate")]      // a grown-up check failed by three wrong answers, each typed and Entered
    [InlineData("parents", "scanning")]        // the same in front of the scanning switch
    [InlineData("main", "more/quit")]          // the quit question, left by Escape
    public void what_a_finger_opened_gives_the_focus_back_to_its_button_once_it_closes(string scene, string opener)
    {
        var host = scene == "parents" ? parentsPage() : Harness.shipped(scene);
        host.seconds(Engine.PressQuietTime + 0.1);
        host.clickNode(opener);
        host.frames();
        if (scene == "parents")
        {
            for (int i = 0; i < 3; i++)
            {
                host.type("0");
                host.pressEnter();
            }
            Assert.False(host.engine.sheets.modal);
        }
        else
        {
            Assert.True(host.node("exitPopup").activeSelf);
            host.seconds(Engine.PressQuietTime + 0.1);
            host.key(FocusKey.Back);
            Assert.False(host.node("exitPopup").activeSelf);
        }
        host.frames();
        Assert.Equal(opener, host.showFocus());
        Assert.False(host.engine.scanning);
        Assert.False(host.engine.quitRequested);
    }

    [Fact]
    public void the_scanning_switch_changes_only_behind_the_grown_up_check()
    {
        var host = parentsPage();
        var label = host.node("scanning").firstAttached<PushButton>()!;
        host.clickNode("scanning");
        Assert.False(host.engine.scanning);
        host.answerGrownUpCheck(right: false);
        host.answerGrownUpCheck(right: false);
        host.answerGrownUpCheck(right: false);
        Assert.False(host.engine.sheets.modal);
        Assert.False(host.engine.scanning);
        Assert.Equal(scan_switch.OffText, label.text);

        host.seconds(Engine.PressQuietTime + 0.1);
        host.clickNode("scanning");
        host.answerGrownUpCheck();
        Assert.True(host.engine.scanning);
        Assert.Equal(scan_switch.OnText, label.text);
    }

    [Fact]
    public void with_scanning_on_a_grown_up_typing_in_the_check_types_and_enters_the_answer_while_the_ring_waits()
    {
        var host = parentsPage(scanning: true);
        host.clickNode("links/rate");
        host.frames();
        var answer = check(host).answer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The box is empty: the ring steps, so a switch still reaches Not now.
        var seen = new HashSet<string?>();
        for (int i = 0; i < 20; i++) { host.idleSeconds(0.1); seen.Add(host.engine.focus?.path); }
        Assert.Contains("grown-up-check/panel/cancel", seen);

        host.type(answer[..1]);
        var waiting = host.engine.focus?.path;
        host.idleSeconds(2);
        Assert.Equal(waiting, host.engine.focus?.path);
        host.type(answer[1..]);
        host.pressEnter();
        // Enter answered the check, which passed: it did not press Not now, where the ring stood.
        Assert.False(host.engine.sheets.modal);
        Assert.Single(host.backend.linksOpened);
    }

    public static TheoryData<string, string> WinScenes => new()
    {
        { "Farm", "winPanel/next" },
        { "Level3", "winPanel/next" },
        { "Match1", "winner/winDisplay/next" },
    };

    [Theory]
    [MemberData(nameof(WinScenes))]
    public void after_a_win_by_finger_the_first_focus_is_the_way_on(string scene, string next)
    {
        var host = Harness.shipped(scene);
        host.frames();
        foreach (var (node, piece) in piecesOf(host.scene.root).ToList())
            host.drag((Vec2)node.worldPosition, (Vec2)piece.dropPlace.worldPosition);
        host.frames(2);
        Assert.True(host.node(next).activeInHierarchy);
        Assert.Equal(next, host.showFocus());
    }
}

static class FocusHost
{
    /// <summary>A first key, which only shows where the focus is; the path of the focus.</summary>
    public static string? showFocus(this HeadlessHost host)
    {
        if (!host.engine.focusRingShown) host.key(FocusKey.Next);
        return host.engine.focus?.path;
    }
}
