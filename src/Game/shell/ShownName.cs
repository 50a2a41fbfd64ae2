using System.Text;

namespace Pebblonia.Game;

/// <summary>
/// How a saved name is shown on the menu's greeting line. Letters the font cannot draw (emoji, other scripts) are left
/// out rather than shown as question marks, so a name in another script leaves just "Hello!"; breaks and runs of
/// spaces become one space; a name longer than the line holds is cut with an ellipsis, after a whole word where one
/// ends far enough along. The saved name is never changed.
/// </summary>
public static class ShownName
{
    /// <summary>Letters shown before the ellipsis: as many of the font's widest letters as fit the line at its size.</summary>
    public const int MaxLetters = 24;

    public static string of(string saved)
    {
        var shown = new StringBuilder(Math.Min(saved.Length, MaxLetters + 1));
        bool space = false;
        int letters = 0;
        // A broken surrogate pair comes as the replacement character, which the font lacks.
        foreach (var rune in saved.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune)) { space = shown.Length > 0; continue; }
            if (!FontLetters.has(rune.Value)) continue;
            if (letters + (space ? 1 : 0) >= MaxLetters) return cut(shown);
            if (space) { shown.Append(' '); letters++; space = false; }
            shown.Append((char)rune.Value);   // every letter of the font is a single UTF-16 unit
            letters++;
        }
        return shown.ToString();
    }

    /// <summary>The ellipsis after the last whole word, unless that leaves less than half the line; then after the last letter that fits.</summary>
    static string cut(StringBuilder shown)
    {
        var text = shown.ToString();
        int space = text.LastIndexOf(' ');
        return (space >= MaxLetters / 2 ? text[..space] : text) + "…";
    }
}
