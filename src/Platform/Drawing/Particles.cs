/*
 * Simulates burst particles: emit appends new ones, update ages, moves and removes them, and alive
 * exposes them for reading. The living fill the front of the array without gaps, and one counter
 * marks their end. Removal moves the last one into the gap, so order is not kept.
 */
namespace Pebblonia.Platform;

/// <summary>
/// Every burst particle of the scene in one fixed array, so effects never allocate while they play.
/// Particles fly out, slow down, fall a little and fade.
/// </summary>
public sealed class Particles
{
    public const int Capacity = 2048;
    const float Gravity = 3.5f;
    const float Drag = 1.6f;

    readonly Particle[] items = new Particle[Capacity];
    readonly Random random;
    int live;

    public Particles(int seed) => random = new Random(seed);

    public int count => live;
    /// <summary>
    /// A view of the array, not a copy: a later update changes its contents but not its length.
    /// </summary>
    public ReadOnlySpan<Particle> alive => items.AsSpan(0, live);

    public void emit(BurstEffect burst, Vec3 at)
    {
        var colours = burst.colours;
        // A full array drops the rest of the burst: with 2040 live, a burst of 20 adds 8.
        for (int i = 0; i < burst.count && live < Capacity; i++)
        {
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            float speed = burst.speed * (0.45f + 0.55f * (float)random.NextDouble());
            items[live++] = new Particle
            {
                position = new Vec2(at.x, at.y),
                velocity = new Vec2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed + burst.speed * 0.25f),
                life = burst.lifetime * (0.7f + 0.3f * (float)random.NextDouble()),
                size = burst.size * (0.6f + 0.4f * (float)random.NextDouble()),
                rotation = (float)(random.NextDouble() * 360),
                spin = (float)(random.NextDouble() * 360 - 180),
                colour = colours.Length == 0 ? Rgba.white : colours[random.Next(colours.Length)],
                shape = burst.shape,
            };
        }
    }

    public void update(float dt)
    {
        if (dt <= 0f) return;
        // Held at 0, so a step over 0.625 (1 / 1.6) cancels the old velocity instead of reversing
        // it.
        float slow = MathF.Max(0f, 1f - Drag * dt);
        // Runs backwards, so the particle moved into a freed slot has already had this step.
        for (int i = live - 1; i >= 0; i--)
        {
            ref var p = ref items[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                items[i] = items[--live];
                continue;
            }
            p.velocity = new Vec2(p.velocity.x * slow, p.velocity.y * slow - Gravity * dt);
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
        }
    }

    public void clear() => live = 0;
}
