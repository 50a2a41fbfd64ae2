namespace Pebblonia.Platform;

/// <summary>Work that runs at the start of every frame until it is cancelled; <see cref="Engine.everyFrame"/> makes one.</summary>
public sealed class FrameHandle
{
    internal readonly Action work;
    internal FrameHandle(Action work) => this.work = work;

    public bool isCancelled { get; private set; }

    /// <summary>The work runs no more, from this frame on.</summary>
    public void cancel() => isCancelled = true;
}

/// <summary>
/// Per-frame work of the engine's parts that outlive scenes (the ad layer's loads, say): run on the main thread at
/// the start of each frame, before the scene's hooks, in the order it was asked for.
/// </summary>
sealed class FrameScheduler
{
    readonly List<FrameHandle> handles = new();

    public int count => handles.Count;

    public FrameHandle add(Action work)
    {
        var handle = new FrameHandle(work);
        handles.Add(handle);
        return handle;
    }

    /// <summary>Work added while this runs waits for the next frame; a step that throws is logged and cancelled.</summary>
    public void run(Log log)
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
