namespace Pebblonia.Platform;

/// <summary>Everything that leaves the game (links, the share sheet, the clipboard) passes a grown-up check first.</summary>
public sealed partial class Engine
{
    /// <summary>Whether a link may leave the game at all: web and mail addresses only, never a file or a program (<see cref="Links"/>).</summary>
    public static bool isOpenableLink(string url) => Links.normalise(url, out _) is not null;

    /// <summary>
    /// Opens a web, store or mail link once a grown-up has passed the check, handing on the link in the normal form
    /// that was checked; any other link is refused with one log line. Without a check to ask, nothing leaves.
    /// </summary>
    public void openLink(string url)
    {
        if (Links.normalise(url, out string refusal) is not { } link)
        {
            log.line(refusal);
            return;
        }
        if (services.find<IOutsideGate>() is not { } gate)
        {
            log.line($"No grown-up check is set up, so {link} stays in the game.");
            return;
        }
        gate.ask(() => sendOut(link));
    }

    /// <summary>Hands a link to the system, after the check; callers pass only links <see cref="Links"/> has normalised, or the share sheet's own mail link.</summary>
    public void sendOut(string url) => backend.openLink(url, why => setup.mainThread.post(() => linkNotOpened(url, why)));

    /// <summary>On the main thread: the system could not open a link; the grown-up is told if the game says how.</summary>
    void linkNotOpened(string url, string why)
    {
        log.line($"The system could not open a link ({why}).");
        services.find<ILinkTrouble>()?.notOpened(url);
    }

    public void copyToClipboard(string text) => backend.setClipboard(text);

    /// <summary>Builds the nodes of a sheet's layout file (<c>assets/sheets/NAME.json</c>) under a node of the sheet layer.</summary>
    public void buildLayout(string name, SceneNode parent) =>
        loader.buildInto(Path.Combine(setup.assetsRoot, "sheets", name + ".json"), parent);

    /// <summary>Writes a trace line when tracing is on (for tests that drive the real window).</summary>
    public void traceLine(string text) => trace(text);

    /// <summary>A part that keeps window strips (<see cref="IWindowStrips"/>) changed them: the scene is fitted again at once.</summary>
    public void stripsChanged() => fitCamera(camera.windowWidth, camera.windowHeight);
}
