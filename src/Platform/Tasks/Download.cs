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

    readonly Lock ending = new();
    Action? ended;

    public void complete(string text)
    {
        body = text;
        end();
    }

    public void fail(string reason)
    {
        failure = reason;
        end();
    }

    void end()
    {
        Action? tell;
        lock (ending)
        {
            done = true;
            tell = ended;
        }
        tell?.Invoke();
    }

    /// <summary>Calls <paramref name="action"/> once the download ends, on the thread that ends it; at once if it has.</summary>
    internal void whenEnded(Action action)
    {
        lock (ending)
        {
            if (!done) { ended = action; return; }
        }
        action();
    }

    internal void cancel()
    {
        if (!done) cancelling.Cancel();
    }
}
