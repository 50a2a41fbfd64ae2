namespace Pebblonia.Platform;

/// <summary>
/// Per-frame work of the engine's parts that outlive scenes (the ad layer's loads, say): run on the main thread at
/// the start of each frame, before the scene's hooks, in the order it was asked for.
/// </summary>
sealed class FrameScheduler
{
    readonly List<FrameHandle> handles = new();
    readonly List<FrameHandle> quiet = new();

    /// <summary>The work that keeps frames coming; the quiet kind runs only in frames that come anyway.</summary>
    public int count => handles.Count;

    public FrameHandle add(Action work, bool keepsFramesComing = true)
    {
        var handle = new FrameHandle(work);
        (keepsFramesComing ? handles : quiet).Add(handle);
        return handle;
    }

    public void run(Log log)
    {
        run(handles, log);
        run(quiet, log);
    }

    /// <summary>Work added while this runs waits for the next frame; a step that throws is logged and cancelled.</summary>
    static void run(List<FrameHandle> handles, Log log)
    {
        for (int i = 0, n = handles.Count; i < n; i++)
        {
            var h = handles[i];
            if (h.isCancelled) continue;
            try
            {
                h.work();
            }
            catch (Exception e)
            {
                h.cancel();
                log.line($"Per-frame work threw {e.GetType().Name}: {e.Message}");
            }
        }
        handles.RemoveAll(static h => h.isCancelled);
    }
}
