/*
 * Checks on which frame the engine resumes a waiting task, by running fixture scenes on the
 * headless host and reading the journal their scripts write. The entries read for timing end in a
 * number after the last space: a time in seconds in the "tasks" scene, a frame number in
 * "frame-steps". timeOf and framesOf parse it. A test first runs the host for some seconds or
 * frames and then compares the entries, so nothing depends on real time.
 */
using System.Globalization;

namespace Pebblonia.Tests.Platform;

public sealed class TaskTests
{
    static double timeOf(string entry) => double.Parse(entry.Split(' ')[^1], CultureInfo.InvariantCulture);

    [Fact]
    public void the_first_step_runs_at_once_and_each_wait_resumes_on_the_first_frame_its_time_has_passed()
    {
        var host = Harness.fixture("tasks");
        // The half second past the seventh tick keeps rounding of the clock from deciding whether
        // that tick is counted.
        host.seconds(7.5);
        var j = host.journal();
        Assert.Equal(0.0, timeOf(j.Single(e => e.StartsWith("start"))));
        var ticks = j.Where(e => e.StartsWith("tick")).Select(timeOf).ToList();
        // 60 frames a second on a fixed clock: each wait of 1 s ends exactly one second after the last resumption.
        Assert.Equal([1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0], ticks.Select(t => Math.Round(t, 6)));
    }

    [Fact]
    public void a_wait_for_true_resumes_on_the_first_frame_on_which_it_holds()
    {
        var host = Harness.fixture("tasks");
        // This also runs out the scene's ticking task. Were it still waiting, runningTasks could
        // not be 0 at the end.
        host.seconds(7.5);
        var waiter = host.node("waiter").firstAttached<Waiter>()!;
        host.frames(10);
        Assert.DoesNotContain(host.journal(), e => e.StartsWith("flag"));
        waiter.flag = true;
        host.frames();
        Assert.Single(host.journal(), e => e.StartsWith("flag"));
        Assert.Equal(0, host.engine.runningTasks);
    }

    /// <summary>The frames of a node's steps, in the order they were logged.</summary>
    static List<long> framesOf(HeadlessHost host, string node, string step) =>
        host.journal().Where(e => e.StartsWith($"{node} {step} ", StringComparison.Ordinal)).Select(e => long.Parse(e.Split(' ')[^1], CultureInfo.InvariantCulture)).ToList();

    [Theory]
    [InlineData("begin")]
    [InlineData("frame")]
    [InlineData("press")]
    public void a_wait_for_the_next_frame_resumes_one_frame_later_wherever_its_task_started(string from)
    {
        var host = Harness.fixture("frame-steps");
        host.frames(2);
        if (from == "press") host.press(host.at("press"));
        host.frames(4);
        // Frames are compared relative to the task's own first step, so it does not matter on
        // which frame each kind of start happens.
        long first = Assert.Single(framesOf(host, from, "step0"));
        Assert.Equal([first + 1], framesOf(host, from, "step1"));
        Assert.Equal([first + 2], framesOf(host, from, "step2"));
    }

    [Fact]
    public void a_task_started_while_the_tasks_run_is_first_looked_at_in_the_next_frame()
    {
        var host = Harness.fixture("frame-steps");
        host.frames(4);
        long started = Assert.Single(framesOf(host, "task", "step1"));
        // Its wait already holds, yet the queue that was running when it joined does not reach it.
        Assert.Equal([started + 1], framesOf(host, "task", "joined"));
    }

    [Fact]
    public void a_task_ends_with_its_node()
    {
        var host = Harness.fixture("tasks");
        host.frames();
        host.node("waiter").removeAfter(0.5f);
        // The node goes at 0.5 s, before the first tick is due at 1 s. The 2 s that follow would
        // show a tick if the task had lived on.
        host.seconds(0.6);
        Assert.Null(host.scene.nodeAt("waiter"));
        host.seconds(2);
        Assert.Equal(0, host.engine.runningTasks);
        Assert.DoesNotContain(host.journal(), e => e.StartsWith("tick"));
    }

    [Fact]
    public void the_overlay_pass_runs_once_a_frame_and_keeps_only_that_frames_labels()
    {
        var host = Harness.fixture("tasks");
        host.frames(3);
        // Three overlay passes have run, yet one label is left: labels do not pile up from frame
        // to frame.
        var label = Assert.Single(host.overlayLabels);
        Assert.Equal(new OverlayLabel(new Rect(1180, 0, 100, 40), "3", new Rgba(1, 0.92f, 0.02f), 30, TextAnchor.UpperRight), label);
        Assert.True(host.engine.overlay.changed);
    }
}
