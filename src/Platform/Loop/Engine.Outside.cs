namespace Pebblonia.Platform;

/// <summary>Everything that leaves the game (links, the share sheet, the clipboard) passes a grown-up check first.</summary>
public sealed partial class Engine
{
    /// <summary>How this run's grown-up checks went; it outlives every scene.</summary>
    public GrownUpGuard grownUpChecks { get; } = new();

    /// <summary>Whether a link may leave the game at all: web and mail addresses only, never a file or a program (<see cref="Links"/>).</summary>
    public static bool isOpenableLink(string url) => Links.normalise(url, out _) is not null;

    /// <summary>
    /// Opens a web, store or mail link once a grown-up has passed the check, handing on the link in the normal form
    /// that was checked; any other link is refused with one log line. While a check is up, a further request is ignored.
    /// </summary>
    public void openLink(string url)
    {
        if (Links.normalise(url, out string refusal) is not { } link)
        {
            log.line(refusal);
            return;
        }
        askGrownUp(() => sendOut(link));
    }

    /// <summary>Shows the share sheet, behind the grown-up check.</summary>
    internal void share(string title, string subject, string text) =>
        askGrownUp(() => sheets.show(new ShareSheet(title, subject, text)));

    /// <summary>
    /// Runs <paramref name="passed"/> once the check is passed; nothing happens when it is refused. While checks rest
    /// after several failed ones, a calm word is shown instead and nothing is asked.
    /// </summary>
    public void askGrownUp(Action passed)
    {
        if (sheets.find<GrownUpCheck>() is not null || sheets.find<GrownUpPause>() is not null) return;
        if (grownUpChecks.paused(frameTime))
        {
            sheets.show(new GrownUpPause(grownUpChecks.secondsLeft(frameTime)));
            return;
        }
        var check = new GrownUpCheck(grownUpChecks, passed);
        sheets.show(check);
        traceCheck(check);
    }

    /// <summary>The number a check asks for, for tests that drive the real window.</summary>
    internal void traceCheck(GrownUpCheck check) => trace($"trace check {check.answer}");

    /// <summary>Hands a link to the system, after the check; callers pass only links <see cref="Links"/> has normalised, or the share sheet's own mail link.</summary>
    internal void sendOut(string url) => backend.openLink(url);

    internal void copyToClipboard(string text) => backend.setClipboard(text);
}
