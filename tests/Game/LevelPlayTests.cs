/*
 * Plays shipped levels through a headless host: a test opens a scene, runs a frame, drags pieces
 * home and then reads the node tree, the sounds, the bursts and the draw list. Nodes are mostly
 * found by the kind name of the script they carry, and targets and panels through that script's
 * own bindings. Every drop made with place asserts its own landing, so a piece that fails to snap
 * stops the test there and not at a later panel check. Whether a piece is placed is kept in static
 * flags that outlive a scene, which is why the class belongs to a shared collection and clears
 * them first.
 */
namespace Pebblonia.Tests.Game;

/// <summary>Every level group played to the end from its shipped scene file, and the catalogue's odd cases.</summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class LevelPlayTests
{
    static readonly SceneList list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the flags are
    /// cleared before every one. Without this a level could open with pieces still counted as
    /// placed by an earlier case, and its panel could come too soon.
    /// </summary>
    public LevelPlayTests() => PlacedFlagsCollection.clearAll();

    static string sceneOf(string kind) => ShippedPieces.sceneOf(kind);

    /// <summary>
    /// Searches depth first, testing a child before what lies below it, so the first match in child
    /// order wins. The starting node itself is not tested; null means that nothing beneath it
    /// carries the kind.
    /// </summary>
    static SceneNode? find(SceneNode node, string kind)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.childAt(i);
            if (child.attachedScripts.Any(s => s.kindName == kind)) return child;
            if (find(child, kind) is { } below) return below;
        }
        return null;
    }

    static SceneNode pieceNode(HeadlessHost host, string kind) => find(host.scene.root, kind)!;

    static SceneNode targetOf(SceneNode piece) => ((ISceneBoundPiece)piece.attachedScripts.First(s => s is ISceneBoundPiece)).boundTarget!;

    /// <summary>Drags the piece of a kind onto its own target.</summary>
    static void place(HeadlessHost host, string kind)
    {
        var piece = pieceNode(host, kind);
        // Let go a little off the target on purpose: for a target at (3, 1) the finger lifts at
        // (3.2, 0.8). The exact match asked for next can then only come from the snap, not from
        // the drag itself. The expected z is 0 whatever the target's own depth.
        host.drag((Vec2)piece.worldPosition, (Vec2)targetOf(piece).worldPosition + new Vec2(0.2f, -0.2f));
        Assert.Equal(targetOf(piece).worldPosition with { z = 0 }, piece.worldPosition);
    }

    static SceneNode panelOf(HeadlessHost host, WatcherRow watcher) =>
        ((ISceneBoundWatcher)find(host.scene.root, watcher.name)!.attachedScripts.First(s => s is ISceneBoundWatcher)).boundPanel!;

    /// <summary>The kinds of a watcher's group that its tested set leaves out.</summary>
    static string[] leftOut(WatcherRow watcher)
    {
        // Cuts the group's prefix from the first tested name: "s1_3_ob1" gives "s1_3" and then
        // "s1_3_ob". Keeping "_ob" on the end stops one group from matching another whose number
        // merely starts the same, as "s1_1" would match "s1_10". A name without "_ob" makes the
        // slice throw.
        string group = watcher.testedKinds[0][..watcher.testedKinds[0].LastIndexOf("_ob")] + "_ob";
        return LevelCatalogue.pieces.Select(p => p.name).Where(n => n.StartsWith(group) && !watcher.testedKinds.Contains(n)).ToArray();
    }

    /// <summary>
    /// Reads a field by name because the callers reach scripts through a kind name built at run
    /// time. GetField without flags sees public fields only, and T must be the field's exact type
    /// when it is a value type.
    /// </summary>
    static T fieldOf<T>(NodeScript script, string name) => (T)script.GetType().GetField(name)!.GetValue(script)!;

    /// <summary>
    /// Hands over names, not rows, so each case is listed under a readable name; the test looks its
    /// row up again.
    /// </summary>
    public static TheoryData<string> Watchers => new(LevelCatalogue.watchers.Select(w => w.name));

    [Theory]
    [MemberData(nameof(Watchers))]
    public void each_level_shows_its_panel_exactly_when_the_last_tested_piece_is_placed(string watcherName)
    {
        var watcher = LevelCatalogue.watchers.Single(w => w.name == watcherName);
        var host = Harness.shipped(sceneOf(watcher.testedKinds[0]));
        host.frames();
        var panel = panelOf(host, watcher);
        foreach (var kind in watcher.testedKinds)
        {
            // Asked before every drop, the last included, so a panel that shows one piece early is
            // caught and the message names the piece still missing.
            Assert.False(panel.activeSelf, $"the panel showed before {kind} was placed");
            place(host, kind);
        }
        Assert.True(panel.activeSelf);
        // The panel has to be up straight after the last drop, with no frame between. These frames
        // then let the scene run on with it showing before the log is searched.
        host.frames(2);
        Assert.DoesNotContain(host.logLines, l => l.Contains("threw"));
    }

    public static TheoryData<string> WatchersThatLeavePiecesOut =>
        new(LevelCatalogue.watchers.Where(w => leftOut(w).Length > 0).Select(w => w.name));

    [Theory]
    [MemberData(nameof(WatchersThatLeavePiecesOut))]
    public void once_the_celebration_is_up_every_piece_left_out_can_still_be_placed_and_the_cheer_waits_for_the_last(string watcherName)
    {
        var watcher = LevelCatalogue.watchers.Single(w => w.name == watcherName);
        var host = Harness.shipped(sceneOf(watcher.testedKinds[0]));
        host.frames();
        foreach (var kind in watcher.testedKinds) place(host, kind);
        var panel = panelOf(host, watcher);
        host.frames();
        Assert.True(panel.activeSelf);
        host.seconds(Harness.VoiceSeconds);   // the invitation waits for the last piece's word

        // Pieces are still at home: the ribbon asks for them, and nothing cheers yet.
        Assert.True(host.node(panel.path + "/invite").activeSelf);
        Assert.False(host.node(panel.path + "/message").activeSelf);
        Assert.Contains("sounds/say_great_can_you_do_the_last_ones_too.wav", host.clips());
        Assert.DoesNotContain("sounds/well_done.wav", host.clips());
        // Pieces may play bursts of their own, so only those on the panel count as the cheer's
        // confetti.
        Assert.DoesNotContain(host.burstsPlayed, b => b.node == panel.path);

        // By finger, from home to target, with the ribbon showing all the while.
        foreach (var kind in leftOut(watcher))
        {
            Assert.False(host.node(panel.path + "/message").activeSelf, $"the cheer came before {kind} was placed");
            place(host, kind);
            Assert.True(panel.activeSelf);
        }
        Assert.All(leftOut(watcher), k => Assert.True(LevelCatalogue.pieces.Single(p => p.name == k).isPlaced(), k));
        // The ribbon gives way to the message only after a frame has run since the last drop.
        host.frames();
        Assert.False(host.node(panel.path + "/invite").activeSelf);
        Assert.True(host.node(panel.path + "/message").activeSelf);
        host.seconds(Harness.VoiceSeconds);   // the cheer waits for the last piece's word
        Assert.Single(host.clips(), "sounds/well_done.wav");
        Assert.Single(host.burstsPlayed, b => b.node == panel.path);

        // The celebration's own way on still works afterwards: on through the unit, or home from its last level.
        if (host.scene.nodeAt(panel.path + "/next") is { } next)
        {
            host.click((Vec2)next.worldPosition);
            // Scenes are numbered by their order in scenes.json, so the way on must open the entry
            // right after this level's.
            Assert.Equal(list.indexOf(sceneOf(watcher.testedKinds[0])) + 1, host.engine.currentSceneIndex);
        }
        else
        {
            host.click(host.at(panel.path + "/menu"));
            Assert.Equal("main", host.scene.name);
        }
    }

    [Fact]
    public void the_celebrations_confetti_is_drawn_over_the_level_but_under_every_button()
    {
        var host = Harness.shipped(sceneOf("L5_ob1"));
        host.frames();
        foreach (var kind in new[] { "L5_ob1", "L5_ob2", "L5_ob3", "L5_ob4" }) place(host, kind);
        host.frames();
        Assert.DoesNotContain(host.burstsPlayed, b => b.node == "winPanel");   // no confetti while pieces wait
        foreach (var kind in new[] { "L5_ob5", "L5_ob6" }) place(host, kind);
        host.frames();
        Assert.True(host.engine.particles.count > 0, "the confetti is flying");

        // The draw list is split by a count: with 20 parts under the particles, entries 0 to 19
        // lie beneath the confetti and the rest above it.
        List<string> overParticles() => host.drawn.Skip(host.engine.drawnUnderParticles).Select(d => d.part.node.path).Distinct().ToList();
        // Gives -1 for a path that was not drawn, which the range check at the end, starting at 0,
        // turns into a failure.
        int first(string path) => host.drawn.ToList().FindIndex(d => d.part.node.path == path);
        var buttons = host.drawn.Where(d => d.part is PushButton).Select(d => d.part.node).ToList();
        // Makes sure the expected buttons are really drawn; otherwise the comparison below could
        // pass with some of them missing from both sides.
        Assert.Superset(new HashSet<string> { "home", "speaker", "winPanel/menu", "winPanel/next" }, buttons.Select(b => b.path).ToHashSet());
        // The buttons and what they hold (their pictures) and nothing else.
        var withPictures = host.drawn.Select(d => d.part.node).Where(n => buttons.Any(n.isInside)).Select(n => n.path).Distinct().ToList();
        Assert.Contains("winPanel/next/icon", withPictures);
        Assert.Equal(withPictures.Order(), overParticles().Order());
        Assert.InRange(first("winPanel/message"), 0, host.engine.drawnUnderParticles - 1);
    }

    [Fact]
    public void in_L5_the_bonus_pieces_keep_their_own_feedback()
    {
        var host = Harness.shipped(sceneOf("L5_ob1"));
        host.frames();
        foreach (var kind in new[] { "L5_ob1", "L5_ob2", "L5_ob3", "L5_ob4" }) place(host, kind);
        Assert.True(panelOf(host, LevelCatalogue.watcher(typeof(gc5))).activeSelf);
        host.frames();   // the panel's invitation

        // L5_ob5's effect is the one its field L2_ps5 points at.
        var ob5 = pieceNode(host, "L5_ob5");
        var effect = ((ISceneBoundPiece)ob5.firstAttached<L5_ob5>()!).boundEffect!;
        // The placed pieces may have left bursts already, so the count is taken first and only
        // what comes after it is compared.
        int bursts = host.burstsPlayed.Count;
        place(host, "L5_ob5");
        Assert.Equal([effect.node.path], host.burstsPlayed.Skip(bursts).Select(b => b.node));

        // L5_ob6 plays its sound and no effect of its own; as the level's last piece, the cheer and its confetti follow.
        var ob6 = pieceNode(host, "L5_ob6");
        int sounds = host.soundsPlayed.Count;
        bursts = host.burstsPlayed.Count;
        place(host, "L5_ob6");
        host.seconds(Harness.VoiceSeconds);
        // The order matters as well: the piece's own sound first, then the cheer, with nothing
        // else in between.
        Assert.Equal([ob6.firstAttached<SoundEmitter>()!.clip, "sounds/well_done.wav"], host.clips().Skip(sounds));
        Assert.Equal(["winPanel"], host.burstsPlayed.Skip(bursts).Select(b => b.node));
    }

    [Fact]
    public void in_L6_the_panel_shows_while_the_bonus_animals_are_home_and_they_can_still_be_placed()
    {
        var host = Harness.shipped(sceneOf("L6_ob1"));
        host.frames();
        for (int n = 1; n <= 8; n++) place(host, $"L6_ob{n}");
        var panel = panelOf(host, LevelCatalogue.watcher(typeof(gc6)));
        Assert.True(panel.activeSelf);
        for (int n = 9; n <= 12; n++)
        {
            var bonus = pieceNode(host, $"L6_ob{n}");
            var script = bonus.attachedScripts.OfType<NodeScript>().First(s => s.kindName == $"L6_ob{n}");
            // Compares with the start position the script itself recorded, so showing the panel
            // must not have moved the bonus pieces.
            Assert.Equal(fieldOf<Vec2>(script, "initialPosition"), (Vec2)bonus.worldPosition);
        }
        for (int n = 9; n <= 12; n++) place(host, $"L6_ob{n}");
        Assert.True(L6_ob12.locked);
    }

    [Fact]
    public void in_s1_3_the_three_bonus_letters_make_no_difference()
    {
        var host = Harness.shipped(sceneOf("s1_3_ob1"));
        host.frames();
        var panel = panelOf(host, LevelCatalogue.watcher(typeof(gcs1_3)));
        // The bonus letters go first and ob10 last, so twelve of the thirteen are down while the
        // panel must stay hidden. A rule that merely counted ten placed pieces would fail here.
        for (int n = 11; n <= 13; n++) place(host, $"s1_3_ob{n}");
        for (int n = 1; n <= 9; n++) place(host, $"s1_3_ob{n}");
        Assert.False(panel.activeSelf);
        place(host, "s1_3_ob10");
        Assert.True(panel.activeSelf);
    }

    [Theory]
    [InlineData("L6_ob3")]
    [InlineData("s1_5_ob4")]
    public void a_two_sound_piece_plays_its_first_emitter_on_press_and_its_second_on_snap(string kind)
    {
        var host = Harness.shipped(sceneOf(kind));
        host.frames(2);   // the first frame, then the spoken instruction
        var piece = pieceNode(host, kind);
        var emitters = piece.allAttached<SoundEmitter>();
        host.press((Vec2)piece.worldPosition);
        // Skips the spoken instruction, the one clip played before the press. The same skip below
        // shows that dragging adds no sound and letting go adds just the second.
        Assert.Equal([emitters[0].clip], host.clips().Skip(1));
        host.dragTo((Vec2)targetOf(piece).worldPosition);
        host.release();
        Assert.Equal([emitters[0].clip, emitters[1].clip], host.clips().Skip(1));
        Assert.Single(host.burstsPlayed);
    }

    [Fact]
    public void a_filled_place_no_longer_shows_its_empty_frame_or_shadow()
    {
        var host = Harness.shipped(sceneOf("L6_ob1"));
        host.frames();
        var piece = pieceNode(host, "L6_ob1");
        var slot = targetOf(piece);
        // Counts parts on the slot and on anything inside it, so a frame or shadow held by a child
        // node is seen too.
        bool slotDrawn() => host.drawn.Any(d => d.part.node == slot || d.part.node.isInside(slot));

        // Dropped short, the piece goes home and its place still shows where it belongs.
        host.drag((Vec2)piece.worldPosition, (Vec2)slot.worldPosition + new Vec2(0.9f, 0f));
        host.frames();
        Assert.True(slotDrawn());

        place(host, "L6_ob1");
        host.frames();
        Assert.False(slotDrawn());
        Assert.Contains(host.drawn, d => d.part.node == piece);
    }

    [Fact]
    public void the_homes_have_no_watcher_and_still_end_in_their_celebration_with_the_last_animal_home()
    {
        var host = Harness.shipped(sceneOf("Hare"));
        host.frames();
        place(host, "Hare");
        host.frames(3);
        Assert.False(host.node("winPanel").activeSelf, "the celebration came with the koala still at home");
        place(host, "Koala");
        host.frames(3);
        // Both flags are read as well as the panel, since no watcher row stands behind this
        // celebration.
        Assert.True(Hare.locked && Koala.locked);
        Assert.True(host.node("winPanel/message").activeSelf);
        host.seconds(Harness.VoiceSeconds);
        Assert.Equal("sounds/well_done.wav", host.clips()[^1]);
        Assert.Single(host.burstsPlayed, b => b.node == "winPanel");
        // The way on that was always there stays.
        Assert.True(host.node("buttons/next").activeInHierarchy);
    }
}

