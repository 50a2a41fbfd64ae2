using System.Text;

namespace Pebblonia.Platform;

/// <summary>A box the child types into. A press on it takes the keyboard; a press elsewhere lets it go.</summary>
public sealed class TextField : Part
{
    string typed = "";
    string shown = "";
    bool hasFocus;

    public TextField(Vec2 size, float fontSize, string placeholder)
    {
        this.size = size;
        this.fontSize = fontSize;
        this.placeholder = placeholder;
    }

    public Vec2 size { get; }
    public float fontSize { get; }
    public string placeholder { get; }
    public bool focused => hasFocus;

    /// <summary>The button that Enter presses while this box has the keyboard, if its scene names one.</summary>
    public PushButton? enterPresses { get; internal set; }

    public override Look look => new(placeholder, typed, Rgba.white, fontSize, hasFocus ? 1 : 0);

    /// <summary>The typed text, unchanged: no trimming, no limit.</summary>
    public string currentText => typed;

    /// <summary>
    /// The typed text as the box shows it: letters the font cannot draw (emoji, other scripts) are left out, as on the
    /// menu's greeting, instead of standing there as question marks. Worked out once per change, not per frame.
    /// </summary>
    public string shownText => shown;

    /// <summary>Replaces the text, as if the child had typed it.</summary>
    public void setText(string value)
    {
        if (typed == value) return;
        typed = value;
        changed();
    }

    internal void setFocus(bool value)
    {
        if (hasFocus == value) return;
        hasFocus = value;
        touch();
    }

    internal void type(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty) return;
        typed = string.Concat(typed, chars);
        changed();
    }

    /// <summary>Removes the last character; a surrogate pair goes as one.</summary>
    public void backspace()
    {
        if (typed.Length == 0) return;
        int cut = typed.Length >= 2 && char.IsLowSurrogate(typed[^1]) && char.IsHighSurrogate(typed[^2]) ? 2 : 1;
        typed = typed[..^cut];
        changed();
    }

    void changed()
    {
        shown = drawable(typed);
        touch();
    }

    static string drawable(string text)
    {
        bool all = true;
        foreach (var rune in text.EnumerateRunes()) all &= FontLetters.has(rune.Value);
        if (all) return text;
        // A broken surrogate pair comes as the replacement character, which the font lacks.
        var kept = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
            if (FontLetters.has(rune.Value)) kept.Append(rune.ToString());
        return kept.ToString();
    }
}
