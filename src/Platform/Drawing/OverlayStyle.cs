namespace Pebblonia.Platform;

/// <summary>How an overlay label looks. Defaults: white text, size 16, upper left.</summary>
public sealed class OverlayStyle
{
    /// <summary>Text colour in the normal state.</summary>
    public Rgba textColour = Rgba.white;
    public int fontSize = 16;
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>The share of its size that a label's text keeps clear of its box's edges, as a label style's padding does.</summary>
    public const float Padding = 0.25f;
}
