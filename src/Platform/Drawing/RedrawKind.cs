namespace Pebblonia.Platform;

public enum RedrawKind : byte
{
    /// <summary>The window shows this frame already.</summary>
    Nothing,

    /// <summary>Only <see cref="Redraw.rectangles"/> differ from what the window shows.</summary>
    Rectangles,

    /// <summary>Everything is drawn again.</summary>
    Whole,
}
