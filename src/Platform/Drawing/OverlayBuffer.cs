namespace Pebblonia.Platform;

/// <summary>
/// The labels that the overlay pass of one frame asked for. The previous frame's labels are kept, so a backend
/// can tell whether the overlay changed and needs drawing.
/// </summary>
public sealed class OverlayBuffer
{
    List<OverlayLabel> current = new();
    List<OverlayLabel> previous = new();

    public IReadOnlyList<OverlayLabel> labels => current;

    internal void beginPass()
    {
        (previous, current) = (current, previous);
        current.Clear();
    }

    internal void add(Rect box, string text, OverlayStyle style) =>
        current.Add(new OverlayLabel(box, text, style.textColour, style.fontSize, style.alignment));

    /// <summary>Whether this frame's labels differ from the last frame's.</summary>
    public bool changed
    {
        get
        {
            if (current.Count != previous.Count) return true;
            for (int i = 0; i < current.Count; i++)
                if (current[i] != previous[i]) return true;
            return false;
        }
    }
}
