namespace Pebblonia.Platform;

/// <summary>Three 32-bit floats in world units.</summary>
public readonly record struct Vec3(float x, float y, float z)
{
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    /// <summary>Component-wise product, the way a parent's scale applies to a child's offset.</summary>
    public static Vec3 scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static readonly Vec3 one = new(1f, 1f, 1f);

    /// <summary>Narrowing drops z.</summary>
    public static explicit operator Vec2(Vec3 v) => new(v.x, v.y);

    public override string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}
