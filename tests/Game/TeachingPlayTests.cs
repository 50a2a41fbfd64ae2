/*
 * Plays shipped scenes on a headless host, by drags, clicks and elapsed time, and compares what
 * the nodes show afterwards with where the scene's own pieces and targets stand. Most tests open a
 * scene with Harness.shipped, find pieces by the kind of their script and put them down with
 * place, which itself asserts the snap. The revisit tests leave for the menu and return within one
 * host, relying on the placed flags to last through the scene change; the constructor clears those
 * flags before each case. Two tests run no game at all: they read the scenes through
 * SceneLoader.inspect and check how they are built.
 */
namespace Pebblonia.Tests.Game;

/// <summary>
/// What the levels teach beyond the snap: a revisit shows what was placed, the celebration cheers only for a whole
/// level, a hand shows the drag on a first visit, a second miss shows the place, and each unit rises in size.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class TeachingPlayTests
{
    /// <summary>
    /// The order of the names matters: units() cuts the levels into units by it, and a scene's
    /// index here goes to the loader along with its name.
    /// </summary>
    static readonly SceneList list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before each one; otherwise pieces
    /// placed by an earlier case could already stand on their targets.
    /// </summary>
    public TeachingPlayTests() => PlacedFlagsCollection.clearAll();

    static IEnumerable<(SceneNode node, ISceneBoundPiece piece)> pieces(SceneNode node) => ShippedPieces.under(node);

    /// <summary>
    /// Matches the script's kindName, not the node's name. Single makes a missing piece, or two of
    /// one kind, fail here rather than in a later assertion.
    /// </summary>
    static SceneNode pieceOf(HeadlessHost host, string kind) =>
        pieces(host.scene.root).Single(p => ((NodeScript)p.piece).kindName == kind).node;

    /// <summary>
    /// The depth is set to 0 because callers compare this with a piece's whole position: a placed
    /// piece must match its target in x and y and lie at depth 0.
    /// </summary>
    static Vec3 targetOf(SceneNode piece) => piece.attachedScripts.OfType<ISceneBoundPiece>().Single().boundTarget!.worldPosition with { z = 0 };

    /// <summary>By finger, from where the piece stands to a little off its target's middle.</summary>
    static void place(HeadlessHost host, string kind)
    {
        var piece = pieceOf(host, kind);
        // Letting go 0.2 units off on both axes, about 0.28 from the middle, makes the next
        // assertion prove a snap: a piece that merely stayed where it was dropped would fail it.
        host.drag((Vec2)piece.worldPosition, (Vec2)targetOf(piece) + new Vec2(0.2f, -0.2f));
        Assert.Equal(targetOf(piece), piece.worldPosition);
    }

    /// <summary>Leaves by the house and comes back by the menu's button for the first unit, as a child would.</summary>
    static void homeAndBack(HeadlessHost host, string scene)
    {
        // Lets the engine's quiet time for presses run out before the click; the same wait at the
        // end leaves the scene ready for the caller's next press.
        host.seconds(Engine.PressQuietTime);
        host.clickNode("home");
        Assert.Equal("main", host.scene.name);
        // The return goes straight through changeScene rather than a click on the menu, so it
        // works for any scene name, not only for one the menu opens.
        host.engine.changeScene(scene);
        host.frames(3);
        Assert.Equal(scene, host.scene.name);
        host.seconds(Engine.PressQuietTime);
    }

    /// <summary>The level scenes, unit by unit: the menu opens each unit at its "LevelN".</summary>
    static List<List<string>> units()
    {
        // Whatever is listed from Level1 onwards counts as a level, so a scene of another kind
        // added after it would join the last unit.
        var levels = list.names.SkipWhile(n => n != "Level1").ToList();
        var result = new List<List<string>>();
        foreach (var name in levels)
        {
            // A list such as Level1, A, B, Level2, C becomes [Level1, A, B] and [Level2, C]. The
            // first name left by SkipWhile is Level1, so a unit is open before anything is added
            // to result[^1].
            if (name is "Level1" or "Level2" or "Level3") result.Add([]);
            result[^1].Add(name);
        }
        return result;
    }

    public static TheoryData<string> LevelScenes => new(units().SelectMany(u => u));

    public static TheoryData<string> Watchers => new(LevelCatalogue.watchers.Select(w => w.name));

    static string sceneOf(string kind) => ShippedPieces.sceneOf(kind);

    [Fact]
    public void a_level_left_half_done_shows_its_placed_pieces_on_their_places_and_is_finished_by_finger_on_the_next_visit()
    {
        var host = Harness.shipped("Level1");
        host.frames();
        // Three of the level's five pieces, so that the return finds some places filled and some
        // still empty.
        foreach (var kind in new[] { "L1_ob1", "L1_ob2", "L1_ob3" }) place(host, kind);
        homeAndBack(host, "Level1");

        foreach (var kind in new[] { "L1_ob1", "L1_ob2", "L1_ob3" })
        {
            var piece = pieceOf(host, kind);
            Assert.Equal(targetOf(piece), piece.worldPosition);
            // A filled place shows the piece, not an empty frame around it.
            Assert.False(piece.attachedScripts.OfType<ISceneBoundPiece>().Single().boundTarget!.activeSelf, kind);
        }
        // The flags must bring back only what was placed: a piece left alone has to stand away
        // from its target.
        foreach (var kind in new[] { "L1_ob4", "L1_ob5" })
            Assert.NotEqual(targetOf(pieceOf(host, kind)), pieceOf(host, kind).worldPosition);
        Assert.False(host.node("winPanel").activeSelf);

        // Only two pieces are dragged on this visit, so the message can appear only if the three
        // restored ones count towards the finish.
        place(host, "L1_ob4");
        place(host, "L1_ob5");
        host.frames();
        Assert.True(host.node("winPanel/message").activeSelf);
        host.seconds(Harness.VoiceSeconds);
        Assert.Contains("sounds/well_done.wav", host.clips());
    }

    [Theory]
    [MemberData(nameof(Watchers))]
    public void a_finished_level_opens_as_its_finished_picture(string watcherName)
    {
        var watcher = LevelCatalogue.watchers.Single(w => w.name == watcherName);
        // The first kind gives the scene for all of them: place looks each one up in this host, so
        // a watcher whose kinds were spread over several scenes would fail there.
        string scene = sceneOf(watcher.testedKinds[0]);
        var host = Harness.shipped(scene);
        host.frames();
        // Only the kinds the watcher tests are placed; other pieces in the scene stay where they
        // are, which decides between the message and the invitation below.
        foreach (var kind in watcher.testedKinds) place(host, kind);
        homeAndBack(host, scene);

        Assert.All(watcher.testedKinds, kind => Assert.Equal(targetOf(pieceOf(host, kind)), pieceOf(host, kind).worldPosition));
        var panel = host.node("winPanel");
        Assert.True(panel.activeSelf);
        // The cheer is for a whole level: the pieces its watcher leaves out still wait to be asked for.
        bool whole = pieces(host.scene.root).All(p => LevelCatalogue.piece(p.piece.GetType()).isPlaced());
        // The panel's two faces are read after a further frame, and exactly one may show: the
        // message when the whole level is placed, the invitation when pieces are still left.
        host.frames();
        Assert.Equal(whole, host.node("winPanel/message").activeSelf);
        Assert.Equal(!whole, host.node("winPanel/invite").activeSelf);
    }

    [Theory]
    [MemberData(nameof(LevelScenes))]
    [InlineData("Match1")]
    [InlineData("Match2")]
    [InlineData("Match3")]
    [InlineData("Listen1")]
    [InlineData("Listen2")]
    [InlineData("Listen3")]
    public void the_celebration_has_a_band_of_its_own_under_the_title_and_speaker_clear_of_every_piece_and_place(string scene)
    {
        var host = Harness.shipped(scene);
        host.frames();
        // Scenes without a winPanel keep their celebration at winner/winDisplay; node is used for
        // that second path, so a scene with neither fails.
        var panel = host.scene.nodeAt("winPanel") ?? host.node("winner/winDisplay");
        var ribbon = panel.firstAttached<HitArea>()!;
        Assert.True(ribbon.size.y >= 1.1f);
        // World y grows upwards, so a ribbon centred at y 2 and 1.2 high spans 1.4 to 2.6: the
        // title and speaker must stay above the top, the pieces and cards below the bottom.
        float top = panel.worldPosition.y + ribbon.size.y / 2, bottom = panel.worldPosition.y - ribbon.size.y / 2;
        var title = host.node("title");
        float titleBottom = title.worldPosition.y - title.firstAttached<TextLabel>()!.fontSize / 2;
        Assert.True(top <= titleBottom, $"{scene}: the ribbon reaches {top:0.00}, over the title from {titleBottom:0.00}");
        var speaker = host.node("speaker");
        float speakerBottom = speaker.worldPosition.y - speaker.firstAttached<PushButton>()!.size.y / 2;
        // The thousandth allows for float rounding when the ribbon's top and the speaker's lower
        // edge meet exactly.
        Assert.True(top <= speakerBottom + 1e-3f, $"{scene}: the ribbon reaches {top:0.00}, over the speaker from {speakerBottom:0.00}");
        // A matching game's outlines stay under it too.
        foreach (var outline in MatchShapes(host).Select(s => host.node($"outlines/{s.name}")))
            Assert.True(outline.worldPosition.y + outline.firstAttached<Picture>()!.size.y / 2 <= bottom, $"{scene}: {outline.path} reaches into the ribbon's band");
        foreach (var (node, piece) in pieces(host.scene.root))
        {
            float reach = node.firstAttached<Picture>()!.size.y / 2;
            Assert.True(node.worldPosition.y + reach <= bottom, $"{scene}: {node.path} reaches into the ribbon's band");
            var card = piece.boundTarget!.parent!;
            // A card with no picture of its own counts as having no height, so only its centre is
            // held under the ribbon.
            float cardTop = card.worldPosition.y + (card.firstAttached<Picture>()?.size.y ?? 0) / 2;
            Assert.True(cardTop <= bottom, $"{scene}: {card.path} reaches into the ribbon's band");
        }
    }

    [Theory]
    [MemberData(nameof(LevelScenes))]
    [InlineData("Match1")]
    [InlineData("Match2")]
    [InlineData("Match3")]
    public void on_a_first_visit_a_hand_carries_a_faint_copy_of_a_piece_to_its_place_and_not_on_the_next(string scene)
    {
        var host = Harness.shipped(scene);
        host.frames();
        var hint = host.node("hint");
        var sway = hint.firstAttached<Sway>()!;
        Assert.True(sway.carry);
        // It leaves from a piece's home and arrives on that piece's place.
        var from = (Vec2)hint.worldPosition;
        // The hint is tied to its piece only by position: the two must stand at exactly the same x
        // and y, and First throws when no piece or shape stands there.
        var piece = pieces(host.scene.root).Select(p => p.node).Concat(MatchShapes(host)).First(n => (Vec2)n.worldPosition == from);
        var ghost = host.node("hint/ghost").firstAttached<Picture>()!;
        Assert.Equal(piece.firstAttached<Picture>()!.image, ghost.image);
        Assert.True(ghost.tint.a < 255, "the copy is faint");
        // A level's piece gives its place through boundTarget. A matching shape has a correctForm
        // field instead, read by reflection from its first attached script, so renaming the field
        // or attaching another script before it breaks this at run time, not when compiling.
        var place = piece.attachedScripts.OfType<ISceneBoundPiece>().SingleOrDefault()?.boundTarget
                    ?? ((SceneNode)piece.attachedScripts[0].GetType().GetField("correctForm")!.GetValue(piece.attachedScripts[0])!);
        var arrives = from + sway.reach;
        // Adds the x and y distances, so the hand may miss the place's centre by less than a
        // thousandth of a unit in total.
        Assert.True(MathF.Abs(arrives.x - place.worldPosition.x) + MathF.Abs(arrives.y - place.worldPosition.y) < 1e-3f, $"{scene}: the hand arrives at {arrives}, the place is at {place.worldPosition}");

        host.seconds(5.1);
        // After its time the hint is gone from the scene altogether, while on the second visit the
        // node exists but is inactive; that is why the two checks differ.
        Assert.Null(host.scene.nodeAt("hint"));
        host.engine.changeScene("main");
        host.frames();
        host.engine.changeScene(scene);
        host.frames(2);
        Assert.False(host.node("hint").activeSelf, "the second visit has no hand");
    }

    /// <summary>The box a tap lands in: a button's face, else the hit area.</summary>
    static bool takesTapAt(SceneNode node, Vec2 at)
    {
        // Edges count as inside. A button's size wins over a hit area's, and a node with neither
        // makes the test fail with an exception.
        var p = (Vec2)node.worldPosition;
        var size = node.firstAttached<PushButton>()?.size ?? node.firstAttached<HitArea>()!.size;
        return MathF.Abs(at.x - p.x) <= size.x / 2 && MathF.Abs(at.y - p.y) <= size.y / 2;
    }

    // scene, what the hand taps ("" for the picture the first word asks for)
    [Theory]
    [InlineData("Count", "tap")]
    [InlineData("slider", "arrows/next")]
    [InlineData("slidebutton", "book/alphabet/cards/a")]
    [InlineData("Listen1", "")]
    [InlineData("Listen2", "")]
    [InlineData("Listen3", "")]
    public void on_a_first_visit_a_hand_taps_what_to_tap_and_not_on_the_next(string scene, string target)
    {
        var host = Harness.shipped(scene);
        host.frames(2);
        // Only the listening scenes have this script; for the others listen stays null and the
        // target comes from the case's own data.
        var listen = host.scene.nodeAt("game")?.firstAttached<listen_find>();
        if (listen is not null)
        {
            // The hand waits for the first word, and then taps its picture.
            Assert.False(host.node("hint").activeSelf);
            host.seconds(listen.firstWordAfter + 0.1);
            // The word is chosen during play, so the target can only be read once it has been
            // asked; a tenth of a second past the delay makes sure of that.
            target = listen.asking!.path;
        }
        var hint = host.node("hint");
        Assert.True(hint.activeInHierarchy);
        var sway = hint.firstAttached<Sway>()!;
        Assert.False(sway.carry);
        // At the top of its tap the fingertip is on the spot, and the spot takes a tap for the target.
        var hand = host.node("hint/hand");
        // The fingertip lies 0.1 left of and 0.5 above the hand's centre. With the hint at (0, 0)
        // and a reach of (0, 0.2), the hand must rest at (0.1, -0.7): adding the reach and the
        // offset gives (0, 0) again.
        var tip = (Vec2)hand.worldPosition + sway.reach + new Vec2(-0.1f, 0.5f);
        Assert.True(MathF.Abs(tip.x - hint.worldPosition.x) < 0.01f && MathF.Abs(tip.y - hint.worldPosition.y) < 0.01f, $"the fingertip reaches {tip}");
        Assert.True(takesTapAt(host.node(target), (Vec2)hint.worldPosition), $"{scene}: the hand taps beside {target}");

        host.seconds(5.1);
        Assert.Null(host.scene.nodeAt("hint"));
        host.engine.changeScene("main");
        host.frames();
        host.engine.changeScene(scene);
        host.frames(2);
        // In a listening scene the hand is hidden until the first word even on a first visit, so
        // the check must wait past that moment to mean anything. The script of the first visit is
        // used only for its delay.
        if (listen is not null) host.seconds(listen.firstWordAfter + 0.1);
        Assert.False(host.node("hint").activeSelf, "the second visit has no hand");
    }

    /// <summary>
    /// Gives the direct children of the shapes node, and nothing in a scene without one, so callers
    /// can add it to a level's pieces without asking which kind of scene it is.
    /// </summary>
    static IEnumerable<SceneNode> MatchShapes(HeadlessHost host) =>
        host.scene.nodeAt("shapes") is { } shapes ? Enumerable.Range(0, shapes.childCount).Select(shapes.childAt) : [];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_frames_of_a_carried_hint_and_of_a_ribbon_asking_for_pieces_allocate_nothing(bool focusShown)
    {
        var host = Harness.shipped("Colours");
        host.frames(3);
        // These four bring up the ribbon but leave the level unfinished, so the invitation shows
        // and the hint still has a piece to carry.
        foreach (var kind in new[] { "L5_ob1", "L5_ob2", "L5_ob3", "L5_ob4" }) place(host, kind);
        // With the ring around the first piece still to place.
        if (focusShown) host.key(FocusKey.Next);
        // Lets the work of placing the pieces and moving the focus finish before the count starts,
        // so that only steady frames are measured.
        host.frames(3);
        Assert.Equal(focusShown, host.engine.focusRingShown);
        Assert.True(host.node("winPanel/invite").activeSelf);
        Assert.True(host.node("hint").activeSelf, "the hand is still carrying");
        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // result. Zero over twenty frames means that even one small object in a single frame fails
        // the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void a_second_miss_of_the_same_piece_lights_its_place_for_a_moment_and_the_way_home_stays_silent()
    {
        var host = Harness.shipped("Level1");
        host.frames(3);   // past the spoken instruction
        var piece = pieceOf(host, "L1_ob1");
        var place = piece.attachedScripts.OfType<ISceneBoundPiece>().Single().boundTarget!;
        var glow = place.firstAttached<Glow>()!;
        // Both drags start from here, so the second works only if the piece has gone back home
        // after the first miss.
        var home = (Vec2)piece.worldPosition;
        var wrong = (Vec2)targetOf(pieceOf(host, "L1_ob3"));
        // Taken after the instruction, so the equal count further down shows that neither miss nor
        // either return made a sound.
        int sounds = host.soundsPlayed.Count;

        host.drag(home, wrong);
        host.frames();
        Assert.False(glow.lit, "one miss teaches nothing yet");
        host.drag(home, wrong);
        host.frames();
        Assert.True(glow.lit, "the second miss shows the place");
        Assert.Equal(sounds, host.soundsPlayed.Count);
        host.seconds(1.3);
        Assert.False(glow.lit);

        // Another piece keeps its own count.
        var other = pieceOf(host, "L1_ob2");
        var otherGlow = other.attachedScripts.OfType<ISceneBoundPiece>().Single().boundTarget!.firstAttached<Glow>()!;
        // This is the third miss in the scene but the first for this piece; a count shared between
        // pieces would light the place here.
        host.drag((Vec2)other.worldPosition, wrong);
        host.frames();
        Assert.False(otherGlow.lit);
    }

    [Theory]
    [InlineData("Match1", "shape_circle", "sounds/circle.wav")]
    [InlineData("Match1", "shape_triangle", "sounds/triangle.wav")]
    [InlineData("Match2", "cow", "sounds/cow.wav")]
    [InlineData("Match3", "lemon", "sounds/lemon.wav")]
    public void a_shape_says_its_own_name_as_it_lands_on_its_shadow(string scene, string shape, string clip)
    {
        var host = Harness.shipped(scene);
        host.frames(3);   // past the spoken instruction
        int before = host.clips().Count;
        host.drag(host.at($"shapes/{shape}"), host.at($"outlines/{shape}"));
        // Compares the whole list of clips added since the drag began, so a second sound, such as
        // a general chime, would fail as surely as a wrong name.
        Assert.Equal([clip], host.clips().Skip(before));
        // The outline is the shape's own solid silhouette, as big as the shape.
        var outline = host.node($"outlines/{shape}").firstAttached<Picture>()!;
        Assert.Equal($"pictures/shadows/{shape}.png", outline.image);
        Assert.Equal(host.node($"shapes/{shape}").firstAttached<Picture>()!.size, outline.size);
    }

    [Fact]
    public void every_shadow_is_a_solid_silhouette_of_its_own_picture()
    {
        var loader = new SceneLoader(GameKinds.create(), Repo.assets, deployment: DeploymentSettings.offline);
        int shadows = 0;
        for (int i = 0; i < list.names.Count; i++)
            foreach (var (node, piece) in pieces(loader.inspect(list.names[i], i).root))
            {
                var place = piece.boundTarget!;
                // Places whose first child is not a shadow are passed over; the count at the end
                // keeps the test from succeeding because everything was skipped.
                if (place.childCount == 0 || place.childAt(0).name != "shadow") continue;
                var shadow = place.childAt(0).firstAttached<Picture>()!;
                string picture = node.firstAttached<Picture>()!.image;
                // The shadow's path follows from the piece's: pictures/cow.png must have
                // pictures/shadows/cow.png.
                Assert.Equal(picture.Replace("pictures/", "pictures/shadows/"), shadow.image);
                Assert.Equal(Rgba.white, shadow.tint);   // drawn as it is: opaque, not a tinted copy
                Assert.True(File.Exists(Path.Combine(Repo.assets, shadow.image)), shadow.image);
                shadows++;
            }
        Assert.True(shadows >= 30, $"only {shadows} shadow places were found");
    }

    [Fact]
    public void each_unit_rises_from_few_pieces_to_many_and_its_last_level_cheers_for_the_unit_and_leads_home()
    {
        // Maps a level to the one it builds on: the key is the later level, the value the earlier.
        var buildsOn = ContentPy.read<Dictionary<string, string>>("builds-on");
        var loader = new SceneLoader(GameKinds.create(), Repo.assets, deployment: DeploymentSettings.offline);
        var all = units();
        Assert.Equal(["Level1", "Level2", "Level3"], all.Select(u => u[0]));
        foreach (var unit in all)
        {
            // From few pieces to many, but a level that builds on the one before it comes straight after it.
            var counts = unit.Select(s => pieces(loader.inspect(s, list.indexOf(s)).root).Count()).ToList();
            // Compares neighbours only. Counts of 3, 5, 4 pass only if the third level builds on
            // the second; a unit of one level has nothing to compare.
            for (int i = 1; i < unit.Count; i++)
                Assert.True(counts[i - 1] <= counts[i] || buildsOn.GetValueOrDefault(unit[i]) == unit[i - 1],
                    $"{string.Join(", ", unit)}: {string.Join(", ", counts)}");
            foreach (var (later, first) in buildsOn.Where(b => unit.Contains(b.Key)))
                Assert.True(unit.IndexOf(first) < unit.IndexOf(later), $"{later} comes before {first}, which it builds on");

            // Only the last level of a unit stops there, with a cheer of its own and the way to the menu.
            foreach (var scene in unit)
            {
                var root = loader.inspect(scene, list.indexOf(scene)).root;
                bool last = scene == unit[^1];
                var next = findPath(root, "next");
                // Checks both directions at once: a last level with a next button fails, and so
                // does an earlier level without one.
                Assert.True(last == (next is null), $"{scene}: {(last ? "the unit's last level leads on" : "no way on")}");
                if (last)
                {
                    Assert.Equal("You finished them all!", findPath(root, "message")!.firstAttached<TextLabel>()!.text);
                    Assert.NotNull(findPath(root, "menu"));
                }
            }
        }
    }

    /// <summary>
    /// Searches depth first below the node, not the node itself, and returns the first match: a
    /// child is tested before its own descendants, and those before its next sibling. Null means
    /// that no node has the name.
    /// </summary>
    static SceneNode? findPath(SceneNode node, string name)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.childAt(i);
            if (child.name == name) return child;
            if (findPath(child, name) is { } below) return below;
        }
        return null;
    }

    [Fact]
    public void the_last_level_of_the_first_unit_goes_back_to_the_menu()
    {
        var unit = units()[0];
        var host = Harness.shipped(unit[^1]);
        host.frames();
        // The list is taken before the first drag, because placing a piece changes the scene that
        // the search walks through.
        foreach (var (node, piece) in pieces(host.scene.root).ToList()) place(host, ((NodeScript)piece).kindName);
        host.frames();
        Assert.True(host.node("winPanel/message").activeSelf);
        host.seconds(Engine.PressQuietTime);
        host.clickNode("winPanel/menu");
        Assert.Equal("main", host.scene.name);
    }
}
