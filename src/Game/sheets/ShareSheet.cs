namespace Pebblonia.Game;

/// <summary>
/// The desktop's share sheet: the chooser's title, the start of the text, and where it can go. The targets are the
/// clipboard and an e-mail (a mail link with the subject and the text). Closing it in any way returns to the game.
/// </summary>
public sealed class ShareSheet : Sheet
{
    readonly string title;
    readonly string subject;
    readonly string text;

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
        backdrop(Dim);
        var panel = picture(root, "panel", new Vec2(0, -0.4f), "pictures/card.png", new Vec2(10f, 6.6f), new Rgba(1f, 1f, 1f));
        label(panel, "title", new Vec2(0, 2.4f), title, 0.5f, Ink);
        label(panel, "subject", new Vec2(0, 1.75f), subject, 0.42f, Blue);
        label(panel, "preview", new Vec2(0, 0.85f), preview(text), 0.3f, Grey);
        button(panel, "clipboard", new Vec2(-2.4f, -0.75f), new Vec2(4.2f, 1f), "Copy to clipboard", Blue, copy, 0.42f);
        button(panel, "email", new Vec2(2.4f, -0.75f), new Vec2(4.2f, 1f), "E-mail", Green, mail, 0.42f);
        button(panel, "cancel", new Vec2(0, -2.2f), new Vec2(3f, 0.9f), "Cancel", Grey, close, 0.42f);
    }

    /// <summary>The first two lines of the text, so the parent sees what is shared.</summary>
    static string preview(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return string.Join('\n', lines.Take(2).Select(l => l.Length > 60 ? l[..57] + "..." : l));
    }

    void copy()
    {
        close();
        engine.copyToClipboard(subject + "\n" + text);
    }

    void mail()
    {
        close();
        engine.sendOut(mailLink);
    }
}
