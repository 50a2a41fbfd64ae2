namespace Pebblonia.Platform;

/// <summary>Fetches text resources by HTTP GET in the background.</summary>
public interface IDownloader
{
    /// <summary>
    /// Starts a GET of the address and returns at once; the download ends by itself, with or without success, and
    /// stops early once its <see cref="Download.cancellation"/> is set.
    /// </summary>
    Download startDownload(string url);
}

/// <summary>A machine with no network: every download fails at once.</summary>
public sealed class NoDownloads : IDownloader
{
    public static NoDownloads instance { get; } = new();

    public Download startDownload(string url)
    {
        var d = new Download();
        d.fail("no network");
        return d;
    }
}
