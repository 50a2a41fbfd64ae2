namespace Pebblonia.Game;

/// <summary>
/// The game's grown-up check in front of links, sharing and advertisers' pages: one check at a time, and while
/// checks rest after several failed ones, a calm word instead of a question. When the system then cannot open the
/// link, the grown-up is told so, with the address to type elsewhere.
/// </summary>
public sealed class GrownUpGate(Engine engine) : IOutsideGate, ILinkTrouble
{
    /// <summary>How this run's grown-up checks went; it outlives every scene.</summary>
    public GrownUpGuard checks { get; } = new();

    public bool ask(Action passed)
    {
        var sheets = engine.sheets;
        if (sheets.find<GrownUpCheck>() is not null || sheets.find<GrownUpPause>() is not null) return true;
        if (checks.paused(engine.frameTime)) return sheets.show(new GrownUpPause(checks.secondsLeft(engine.frameTime)));
        var check = new GrownUpCheck(checks, passed);
        if (!sheets.show(check)) return false;
        // The number a check asks for, for tests that drive the real window.
        engine.traceLine($"trace check {check.answer}");
        return true;
    }

    /// <summary>Shows the share sheet, behind the check; false when the check could not be shown.</summary>
    public bool share(string title, string subject, string text) =>
        ask(() => engine.sheets.show(new ShareSheet(title, subject, text)));

    /// <summary>One word at a time: a second failure while the sheet is up (a parent tapping again) shows no second one.</summary>
    public void notOpened(string url)
    {
        if (engine.sheets.find<LinkNotOpened>() is null) engine.sheets.show(new LinkNotOpened(url));
    }
}
