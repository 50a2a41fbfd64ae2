namespace Pebblonia.Platform;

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
