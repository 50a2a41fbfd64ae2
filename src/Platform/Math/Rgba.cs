/*
 * Holds a colour as four floats and reads one from hex text, turning each pair of digits into a
 * byte and dividing it by 255.
 */
namespace Pebblonia.Platform;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Rgba(float r, float g, float b, float a = 1f)
{
    public static readonly Rgba white = new(1f, 1f, 1f);
    public static readonly Rgba black = new(0f, 0f, 0f);
    public static readonly Rgba ink = new(0.17f, 0.19f, 0.27f);

    public Rgba withAlpha(float alpha) => this with { a = alpha };

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns false for anything else.</summary>
    public static bool tryParse(string text, out Rgba colour)
    {
        colour = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        Span<byte> c = stackalloc byte[4];
        // Alpha stays 255, fully opaque, when the text has no fourth pair.
        c[3] = 255;
        // Seven characters give three passes, nine give four: "#FF8000" yields 255, 128, 0. A bad
        // pair leaves the colour at default.
        for (int i = 0; i < (text.Length - 1) / 2; i++)
            if (!byte.TryParse(text.AsSpan(1 + 2 * i, 2), System.Globalization.NumberStyles.HexNumber, null, out c[i])) return false;
        colour = new Rgba(c[0] / 255f, c[1] / 255f, c[2] / 255f, c[3] / 255f);
        return true;
    }
}
