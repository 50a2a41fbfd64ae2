namespace Pebblonia.Platform;

/// <summary>
/// A text fetched in the background. The fetching thread fills it and then sets <see cref="isDone"/>;
/// scripts read it on the main thread only after that.
/// </summary>
public sealed class Download
{
    volatile bool done;
    string body = "";
    string? failure;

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
}
