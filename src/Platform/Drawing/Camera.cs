namespace Pebblonia.Platform;

/// <summary>
/// The main camera: a fixed design area of world units (y up, origin at its centre) scaled to fit the window,
/// with letterbox bars on the longer side. A world position therefore means the same place at any window size.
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

    /// <summary>Window pixels per world unit.</summary>
    public float pixelsPerUnit { get; private set; }

    /// <summary>Top-left corner of the design area in window pixels.</summary>
    public Vec2 origin { get; private set; }

    public void resize(int width, int height)
    {
        windowWidth = Math.Max(width, 1);
        windowHeight = Math.Max(height, 1);
        pixelsPerUnit = MathF.Min(windowWidth / designWidth, windowHeight / designHeight);
        origin = new Vec2((windowWidth - designWidth * pixelsPerUnit) * 0.5f, (windowHeight - designHeight * pixelsPerUnit) * 0.5f);
    }

    public Vec3 screenToWorld(Vec3 screen) => new(
        (screen.x - origin.x) / pixelsPerUnit - designWidth * 0.5f,
        designHeight * 0.5f - (screen.y - origin.y) / pixelsPerUnit,
        0f);

    public Vec2 worldToScreen(Vec3 world) => new(
        origin.x + (world.x + designWidth * 0.5f) * pixelsPerUnit,
        origin.y + (designHeight * 0.5f - world.y) * pixelsPerUnit);
}
