namespace Pebblonia.Game;

/// <summary>
/// Where a line of text centred at 0 ends on the right, measured from the game font's own advances and outline
/// boxes as the window draws it: for a control that sits just after a title whose words change (a child's name).
/// The font is read the first time it is asked.
/// </summary>
public sealed class TitleInk(string fontFile)
{
    FontMetrics? font;

    public float right(string line, float size)
    {
        font ??= new FontMetrics(fontFile);
        float scale = size / (font.ascent - font.descent);
        float pen = 0, ink = float.NegativeInfinity;
        foreach (char c in line) pen += advance(c);
        pen = -pen * scale / 2;
        foreach (char c in line)
        {
            var box = font.has(c) ? font.boxOf(c) : font.missing.box;
            if (box is { } b) ink = MathF.Max(ink, pen + b.xMax * scale);
            pen += advance(c) * scale;
        }
        return float.IsNegativeInfinity(ink) ? 0 : ink;
    }

    float advance(char c) => font!.has(c) ? font.advanceOf(c) : font.missing.advance;
}
