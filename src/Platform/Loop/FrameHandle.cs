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
