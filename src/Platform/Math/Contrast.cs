namespace Pebblonia.Platform;

/// <summary>How well two colours stand apart, as the web's accessibility guidelines measure it: 1 (the same) to 21 (black on white).</summary>
public static class Contrast
{
    public static float ratio(Rgba a, Rgba b)
    {
        float la = luminance(a), lb = luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance: the channels made linear and weighted as the eye sees them.</summary>
    public static float luminance(Rgba c) => 0.2126f * linear(c.r) + 0.7152f * linear(c.g) + 0.0722f * linear(c.b);

    static float linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
