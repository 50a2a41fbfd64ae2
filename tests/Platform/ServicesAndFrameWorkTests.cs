/*
 * Tests how the engine looks up services, runs per-frame work and guards calls that belong to the
 * main thread. Each test starts its own host from the "order" fixture, so registrations, counters
 * and log lines do not carry over. Frames run only when the test asks for them, which makes the
 * number of calls exact.
 */
namespace Pebblonia.Tests.Platform;

public sealed class ServicesAndFrameWorkTests
{
    sealed class Counter { public int n; }

    [Fact]
    public void a_service_is_found_by_any_type_it_has_and_the_latest_registration_wins()
    {
        var mine = new ScriptedDownloads();
        // One service is given as a finished object and the other as a factory, so both ways of
        // registering are covered.
        var host = Harness.fixture(s => s with { services = s.services.with<IDownloader>(mine).with(static e => new Counter()) }, "order");
        var services = host.engine.services;
        Assert.Same(mine, services.get<IDownloader>());
        Assert.Same(mine, services.get<ScriptedDownloads>());
        // Two lookups must give one object, so the factory's result is kept and not made again.
        Assert.Same(services.get<Counter>(), services.get<Counter>());
        // The engine's own stand-ins are there without the host naming them.
        Assert.Same(NoNetwork.instance, services.get<INetwork>());
        var missing = Assert.Throws<InvalidOperationException>(() => services.get<IDisposable>());
        Assert.Contains("IDisposable", missing.Message);
    }

    [Fact]
    public void frame_work_runs_at_the_start_of_each_frame_until_cancelled_and_a_throwing_one_is_logged_once_and_dropped()
    {
        var host = Harness.fixture("order");
        var counter = new Counter();
        // Set to null first because the lambda captures the variable before everyFrame has
        // returned the handle.
        FrameHandle handle = null!;
        handle = host.engine.everyFrame(() => { if (++counter.n == 3) handle.cancel(); });
        host.engine.everyFrame(() => throw new InvalidDataException("broken"));
        // Five frames leave the counter at 3, as the work cancels itself during its third run; the
        // throwing work gets one frame and so one log line.
        host.frames(5);
        Assert.Equal(3, counter.n);
        Assert.Single(host.logLines, l => l == "Per-frame work threw InvalidDataException: broken");
        Assert.Equal(0, host.engine.perFrameWork);
    }

    [Fact]
    public void main_thread_calls_from_another_thread_are_refused()
    {
        var host = Harness.fixture("order");
        host.frames();
        Assert.Contains("main thread", offMainThread(() => host.engine.everyFrame(static () => { })));
        Assert.Contains("main thread", offMainThread(() => host.engine.ads.createInterstitial("house/0000000001")));
    }

    /// <summary>The message of what the call threw on a thread of its own.</summary>
    static string offMainThread(Action call)
    {
        // Holds no "main thread", so a call that throws nothing fails the caller's assertion.
        string message = "nothing was thrown";
        var thread = new Thread(() =>
        {
            try { call(); }
            catch (InvalidOperationException e) { message = e.Message; }
        });
        thread.Start();
        // The join also makes the other thread's write to message visible here.
        thread.Join();
        return message;
    }

    sealed class ScriptedDownloads : IDownloader
    {
        public Download startDownload(string url) => NoDownloads.instance.startDownload(url);
    }
}
