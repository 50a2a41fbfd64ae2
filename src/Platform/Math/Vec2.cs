namespace Pebblonia.Platform;

/// <summary>Two 32-bit floats in world units (or pixels, where a member says so).</summary>
public readonly record struct Vec2(float x, float y)
{
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator *(Vec2 a, float k) => new(a.x * k, a.y * k);

    /// <summary>Widening sets z to 0.</summary>
    public static implicit operator Vec3(Vec2 v) => new(v.x, v.y, 0f);

    public override string ToString() => FormattableString.Invariant($"({x}, {y})");
}
