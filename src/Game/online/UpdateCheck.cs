namespace Pebblonia.Game;

/// <summary>
/// Fetches the version file once when its scene begins and shows the update notice when the published version is
/// not exactly the running one. The file's whole body is the version: nothing is trimmed, so "1.4\n" is not "1.4".
/// A download that failed (no network, an error status, a time-out, no address) names no version, so the notice
/// stays hidden; its text and log line are written all the same. The notice has room for one short line: it shows the
/// file's first line that holds anything, trimmed, and cut with an ellipsis past <see cref="MaxLetters"/>.
/// </summary>
public sealed class UpdateCheck : NodeScript
{
    [SceneField] public string URL = "";
    [SceneField] public string CurVersion = "";
    public string latestVersion = "";
    [SceneField] public SceneNode newVersionAvailable = null!;
    [SceneField] public TextLabel myText = null!;

    /// <summary>Whether the last download ended without a version file.</summary>
    bool downloadFailed;

    public override void onBegin()
    {
        startTask(LoadTxtData(URL));
        newVersionAvailable.setActiveFlag(false);
    }

#pragma warning disable IDE1006 // the game's design names this routine so
    Task LoadTxtData(string url) => new(download(url));
#pragma warning restore IDE1006

    IEnumerable<Wait> download(string url)
    {
        // A deployment without a version file has the check off: no download, and no version is found.
        if (url.Length == 0)
        {
            downloadFailed = true;
            CheckVersion();
            yield break;
        }
        var d = startDownload(url);
        yield return waitForDownload(d);
        latestVersion = d.downloadText;
        downloadFailed = d.error is not null;
        CheckVersion();
    }

    /// <summary>Letters of the version the notice's line holds beside its words, in the font's widest letter.</summary>
    public const int MaxLetters = 24;

    public void CheckVersion()
    {
        newVersionAvailable.setActiveFlag(!downloadFailed && CurVersion != latestVersion);
        myText.setText("Latest Version  " + shown(latestVersion) + "  is avialable Update your App Now");
        logLine("CurVersion: " + CurVersion + " Latest Version: " + latestVersion);
    }

    static string shown(string published)
    {
        foreach (var line in published.Split('\n', '\r'))
        {
            var text = line.Trim();
            if (text.Length == 0) continue;
            if (text.Length <= MaxLetters) return text;
            // Never half a surrogate pair before the ellipsis.
            int keep = char.IsHighSurrogate(text[MaxLetters - 1]) ? MaxLetters - 1 : MaxLetters;
            return text[..keep] + "…";
        }
        return "";
    }

    public void OpenURL(string url) => openLink(url);
}
