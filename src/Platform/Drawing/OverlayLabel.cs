namespace Pebblonia.Platform;

/// <summary>One label drawn in the overlay pass, in window pixels with the origin at the top-left.</summary>
public readonly record struct OverlayLabel(Rect box, string text, Rgba colour, int fontSize, TextAnchor alignment);
