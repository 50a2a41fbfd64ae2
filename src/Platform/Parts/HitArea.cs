namespace Pebblonia.Platform;

/// <summary>The shape that catches presses: a rectangle or a circle around the node, in its local units.</summary>
public sealed class HitArea : Part
{
    HitArea(Vec2 size, float radius, Vec2 offset)
    {
        this.size = size;
        this.radius = radius;
        this.offset = offset;
    }

    public static HitArea rectangle(Vec2 size, Vec2 offset = default) => new(size, 0f, offset);
    public static HitArea circle(float radius, Vec2 offset = default) => new(default, radius, offset);

    public Vec2 size { get; }
    public float radius { get; }
    public Vec2 offset { get; }
    public bool isCircle => radius > 0f;

    /// <summary>Whether a world point lies in a box of the given local size centred on the node, edges included.</summary>
    internal static bool boxContains(SceneNode node, Vec2 size, Vec2 world)
    {
        Vec3 origin = node.worldPosition, s = node.worldScale;
        return MathF.Abs(world.x - origin.x) <= MathF.Abs(size.x * s.x) * 0.5f && MathF.Abs(world.y - origin.y) <= MathF.Abs(size.y * s.y) * 0.5f;
    }

    /// <summary>Whether a world point lies on the area, edges included.</summary>
    public bool contains(Vec2 world)
    {
        Vec3 origin = node.worldPosition, s = node.worldScale;
        float lx = (world.x - origin.x) / s.x - offset.x;
        float ly = (world.y - origin.y) / s.y - offset.y;
        if (isCircle) return lx * lx + ly * ly <= radius * radius;
        return MathF.Abs(lx) <= size.x * 0.5f && MathF.Abs(ly) <= size.y * 0.5f;
    }
}
