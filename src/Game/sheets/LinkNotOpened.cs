namespace Pebblonia.Game;

/// <summary>
/// Shown when the system could not open a link a grown-up let out (no browser, no mail program): a calm word, the
/// address in small text so it can be typed on another device, and an OK.
/// </summary>
public sealed class LinkNotOpened : Sheet
{
    /// <summary>Characters on one line of the address: the widest letters of the font still fit the card at this many.</summary>
    public const int LineLength = 40;

    /// <summary>Lines of address at most; a longer one ends with "...".</summary>
    public const int MostLines = 3;

    public LinkNotOpened(string url)
    {
        bool mail = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase);
        message = mail ? "The mail program could not be\nopened on this computer." : "This page could not be opened\non this computer.";
        address = lines(mail ? mailAddress(url) : url);
    }

    public override string name => "link-not-opened";

    public string message { get; }

    /// <summary>The address as the sheet shows it, broken into lines; empty for a mail link without an address.</summary>
    public string address { get; }

    protected override void build()
    {
        layout(name);
        part<TextLabel>("panel/message").setText(message);
        part<TextLabel>("panel/address").setText(address);
        button("panel/ok", close, escapes: true);
    }

    protected override void submit() => close();

    /// <summary>The one address of a mail link, without its subject and body (the share sheet's has none).</summary>
    static string mailAddress(string url)
    {
        string rest = url["mailto:".Length..];
        int q = rest.IndexOf('?');
        return Uri.UnescapeDataString(q < 0 ? rest : rest[..q]);
    }

    /// <summary>Breaks the address after a '/', '?', '&amp;' or '.' where one is near the end of a line, anywhere else otherwise.</summary>
    static string lines(string text)
    {
        var shown = new List<string>();
        int at = 0;
        while (at < text.Length && shown.Count < MostLines)
        {
            int end = Math.Min(text.Length, at + LineLength);
            if (end < text.Length)
            {
                int mark = text.LastIndexOfAny(['/', '?', '&', '.'], end - 1, end - at);
                if (mark >= at + LineLength / 2) end = mark + 1;
            }
            shown.Add(text[at..end]);
            at = end;
        }
        if (at < text.Length) shown[^1] = shown[^1][..Math.Min(shown[^1].Length, LineLength - 3)] + "...";
        return string.Join('\n', shown);
    }
}
