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
