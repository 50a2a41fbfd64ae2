namespace Pebblonia.Game;

/// <summary>
/// The desktop's share sheet: the chooser's title, the start of the text, and where it can go. The targets are the
/// clipboard and an e-mail (a mail link with the subject and the text). Copying says so on its button, and the sheet
/// closes by itself a moment later. Closing it in any way returns to the game.
/// </summary>
public sealed class ShareSheet : Sheet
{
    /// <summary>What the clipboard button reads once the text is on the clipboard.</summary>
    public const string CopiedText = "Copied!";

    /// <summary>How long the sheet stays up saying so.</summary>
    public const double CopiedSeconds = 2;

    readonly string title;
    readonly string subject;
    readonly string text;
    PushButton clipboard = null!;

    double copiedAt = double.NaN;

    public ShareSheet(string title, string subject, string text)
    {
        this.title = title;
        this.subject = subject;
        this.text = text;
    }

    public override string name => "share-sheet";

    /// <summary>The mail link the "E-mail" target opens.</summary>
    public string mailLink => "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(text);

    protected override void build()
    {
        layout(name);
        part<TextLabel>("panel/title").setText(title);
        part<TextLabel>("panel/subject").setText(subject);
        part<TextLabel>("panel/preview").setText(preview(text));
        clipboard = button("panel/clipboard", copy);
        button("panel/email", mail);
        button("panel/cancel", close, escapes: true);
    }

    /// <summary>The first two lines of the text, so the parent sees what is shared.</summary>
    static string preview(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return string.Join('\n', lines.Take(2).Select(l => l.Length > 60 ? l[..57] + "..." : l));
    }

    void copy()
    {
        engine.copyToClipboard(subject + "\n" + text);
        clipboard.setText(CopiedText);
        copiedAt = now;
    }

    protected override void update(double now)
    {
        if (double.IsNaN(copiedAt)) return;
        if (now - copiedAt >= CopiedSeconds - Engine.TimeEpsilon) close();
        else needFrameAt(copiedAt + CopiedSeconds);
    }

    void mail()
    {
        close();
        engine.sendOut(mailLink);
    }
}
