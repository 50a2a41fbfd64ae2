/*
 * Pins the order in which scripts get their hooks and how pointer input reaches nodes. Each test
 * loads the "order" fixture, runs frames or pointer actions on the host, then compares the
 * journal, where entries read as node name, dot, hook. Because entries stay in the order they
 * happened, their positions prove what ran first. The sleeper node starts inactive, and clicking
 * the switch turns it on.
 */
namespace Pebblonia.Tests.Platform;

public sealed class FrameOrderTests
{
    [Fact]
    public void create_runs_for_every_active_script_before_any_begin_and_begin_before_the_first_frame()
    {
        var host = Harness.fixture("order");
        host.frames();
        var j = host.journal();
        // The whole journal of one frame is compared, so each phase must finish for all four
        // scripts before the next starts, and an entry from the inactive sleeper would fail it.
        Assert.Equal(
            ["back.create", "inner.create", "front.create", "switch.create",
             "back.begin", "inner.begin", "front.begin", "switch.begin",
             "back.frame", "inner.frame", "front.frame", "switch.frame",
             "back.gui", "inner.gui", "front.gui", "switch.gui"],
            j);
    }

    [Fact]
    public void inactive_node_gets_no_hooks_until_switched_on_and_then_begins_on_the_next_frame()
    {
        var host = Harness.fixture("order");
        host.frames(3);
        Assert.DoesNotContain(host.journal(), e => e.StartsWith("sleeper."));

        host.clickNode("switch");
        var j = host.journal();
        Assert.Contains("switch.say clicked", j);
        // The click activates the node, but its hooks wait for the next frame.
        Assert.DoesNotContain(j, e => e.StartsWith("sleeper."));

        host.frames();
        j = host.journal();
        int create = j.IndexOf("sleeper.create"), begin = j.IndexOf("sleeper.begin"), frame = j.IndexOf("sleeper.frame");
        // IndexOf gives -1 for a missing entry, so create being at least 0 and the strict order
        // after it also prove that all three are there.
        Assert.True(create >= 0 && create < begin && begin < frame, string.Join(", ", j));
        // The last back.frame belongs to the newest frame. Back runs ahead of the others, so begin
        // coming before it means begin ran ahead of that frame's hooks.
        Assert.True(j.LastIndexOf("back.frame") > begin, "begin comes before the frame hooks of that frame");
    }

    [Fact]
    public void press_goes_to_the_front_most_node_and_drag_and_release_follow_it_wherever_the_pointer_goes()
    {
        var host = Harness.fixture("order");
        host.frames();
        host.press(new Vec2(0.5f, 0.5f));             // inside both front and back: front is drawn later
        host.dragTo(new Vec2(7f, -4f));               // far away from both
        host.dragTo(new Vec2(7.5f, -4f));
        host.release();
        // The filter takes input entries from any node, so the list also proves that back received
        // nothing.
        var input = host.journal().Where(e => e.EndsWith("press") || e.EndsWith("drag") || e.EndsWith("release")).ToList();
        Assert.Equal(["front.press", "front.drag", "front.drag", "front.release"], input);
    }

    [Theory]
    [InlineData(1.5f, 0f, "back")]    // outside front, inside back
    [InlineData(3f, 0f, "inner")]     // a child is in front of its parent
    [InlineData(7f, -4f, null)]       // nothing there
    public void press_finds_the_node_under_the_pointer(float x, float y, string? expected)
    {
        var host = Harness.fixture("order");
        host.frames();
        host.click(new Vec2(x, y));
        // Presses from all nodes are collected, so a press that also reached a second node would
        // fail.
        var pressed = host.journal().Where(e => e.EndsWith(".press")).ToList();
        Assert.Equal(expected is null ? [] : [expected + ".press"], pressed);
    }

    [Fact]
    public void a_click_shorter_than_a_frame_is_a_press_then_a_release_with_no_drag()
    {
        var host = Harness.fixture("order");
        host.frames();
        host.click(new Vec2(0f, 0f));
        Assert.Equal(["front.press", "front.release"], host.journal().Where(e => e is "front.press" or "front.drag" or "front.release").ToList());
    }

    [Fact]
    public void a_button_released_off_itself_does_not_click()
    {
        var host = Harness.fixture("order");
        host.frames();
        host.press(host.at("switch"));
        host.dragTo(new Vec2(0f, -3f));
        host.release();
        Assert.DoesNotContain("switch.say clicked", host.journal());
        // A click would have switched the sleeper on, so this checks the effect as well as the
        // journal.
        Assert.False(host.node("sleeper").activeSelf);
    }

    [Fact]
    public void a_throwing_hook_is_logged_once_with_its_kind_and_path_and_the_other_scripts_go_on()
    {
        var host = Harness.fixture("order");
        host.frames(5);
        var failures = host.logLines.Where(l => l.Contains("threw")).ToList();
        // Five frames leave a single line, made of the hook, the script's type, scene and node
        // path, and the exception. The count below shows that back still ran in all five.
        Assert.Equal(["onFrame of Thrower at order:broken threw InvalidOperationException: broken on purpose"], failures);
        Assert.Equal(5, host.journal().Count(e => e == "back.frame"));
    }

    [Fact]
    public void focus_changes_reach_every_active_script()
    {
        var host = Harness.fixture("order");
        host.frames();
        host.focus(false);
        host.focus(true);
        var focus = host.journal().Where(e => e.Contains("focus")).ToList();
        // Every script hears of the loss before any hears of the return, in the same order as the
        // frame hooks. The inactive sleeper is absent.
        Assert.Equal(["back.focus False", "inner.focus False", "front.focus False", "switch.focus False",
                      "back.focus True", "inner.focus True", "front.focus True", "switch.focus True"], focus);
    }
}
