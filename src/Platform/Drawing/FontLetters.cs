namespace Pebblonia.Platform;

/// <summary>
/// The letters the game font is drawn with: plain ASCII and Latin letters with accents, so names such as "Zoë" or
/// "Łucja" draw properly, and the few marks of punctuation the texts use. Text that may hold anything (a typed name)
/// is shown with only these, as the window draws any other letter as a question mark.
/// </summary>
public static class FontLetters
{
    static readonly int[] all = build();

    static int[] build()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2014, 0x00D7]);
        return list.ToArray();
    }

    /// <summary>A fresh copy of the list, in the order the font's atlas holds them.</summary>
    public static int[] codepoints() => (int[])all.Clone();

    public static bool has(int codepoint) => Array.IndexOf(all, codepoint) >= 0;
}
