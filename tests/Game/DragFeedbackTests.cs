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
        PlacedFlagsCollection.clearAll();
        host = Harness.shipped("Level2");   // no pointing hand: a still screen is still
        host.frames();
        var pieces = host.node("pieces");
        (first, second, third) = (pieces.childAt(0).name, pieces.childAt(1).name, pieces.childAt(2).name);
    }

    string piece(string word) => $"pieces/{word}";

    string place(string word) => ((ISceneBoundPiece)host.node(piece(word)).attachedScripts[0]).boundTarget!.path;

    List<SceneNode> drawnNodes() => host.drawn.Select(d => d.part.node).ToList();

    bool lit(string target) => host.drawn.Any(d => d.part.node == host.node(target) && d.part is Picture { image: "pictures/glow.png" });

    static void near(Vec2 expected, Vec2 actual) =>
        Assert.True(MathF.Abs(expected.x - actual.x) < 1e-4f && MathF.Abs(expected.y - actual.y) < 1e-4f, $"{actual} is not {expected}");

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
        Assert.Equal(before.Where(n => n != held), drawn.Take(drawn.Count - 1));
        host.release();
        host.seconds(0.5);
        Assert.Equal(before, drawnNodes());
    }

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
        Assert.False(lit(place(first)));
        Assert.Equal(glows, host.node(piece(first)).worldPosition == host.node(place(first)).worldPosition with { z = 0 });
    }

    [Fact]
    public void only_its_own_target_glows_for_a_piece_held_over_another()
    {
        host.press(host.at(piece(first)));
        host.dragTo(host.at(place(second)));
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
        near(dropped, drawnAt(piece(first)));
        var path = new List<float>();
        double released = host.clock - host.step;
        int version = host.scene.visualVersion;
        while (host.clock < released + SceneNode.GlideSeconds + host.step / 2)
        {
            host.frames();
            Assert.True(host.scene.visualVersion > version, "every frame of the glide is drawn");
            version = host.scene.visualVersion;
            path.Add(MathF.Abs(drawnAt(piece(first)).x - home.x) + MathF.Abs(drawnAt(piece(first)).y - home.y));
        }
        near(home, drawnAt(piece(first)));
        Assert.All(path.Zip(path.Skip(1)), p => Assert.True(p.Second <= p.First, "the drawing only comes nearer"));
        Assert.True(path[path.Count / 2] > 0.01f, "halfway through it is still on its way");
        host.frames(3);
        Assert.Equal(version, host.scene.visualVersion);   // then a still screen again

        // Pressed at home during a glide, it is picked up there, and drawn under the finger at once.
        host.drag(home, dropped);
        host.press(home);
        Assert.Equal(host.node(piece(first)), host.engine.pressed);
        near(home, drawnAt(piece(first)));
        host.dragTo(home + new Vec2(0.3f, 0.2f));
        near(home + new Vec2(0.3f, 0.2f), drawnAt(piece(first)));
        host.release();
    }

    [Fact]
    public void every_target_of_every_level_is_drawn_as_big_as_its_drop_window_and_can_glow()
    {
        float window = 2 * SnapWindow.Tolerance;
        var list = SceneList.Load(Path.Combine(Repo.assets, "scenes", "scenes.json"));
        var loader = new SceneLoader(GameKinds.create(), Repo.assets);
        int targets = 0;
        for (int i = 0; i < list.names.Count; i++)
            foreach (var piece in pieces(loader.inspect(list.names[i], i).root))
            {
                var target = piece.boundTarget!;
                string where = $"{list.names[i]}: {target.path}";
                var slot = target.firstAttached<Picture>();
                Assert.True(slot is not null, $"{where} draws nothing");
                var scale = target.worldScale;
                Assert.Equal(new Vec2(window, window), new Vec2(slot.size.x * scale.x, slot.size.y * scale.y));
                Assert.True(target.firstAttached<Glow>() is not null, $"{where} cannot glow");
                targets++;
            }
        Assert.Equal(LevelCatalogue.pieces.Count, targets);
    }

    static IEnumerable<ISceneBoundPiece> pieces(SceneNode node)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.childAt(i);
            foreach (var s in child.attachedScripts.OfType<ISceneBoundPiece>()) yield return s;
            foreach (var below in pieces(child)) yield return below;
        }
    }
}
