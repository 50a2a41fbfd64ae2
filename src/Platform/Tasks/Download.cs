namespace Pebblonia.Platform;

/// <summary>
/// A text fetched in the background. The fetching thread fills it and then sets <see cref="isDone"/>;
/// scripts read it on the main thread only after that. The engine cancels it when the scene that asked for it
/// ends, and the downloader then stops fetching.
/// </summary>
public sealed class Download
{
    readonly CancellationTokenSource cancelling = new();
    volatile bool done;
    string body = "";
    string? failure;

    /// <summary>Set once nobody waits for this download any more.</summary>
    public CancellationToken cancellation => cancelling.Token;

    public bool isDone => done;

    /// <summary>The whole body as text; empty for a download that failed or has not ended.</summary>
    public string downloadText => done ? body : "";

    /// <summary>Why the download failed, or null when it succeeded or has not ended.</summary>
    public string? error => done ? failure : null;

    public void complete(string text)
    {
        body = text;
        done = true;
    }

    public void fail(string reason)
    {
        failure = reason;
        done = true;
    }

    internal void cancel()
    {
        if (!done) cancelling.Cancel();
    }
}
