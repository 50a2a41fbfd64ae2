/*
 * Plays a fixture level of five pieces, p1 to p5, each dragged to the target of the same number,
 * and checks when its panel shows: hidden at begin, up with the last snap, and up at once on a
 * revisit. The revisit depends on process-wide placed flags, which the constructor clears before
 * each test.
 */
namespace Pebblonia.Tests.Game;

[Collection(PlacedFlagsCollection.name)]
public sealed class WatcherTests
{
    public WatcherTests() => PlacedFlagsCollection.clearAll();

    static void place(HeadlessHost host, int n) => host.drag(host.at($"pieces/p{n}"), host.at($"targets/t{n}"));

    [Fact]
    public void a_panel_stored_active_is_hidden_at_begin_before_any_of_it_begins()
    {
        var host = Harness.fixture("watcher");
        host.frames(3);
        Assert.False(host.node("panel").activeSelf);
        // Its scripts were created with the scene, as every active script is, but never began.
        Assert.Equal(["panel.create"], host.journal().Where(e => e.StartsWith("panel.")));
    }

    [Fact]
    public void the_panel_shows_in_the_frame_the_last_tested_piece_snaps_and_not_before()
    {
        var host = Harness.fixture("watcher");
        host.frames();
        for (int n = 1; n <= 4; n++) place(host, n);
        host.frames(5);
        Assert.False(host.node("panel").activeSelf);

        // The last drag is made in steps so that the panel is checked straight after the release,
        // with no further frame asked for.
        host.press(host.at("pieces/p5"));
        host.dragTo(host.at("targets/t5"));
        host.release();
        Assert.True(host.node("panel").activeSelf);
    }

    [Fact]
    public void a_second_visit_to_a_finished_level_shows_the_panel_from_the_first_frame_and_its_pieces_stay_put()
    {
        // The game starts in the first scene named; the second only gives it somewhere to go, so
        // that the level can be entered again.
        var host = Harness.fixture("watcher", "order");
        host.frames();
        for (int n = 1; n <= 5; n++) place(host, n);
        host.engine.changeScene("order");
        host.frames();
        host.engine.changeScene("watcher");
        host.frames();
        Assert.True(host.node("panel").activeSelf);

        // Placed kinds stand on their targets from the first frame, and cannot be moved from there.
        var target = host.node("targets/t3").worldPosition with { z = 0 };
        Assert.Equal(target, host.node("pieces/p3").worldPosition);
        host.drag(host.at("pieces/p3"), new Vec2(0, 0));
        Assert.Equal(target, host.node("pieces/p3").worldPosition);
    }
}
