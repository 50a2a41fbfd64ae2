namespace Pebblonia.Platform;

/// <summary>A part that keeps strips of the window along its top and bottom edges for itself (a banner).</summary>
public interface IWindowStrips
{
    /// <summary>The window pixels kept along the top and the bottom edge, for a window this high.</summary>
    (int top, int bottom) strips(int windowHeight);
}
