/*
 * Checks when a scene change takes effect and what becomes of the scene being left. Each test
 * opens the first of the named fixture scenes, asks for a change from a script or through the
 * engine, and runs frames so that the request is carried out or refused. The journal shows which
 * hooks ran and in what order, and the log shows refusals. A refused change must leave the current
 * scene and its tasks running.
 */
namespace Pebblonia.Tests.Platform;

public sealed class SceneChangeTests
{
    [Fact]
    public void a_change_is_carried_out_as_soon_as_the_requesting_hook_returns()
    {
        var host = Harness.fixture("hop", "order");
        host.frames();
        var j = host.journal();
        // The hook that asked finishes; the next script on the same node and every later node never run.
        Assert.Contains("after change request", j);
        // The node "first" carries two recorders, so a single entry means that the second was
        // skipped.
        Assert.Equal(1, j.Count(e => e == "first.frame"));
        Assert.DoesNotContain("second.frame", j);
        Assert.Equal("order", host.scene.name);
        Assert.Equal(1, host.engine.currentSceneIndex);
    }

    [Fact]
    public void a_change_drops_the_old_scene_with_its_tasks()
    {
        var host = Harness.fixture("tasks", "order");
        host.frames(30);
        Assert.Equal(1, host.engine.runningTasks);
        host.clickNode("leaver");
        Assert.Equal("order", host.scene.name);
        Assert.Equal(0, host.engine.runningTasks);
        // The whole journal is searched for ticks, so the 30 frames before the click must be too
        // few for the task to write one.
        host.seconds(8);
        Assert.DoesNotContain(host.journal(), e => e.StartsWith("tick"));
    }

    [Fact]
    public void the_scripts_of_the_scene_going_hear_that_it_ends_once_parent_first_before_the_next_one_is_made()
    {
        var host = Harness.fixture("order", "hop");
        host.frames();
        // Entries up to here belong to the first run of "order" and are skipped below.
        int before = host.journal().Count;
        host.engine.changeScene("hop");
        host.frames();
        var j = host.journal().Skip(before).ToList();
        // The sleeper never woke, so it has nothing to let go of; the scene after it ("hop") is made only then.
        Assert.Equal(["back.end", "inner.end", "front.end", "switch.end", "first.create"], j.Take(5));
        // "hop" goes on to "order" at once: its own scripts end too (two recorders on "first"), each once.
        Assert.Equal(2, j.Count(e => e == "first.end"));
        // "order" is open again by now and still running, so the one entry comes from its first
        // run.
        Assert.Equal(1, j.Count(e => e == "back.end"));
    }

    [Fact]
    public void a_change_asked_for_as_a_scene_ends_is_not_carried_out()
    {
        var host = Harness.fixture("ending", "tasks", "order");
        host.frames();
        host.engine.changeScene("tasks");
        // More than one frame, so that a request left over from the ending scene would have time
        // to show.
        host.frames(3);
        Assert.Contains("stubborn.end", host.journal());
        Assert.Equal("tasks", host.scene.name);
    }

    [Theory]
    [InlineData("nowhere", "No scene is named 'nowhere'; staying in 'tasks'.")]
    [InlineData("", "No scene is named ''; staying in 'tasks'.")]
    public void an_unknown_scene_name_stays_put_and_logs_one_line(string name, string line)
    {
        var host = Harness.fixture("tasks", "order");
        host.frames();
        host.engine.changeScene(name);
        host.frames(2);
        Assert.Equal("tasks", host.scene.name);
        // The request is dropped once refused; if it were tried again, the second frame would log
        // another line.
        Assert.Equal(1, host.logLines.Count(l => l == line));
    }

    /// <summary>
    /// The list holds positions 0 and 1, so these are the nearest ones outside it on either side.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void a_position_outside_the_scene_list_stays_put_and_logs_one_line(int position)
    {
        var host = Harness.fixture("tasks", "order");
        host.frames();
        host.engine.changeSceneAt(position);
        host.frames();
        Assert.Equal("tasks", host.scene.name);
        Assert.Single(host.logLines, l => l.StartsWith($"There is no scene at position {position} of the scene list (it holds 2)"));
    }

    [Fact]
    public void a_scene_file_that_is_refused_leaves_the_current_scene_running()
    {
        var host = Harness.fixture("tasks", "missing");
        host.frames();
        // The position is within the list, so the refusal comes only when the file is opened.
        host.engine.changeSceneAt(1);
        host.frames(2);
        Assert.Equal("tasks", host.scene.name);
        Assert.Single(host.logLines, l => l.StartsWith("Scene 'missing' could not be opened: missing.json: cannot be read"));
        // The task is still alive, so the old scene was not ended before the new one had been
        // read.
        Assert.Equal(1, host.engine.runningTasks);
    }
}
