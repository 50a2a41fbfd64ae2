/*
 * Plays drags on the shipped Moves level in a headless host and reads the list of drawn parts to
 * judge draw order, the target's glow and the glide home. Each test starts from cleared flags and
 * a settled screen, with pieces picked by position and targets found through each piece's own
 * binding. A node's position and the place it is drawn can differ during a glide, so the tests ask
 * for them separately. The last two tests turn from the played level to every scene in scenes.json
 * and measure targets and cards there.
 */
using Pebblonia.Tests.Text;

namespace Pebblonia.Tests.Game;

/// <summary>What a child sees while dragging: the held piece on top, the target lit while a drop would snap, a glide home.</summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class DragFeedbackTests
{
    readonly HeadlessHost host;

    // The first three pictures of the level and their places, whatever words they teach.
    readonly string first, second, third;

    public DragFeedbackTests()
    {
        // Cleared before the scene is loaded, since static flags carry over from whichever test
        // ran before.
        PlacedFlagsCollection.clearAll();
        host = Harness.shipped("Moves");
        host.seconds(5.2);   // the pointing hand has gone: a still screen is still
        var pieces = host.node("pieces");
        (first, second, third) = (pieces.childAt(0).name, pieces.childAt(1).name, pieces.childAt(2).name);
    }

    string piece(string word) => $"pieces/{word}";

    /// <summary>
    /// Relies on the bound piece being the node's first script; any other script there makes the
    /// cast throw.
    /// </summary>
    string place(string word) => ((ISceneBoundPiece)host.node(piece(word)).attachedScripts[0]).boundTarget!.path;

    List<SceneNode> drawnNodes() => host.drawn.Select(d => d.part.node).ToList();

    /// <summary>
    /// The glow has to be drawn by the target node itself; one drawn by another node does not
    /// count.
    /// </summary>
    bool lit(string target) => host.drawn.Any(d => d.part.node == host.node(target) && d.part is Picture { image: "pictures/glow.png" });

    /// <summary>
    /// Compares each axis within 1e-4, since drawn positions go through float arithmetic.
    /// </summary>
    static void near(Vec2 expected, Vec2 actual) =>
        Assert.True(MathF.Abs(expected.x - actual.x) < 1e-4f && MathF.Abs(expected.y - actual.y) < 1e-4f, $"{actual} is not {expected}");

    /// <summary>
    /// Where the picture appears, not where the node is: during a glide home the two differ. Throws
    /// if the node draws nothing.
    /// </summary>
    Vec2 drawnAt(string path) => (Vec2)host.drawn.First(d => d.part.node == host.node(path)).position;

    [Fact]
    public void the_held_piece_is_drawn_over_everything_and_goes_back_to_its_place_when_let_go()
    {
        var before = drawnNodes();
        var held = host.node(piece(first));
        host.press(host.at(piece(first)));
        host.dragTo(host.at(piece(second)));   // over a piece that comes later in the scene
        var drawn = drawnNodes();
        Assert.Equal(before.Count, drawn.Count);
        Assert.Equal(held, drawn[^1]);
        // The last part drawn lies on top, and the others must keep their order: A, B, C with A
        // held becomes B, C, A.
        Assert.Equal(before.Where(n => n != held), drawn.Take(drawn.Count - 1));
        host.release();
        // Longer than the glide, so the drawing has come to rest before the original order is
        // expected back.
        host.seconds(0.5);
        Assert.Equal(before, drawnNodes());
    }

    /// <summary>
    /// The cases lie just either side of half a unit, judged per axis: 0.49 on both snaps, 0.51 on
    /// x alone does not, and (0.3, 0.6) fails on its y although its x is inside.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 0.49f, true)]
    [InlineData(-0.45f, 0.45f, true)]   // a square window, not a circle
    [InlineData(0.51f, 0f, false)]
    [InlineData(0f, -0.51f, false)]
    [InlineData(0.3f, 0.6f, false)]
    public void the_target_glows_exactly_while_a_drop_there_would_snap(float dx, float dy, bool glows)
    {
        host.press(host.at(piece(first)));
        host.dragTo(host.at(place(first)) + new Vec2(dx, dy));
        Assert.Equal(glows, lit(place(first)));
        Assert.False(lit(place(second)));
        host.release();
        // The glow goes out on release whether the piece snapped or went home.
        Assert.False(lit(place(first)));
        // Snapped means exactly on the target in x and y with z at 0, so the comparison replaces
        // the target's own z. In the cases without a glow the two must differ.
        Assert.Equal(glows, host.node(piece(first)).worldPosition == host.node(place(first)).worldPosition with { z = 0 });
    }

    [Fact]
    public void only_its_own_target_glows_for_a_piece_held_over_another()
    {
        host.press(host.at(piece(first)));
        host.dragTo(host.at(place(second)));
        // Searches the whole drawing, so neither the target under the piece nor its own distant
        // one may be lit.
        Assert.DoesNotContain(host.drawn, d => d.part is Picture { image: "pictures/glow.png" });
        host.release();
    }

    [Fact]
    public void a_piece_sent_home_is_home_at_once_while_its_drawing_glides_back_in_a_quarter_second()
    {
        var home = host.at(piece(first));
        var dropped = host.at(place(third));
        host.drag(home, dropped);

        // The node, its hit area and every script see it at home from the release on.
        Assert.Equal(home, host.at(piece(first)));
        // The first drawing after the release still shows the piece where it was dropped, although
        // its node is already home.
        near(dropped, drawnAt(piece(first)));
        var path = new List<float>();
        // The frame that let go has already moved the clock on, so the glide's start is one step
        // back.
        double released = host.clock - host.step;
        int version = host.scene.visualVersion;
        // The extra half step keeps rounding in the clock from cutting off the glide's last frame.
        while (host.clock < released + SceneNode.GlideSeconds + host.step / 2)
        {
            host.frames();
            Assert.True(host.scene.visualVersion > version, "every frame of the glide is drawn");
            version = host.scene.visualVersion;
            // Horizontal plus vertical distance from home; it reaches zero only when both do.
            path.Add(MathF.Abs(drawnAt(piece(first)).x - home.x) + MathF.Abs(drawnAt(piece(first)).y - home.y));
        }
        near(home, drawnAt(piece(first)));
        // Pairs each frame with the next, so one frame drawn farther away than the last fails;
        // equal distances pass.
        Assert.All(path.Zip(path.Skip(1)), p => Assert.True(p.Second <= p.First, "the drawing only comes nearer"));
        // Rules out a drawing that jumps home early and then stays there.
        Assert.True(path[path.Count / 2] > 0.01f, "halfway through it is still on its way");
        host.frames(3);
        Assert.Equal(version, host.scene.visualVersion);   // then a still screen again

        // Pressed at home during a glide, it is picked up there, and drawn under the finger at once.
        host.drag(home, dropped);
        host.press(home);
        // The press finds the piece at home although its picture was last drawn elsewhere.
        Assert.Equal(host.node(piece(first)), host.engine.pressed);
        near(home, drawnAt(piece(first)));
        host.dragTo(home + new Vec2(0.3f, 0.2f));
        near(home + new Vec2(0.3f, 0.2f), drawnAt(piece(first)));
        host.release();
    }

    [Fact]
    public void every_target_of_every_level_is_drawn_at_least_as_big_as_its_piece_and_its_drop_window_and_can_glow()
    {
        // Tolerance reaches to each side of the target's centre, so the full width is twice that.
        float window = 2 * SnapWindow.Tolerance;
        var list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));
        var loader = new SceneLoader(GameKinds.create(), Repo.assets, deployment: DeploymentSettings.offline);
        int targets = 0;
        for (int i = 0; i < list.names.Count; i++)
            foreach (var piece in pieces(loader.inspect(list.names[i], i).root))
            {
                var target = piece.boundTarget!;
                string where = $"{list.names[i]}: {target.path}";
                var slot = target.firstAttached<Picture>();
                Assert.True(slot is not null, $"{where} draws nothing");
                var scale = target.worldScale;
                var node = ((NodeScript)piece).node;
                var drawn = node.firstAttached<Picture>()!.size;
                // One length serves both axes: a piece drawn 1.2 by 0.8 with a window of 1 needs a
                // target at least 1.2 wide and 1.2 high.
                float need = MathF.Max(window, MathF.Max(drawn.x * node.worldScale.x, drawn.y * node.worldScale.y));
                Assert.True(slot.size.x * scale.x >= need - 1e-4f && slot.size.y * scale.y >= need - 1e-4f,
                    $"{where} is drawn {slot.size.x * scale.x:0.00} across for a piece and window of {need:0.00}");
                Assert.True(target.firstAttached<Glow>() is not null, $"{where} cannot glow");
                targets++;
            }
        // Ties the scenes to the catalogue by number, and keeps the loop from passing because it
        // found no pieces.
        Assert.Equal(LevelCatalogue.pieces.Count, targets);
    }

    /// <summary>
    /// A place on a card lies wholly in the card's part for pictures (inside its border, above its divider), clear of
    /// the card's own picture and of every other card, so a child sees where the piece goes and what it goes with.
    /// </summary>
    [Fact]
    public void every_place_on_a_card_lies_above_its_divider_clear_of_its_picture_and_of_the_other_cards()
    {
        var list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));
        var loader = new SceneLoader(GameKinds.create(), Repo.assets, deployment: DeploymentSettings.offline);
        var faults = new List<string>();
        int places = 0;
        for (int i = 0; i < list.names.Count; i++)
        {
            var targets = pieces(loader.inspect(list.names[i], i).root).Select(p => p.boundTarget!).ToList();
            // A target's parent counts as a card only if its picture has an entry in
            // Surface.TextAreas; targets with other parents are skipped below.
            var cards = targets.Select(t => t.parent!).Where(c => c.firstAttached<Picture>() is { } p && Surface.TextAreas.ContainsKey(p.image)).ToList();
            foreach (var target in targets)
            {
                var card = target.parent!;
                if (!cards.Contains(card)) continue;
                places++;
                string where = $"{list.names[i]}: {target.path}";
                var place = box(target, target.firstAttached<Picture>()!.size);
                var face = box(card, card.firstAttached<Picture>()!.size);
                var (l, t, r, b) = Surface.TextAreas[card.firstAttached<Picture>()!.image][0];
                // The area's edges are fractions from the card's left and top, while world y grows
                // upwards, so b gives the bottom edge. On a face 2 high with its top at 1, t = 0.1
                // and b = 0.6 give a room from -0.2 to 0.8.
                var room = new Box(face.left + l * face.width, face.top - b * face.height, face.left + r * face.width, face.top - t * face.height);
                if (place.slackIn(room) < 0) faults.Add($"{where}: {place} reaches out of its card's part for pictures {room}");
                // Checks the card's other children that have a picture, leaving out the place
                // itself, which would overlap with itself.
                for (int k = 0; k < card.childCount; k++)
                    if (card.childAt(k) is var other && other != target && other.firstAttached<Picture>() is { } picture && overlap(place, box(other, picture.size)))
                        faults.Add($"{where} overlaps {other.path}");
                foreach (var neighbour in cards)
                    if (neighbour != card && overlap(place, box(neighbour, neighbour.firstAttached<Picture>()!.size)))
                        faults.Add($"{where} overlaps the card {neighbour.path}");
            }
        }
        // Faults are gathered over all scenes first, so one failing run names each of them.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Without a floor the test would pass if no parent were recognised as a card.
        Assert.True(places >= 60, $"only {places} places on cards were found");
    }

    /// <summary>
    /// World-space bounds centred on the node. Abs keeps left below right when a negative scale
    /// mirrors the picture.
    /// </summary>
    static Box box(SceneNode node, Vec2 size)
    {
        var p = node.worldPosition;
        var s = node.worldScale;
        float w = MathF.Abs(size.x * s.x) / 2, h = MathF.Abs(size.y * s.y) / 2;
        return new Box(p.x - w, p.y - h, p.x + w, p.y + h);
    }

    /// <summary>
    /// Strict comparisons: boxes that only share an edge do not overlap.
    /// </summary>
    static bool overlap(Box a, Box b) => a.left < b.right && b.left < a.right && a.bottom < b.top && b.bottom < a.top;

    static IEnumerable<ISceneBoundPiece> pieces(SceneNode node) => ShippedPieces.under(node).Select(p => p.piece);
}
