namespace Pebblonia.Platform;

/// <summary>One live particle of a burst, in world units.</summary>
public struct Particle
{
    public Vec2 position;
    public Vec2 velocity;
    public float age;
    public float life;
    public float size;
    public float rotation;
    public float spin;
    public Rgba colour;
    public BurstShape shape;

    /// <summary>1 at birth, falling to 0 over the last half of its life.</summary>
    public readonly float alpha => age < life * 0.5f ? 1f : MathF.Max(0f, 2f * (1f - age / life));
}
