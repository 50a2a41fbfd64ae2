namespace Pebblonia.Tests.Platform;

/// <summary>
/// When the next frame is due: never on a still screen, a time while only a wait or a removal is pending, the next
/// frame while anything moves; and a game whose host sleeps in between plays exactly as one that runs every frame.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public class NextDueTests
{
    [Fact]
    public void a_still_level_after_its_hint_has_gone_is_due_never_and_sleeps_through()
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.shipped("Level1");
        host.frames(3);
        Assert.Equal(Engine.DueNextFrame, host.engine.nextDue);   // the hand sways
        host.seconds(6);
        Assert.Null(host.scene.nodeAt("hint"));
        Assert.Equal(Engine.DueNever, host.engine.nextDue);
        Assert.Equal(0, host.idleSeconds(30));
    }

    [Fact]
    public void a_pending_removal_is_due_at_its_time_and_a_task_at_the_end_of_its_wait()
    {
        var hint = Harness.fixture("hint");
        hint.frames(3);
        // The hand asked for its removal in its first frame, at frame time 0.
        Assert.Equal(5.0, hint.engine.nextDue, 6);

        var tasks = Harness.fixture("waiting");
        tasks.frames(3);
        // The waiter's task began in the first frame, at frame time 0, and waits a second and a half twice, then for a flag.
        Assert.Equal(1.5, tasks.engine.nextDue, 6);
        tasks.idleSeconds(1.6);
        Assert.Equal(3.0, tasks.engine.nextDue, 6);
        tasks.idleSeconds(1.6);
        Assert.Equal(Engine.DueNextFrame, tasks.engine.nextDue);   // a condition is polled every frame
    }

    [Fact]
    public void the_splash_is_due_at_its_next_second_and_sleeps_in_between()
    {
        var host = Harness.shipped("splash");
        host.frames(3);
        double due = host.engine.nextDue;
        Assert.InRange(due, 1.0, 1.0 + 2.0 / 60);
        // Seven seconds of count, one frame a second and the one after each, then the start screen.
        int ran = host.idleSeconds(7.5);
        Assert.Equal("start", host.scene.name);
        Assert.InRange(ran, 7, 40);
    }

    public static TheoryData<string> moving => new() { "glide", "burst", "held" };

    [Theory]
    [MemberData(nameof(moving))]
    public void while_something_moves_or_is_held_every_frame_is_due(string what)
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.shipped("Level1");
        host.seconds(6);
        var apple = host.at("pieces/apple");
        switch (what)
        {
            case "glide":
                host.drag(apple, apple + new Vec2(0, 2.5f));
                Assert.True(host.node("pieces/apple").gliding);
                break;
            case "burst":
                host.node("pieces/apple").firstAttached<BurstEffect>()!.play();
                host.frames();
                Assert.True(host.engine.particles.count > 0);
                break;
            case "held":
                host.press(apple);
                host.frames(3);
                break;
        }
        Assert.Equal(Engine.DueNextFrame, host.engine.nextDue);
        if (what == "held") host.release();
        host.seconds(3);
        Assert.Equal(Engine.DueNever, host.engine.nextDue);
    }

    [Fact]
    public void work_posted_from_another_thread_wakes_the_host_and_runs_in_the_next_frame()
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.shipped("Level1");
        host.seconds(6);
        using var woken = new ManualResetEventSlim();
        host.engine.setup.mainThread.wakeWith(woken.Set);
        bool ran = false;
        var poster = new Thread(() => host.engine.setup.mainThread.post(() => ran = true));
        poster.Start();
        Assert.True(woken.Wait(TimeSpan.FromSeconds(10)), "the post woke the host");
        poster.Join();
        Assert.Equal(Engine.DueNextFrame, host.engine.nextDue);
        // The frame that runs it, and the one after, in which its effects reach every script.
        Assert.Equal(2, host.idleSeconds(1));
        Assert.True(ran);
        Assert.Equal(Engine.DueNever, host.engine.nextDue);
    }

    [Fact]
    public void a_download_that_ends_on_another_thread_wakes_the_task_waiting_for_it()
    {
        var downloads = new HeldDownloads();
        var host = Harness.fixture(s => (s with { deployment = DeploymentSettings.offline.with(("versionFileUrl", "http://127.0.0.1:9/v")) })
            .with<IDownloader>(downloads), "update", "order");
        host.frames(3);
        Assert.Equal(Engine.DueNever, host.engine.nextDue);
        using var woken = new ManualResetEventSlim();
        host.engine.setup.mainThread.wakeWith(woken.Set);
        var ender = new Thread(() => downloads.held!.complete("1.5"));
        ender.Start();
        Assert.True(woken.Wait(TimeSpan.FromSeconds(10)), "the download's end woke the host");
        ender.Join();
        host.idleSeconds(1);
        Assert.Contains("CurVersion: 1.4 Latest Version: 1.5", host.logLines);
    }

    /// <summary>What a player sees and hears: the sounds in order, the scene, and what is drawn where.</summary>
    static string played(HeadlessHost host) =>
        string.Join(" ", host.soundsPlayed.Select(s => s.clip)) + " | " + host.scene.name + " | "
        + string.Join(" ", host.drawn.Select(d => $"{d.part.node.path}@{d.bounds}"));

    public static TheoryData<string, double> scenes => new()
    {
        { "splash", 9 }, { "Level1", 8 }, { "Listen1", 20 }, { "Count", 7 }, { "main", 6 },
    };

    [Theory]
    [MemberData(nameof(scenes))]
    public void a_host_that_sleeps_while_nothing_is_due_sees_what_one_running_every_frame_sees(string scene, double seconds)
    {
        PlacedFlagsCollection.clearAll();
        var everyFrame = Harness.shipped(scene, WordDrawsFixed);
        everyFrame.seconds(seconds);
        PlacedFlagsCollection.clearAll();
        var sleeping = Harness.shipped(scene, WordDrawsFixed);
        int ran = sleeping.idleSeconds(seconds);
        Assert.Equal(played(everyFrame), played(sleeping));
        Assert.True(ran < everyFrame.engine.frameCount, $"{ran} frames ran of {everyFrame.engine.frameCount}");
    }

    static EngineSetup WordDrawsFixed(EngineSetup s) => s.with(new Pebblonia.Game.WordDraws(7));

    /// <summary>Downloads that end only when the test ends them, from whatever thread it likes.</summary>
    sealed class HeldDownloads : IDownloader
    {
        public Download? held;

        public Download startDownload(string url) => held = new Download();
    }
}
