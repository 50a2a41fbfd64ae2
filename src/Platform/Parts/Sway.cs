namespace Pebblonia.Platform;

/// <summary>
/// A small looping movement of what a node draws (a pointing hand that nudges towards its target, say). It moves
/// only the drawing, never the node: positions, hit areas and scripts see the node where it is.
/// </summary>
public sealed class Sway : Part
{
    public Sway(Vec2 reach, float period)
    {
        this.reach = reach;
        this.period = period;
    }

    /// <summary>How far the drawing moves away from the node and back, in local units.</summary>
    public Vec2 reach { get; }

    /// <summary>Seconds for one movement out and back.</summary>
    public float period { get; }

    /// <summary>The drawing's offset at a time: out along <see cref="reach"/> and back, easing at both ends.</summary>
    public Vec2 offsetAt(double time)
    {
        float phase = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * time / period));
        return reach * phase;
    }
}
