namespace Pebblonia.Platform;

/// <summary>What one frame asked the window to draw again.</summary>
public sealed record FrameRedraw(long frame, RedrawKind kind, Rect[] rectangles, string? wholeBecause);
