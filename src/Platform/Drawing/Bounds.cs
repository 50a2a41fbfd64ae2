namespace Pebblonia.Platform;

/// <summary>Rectangles of window pixels for redrawing: whole pixels, never negative in size.</summary>
public static class Bounds
{
    /// <summary>The whole pixels a box of this size centred here touches.</summary>
    public static Rect around(Vec2 centre, float width, float height)
    {
        float left = MathF.Floor(centre.x - width * 0.5f), top = MathF.Floor(centre.y - height * 0.5f);
        return new Rect(left, top, MathF.Ceiling(centre.x + width * 0.5f) - left, MathF.Ceiling(centre.y + height * 0.5f) - top);
    }

    /// <summary>The part of <paramref name="r"/> inside <paramref name="within"/>; empty (zero size) when they do not meet.</summary>
    public static Rect cut(Rect r, Rect within)
    {
        float left = MathF.Max(r.x, within.x), top = MathF.Max(r.y, within.y);
        float right = MathF.Min(r.x + r.width, within.x + within.width), bottom = MathF.Min(r.y + r.height, within.y + within.height);
        return right > left && bottom > top ? new Rect(left, top, right - left, bottom - top) : default;
    }

    public static bool isEmpty(Rect r) => r.width <= 0 || r.height <= 0;

    /// <summary>Whether <paramref name="r"/> lies wholly within <paramref name="outer"/>.</summary>
    public static bool inside(Rect r, Rect outer) =>
        r.x >= outer.x && r.y >= outer.y && r.x + r.width <= outer.x + outer.width && r.y + r.height <= outer.y + outer.height;

    public static bool overlap(Rect a, Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    public static Rect union(Rect a, Rect b)
    {
        if (isEmpty(a)) return b;
        if (isEmpty(b)) return a;
        float left = MathF.Min(a.x, b.x), top = MathF.Min(a.y, b.y);
        return new Rect(left, top, MathF.Max(a.x + a.width, b.x + b.width) - left, MathF.Max(a.y + a.height, b.y + b.height) - top);
    }

    /// <summary>The design area in whole window pixels: where the scene is drawn, the letterbox bars outside it.</summary>
    public static Rect designArea(Camera camera)
    {
        float ppu = camera.pixelsPerUnit;
        var o = camera.origin;
        return new Rect(MathF.Round(o.x), MathF.Round(o.y), MathF.Round(camera.designWidth * ppu), MathF.Round(camera.designHeight * ppu));
    }

    public static float area(Rect r) => isEmpty(r) ? 0 : r.width * r.height;
}
