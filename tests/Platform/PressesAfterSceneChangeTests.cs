namespace Pebblonia.Tests.Platform;

/// <summary>Presses stay in the scene where they began: nothing counts until the pointer was up once and 0.3 s passed.</summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class PressesAfterSceneChangeTests
{
    /// <summary>Runs frames until the next one gets <paramref name="at"/> seconds after the frame that changed the scene.</summary>
    static void until(HeadlessHost host, double changedAt, double at) => host.seconds(changedAt + at - host.clock);

    // Start sits where the menu has its Shapes button: the second click of a double click used to open the game.
    [Theory]
    [InlineData(0.1, "main")]
    [InlineData(0.25, "main")]
    [InlineData(0.3, "Match1")]
    [InlineData(0.6, "Match1")]
    public void a_second_click_on_start_counts_only_after_the_quiet_time(double after, string landed)
    {
        var host = Harness.shipped("start");
        host.frames();
        var start = host.at("start");
        double changedAt = host.clock;
        host.click(start);
        Assert.Equal("main", host.scene.name);
        until(host, changedAt, after);
        host.click(start);
        host.frames();
        Assert.Equal(landed, host.scene.name);
    }

    [Fact]
    public void a_double_click_on_a_panel_button_lands_one_scene_further()
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.shipped("Level1");
        host.frames();
        foreach (var w in new[] { "apple", "banana", "cat", "dog", "fish" })
            host.drag(host.at($"pieces/{w}"), host.at($"targets/{w}/slot"));
        host.frames();
        var menu = host.at("winPanel/menu");
        host.click(menu);
        Assert.Equal("main", host.scene.name);
        host.frames(5);
        host.click(menu);
        host.seconds(1);
        Assert.Equal("main", host.scene.name);
        PlacedFlagsCollection.clearAll();
    }

    [Fact]
    public void a_finger_held_through_the_change_moves_nothing_until_it_is_lifted()
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.shipped("main");
        host.frames();
        // Pressed on First words, held: the button clicks only on release, so open the level by hand instead.
        host.pointerDown(host.at("units/level1"));
        host.frames();
        host.engine.changeScene("Level1");
        host.frames();
        var home = host.node("pieces/apple").worldPosition;
        // Still down, the finger slides over a piece and on: no press, no drag reaches it, even after the quiet time.
        host.pointerMove(host.at("pieces/apple"));
        host.seconds(0.5);
        host.dragTo(host.at("targets/apple/slot"));
        host.release();
        Assert.Equal(home, host.node("pieces/apple").worldPosition);
        Assert.Null(host.engine.pressed);
        // Lifted once, the next press is the child's own.
        host.drag(host.at("pieces/apple"), host.at("targets/apple/slot"));
        Assert.Equal(host.node("targets/apple/slot").worldPosition, host.node("pieces/apple").worldPosition);
        PlacedFlagsCollection.clearAll();
    }

    [Fact]
    public void after_a_change_of_its_own_a_pointer_that_was_up_needs_no_release_first()
    {
        var host = Harness.shipped("splash");
        while (host.scene.name == "splash") host.frames();
        double changedAt = host.clock - host.step;
        until(host, changedAt, Engine.PressQuietTime);
        host.click(host.at("start"));
        Assert.Equal("main", host.scene.name);
    }

    [Fact]
    public void the_first_scene_takes_presses_at_once()
    {
        var host = Harness.shipped("start");
        host.click(host.at("start"));
        Assert.Equal("main", host.scene.name);
    }
}
