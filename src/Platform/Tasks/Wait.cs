namespace Pebblonia.Platform;

/// <summary>What a task step waits for before the next step runs. A value type, so yielding one allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, ForTrue, ForDownload }

    internal readonly Kind kind;
    internal readonly float duration;
    internal readonly Func<bool>? predicate;
    internal readonly Download? download;

    Wait(Kind kind, float seconds, Func<bool>? predicate, Download? download)
    {
        this.kind = kind;
        this.duration = seconds;
        this.predicate = predicate;
        this.download = download;
    }

    /// <summary>Resume on the first frame at which this many seconds of frame time have passed since the wait began.</summary>
    public static Wait seconds(float seconds) => new(Kind.Seconds, seconds, null, null);

    /// <summary>Resume on the first frame on which the predicate is true; it is checked once per frame.</summary>
    public static Wait forTrue(Func<bool> predicate) => new(Kind.ForTrue, 0f, predicate, null);

    /// <summary>Resume once the download has ended, with or without success.</summary>
    public static Wait forDownload(Download download) => new(Kind.ForDownload, 0f, null, download);

    /// <summary>Resume on the frame after the one the wait began in, wherever its task was started.</summary>
    public static Wait nextFrame => default;
}
