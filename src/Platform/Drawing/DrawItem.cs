namespace Pebblonia.Platform;

/// <summary>
/// One visible part with its node's world placement, in drawing order. <see cref="bounds"/> (window pixels, every
/// pixel the drawing may touch) and <see cref="look"/> are what the window compares between frames: a drawing whose
/// bounds and look are unchanged shows the same pixels, so whatever else changes the drawing's own appearance
/// (a glow, an offset) belongs in one of them.
/// </summary>
public readonly record struct DrawItem(Part part, Vec3 position, Vec3 scale, Rect bounds, Look look)
{
    /// <summary>Fully transparent: nothing to draw, and nothing to redraw when it changes.</summary>
    public bool hidden => part switch
    {
        Picture or TextLabel => look.colour.a <= 0f,
        PushButton => look.colour.a <= 0f && string.IsNullOrEmpty(look.text),
        _ => false,
    };

    /// <summary>The same drawing showing the same pixels as <paramref name="other"/>.</summary>
    public bool sameAs(in DrawItem other) =>
        part == other.part && bounds == other.bounds && look == other.look
        && scale.x < 0 == other.scale.x < 0 && scale.y < 0 == other.scale.y < 0;
}
