namespace Pebblonia.Platform;

/// <summary>
/// The main camera: a fixed design area of world units (y up, origin at its centre) scaled to fit the window,
/// with letterbox bars on the longer side. A world position therefore means the same place at any window size.
/// While a banner is shown, its strip along the top or bottom edge is kept out: the design area is fitted into the
/// rest of the window, so nothing of a scene lies under the banner.
/// </summary>
public sealed class Camera
{
    public Camera(float designWidth, float designHeight)
    {
        this.designWidth = designWidth;
        this.designHeight = designHeight;
        resize(1280, 720);
    }

    public float designWidth { get; }
    public float designHeight { get; }
    public int windowWidth { get; private set; }
    public int windowHeight { get; private set; }

    /// <summary>Window pixels along the top edge kept for a banner.</summary>
    public int stripTop { get; private set; }

    /// <summary>Window pixels along the bottom edge kept for a banner.</summary>
    public int stripBottom { get; private set; }

    /// <summary>Window pixels per world unit.</summary>
    public float pixelsPerUnit { get; private set; }

    /// <summary>Top-left corner of the design area in window pixels.</summary>
    public Vec2 origin { get; private set; }

    /// <summary>Counts the changes of size or strips, so what is laid out in window pixels knows to follow.</summary>
    public int version { get; private set; }

    /// <summary>The design area in window pixels.</summary>
    public Rect designRect => new(origin.x, origin.y, designWidth * pixelsPerUnit, designHeight * pixelsPerUnit);

    /// <summary>The part of the window the design area is fitted into: all of it but the banner strips.</summary>
    public Rect viewport => new(0f, stripTop, windowWidth, windowHeight - stripTop - stripBottom);

    /// <summary>A new window size; the strips stay as they were.</summary>
    public void resize(int width, int height) => resize(width, height, stripTop, stripBottom);

    public void resize(int width, int height, int top, int bottom)
    {
        windowWidth = Math.Max(width, 1);
        windowHeight = Math.Max(height, 1);
        // The strips never take the whole window: the scene keeps at least half of its height.
        int half = windowHeight / 2;
        stripTop = Math.Clamp(top, 0, half);
        stripBottom = Math.Clamp(bottom, 0, half);
        int free = Math.Max(windowHeight - stripTop - stripBottom, 1);
        pixelsPerUnit = MathF.Min(windowWidth / designWidth, free / designHeight);
        origin = new Vec2((windowWidth - designWidth * pixelsPerUnit) * 0.5f, stripTop + (free - designHeight * pixelsPerUnit) * 0.5f);
        version++;
    }

    public Vec3 screenToWorld(Vec3 screen) => new(
        (screen.x - origin.x) / pixelsPerUnit - designWidth * 0.5f,
        designHeight * 0.5f - (screen.y - origin.y) / pixelsPerUnit,
        0f);

    public Vec2 worldToScreen(Vec3 world) => new(
        origin.x + (world.x + designWidth * 0.5f) * pixelsPerUnit,
        origin.y + (designHeight * 0.5f - world.y) * pixelsPerUnit);
}
