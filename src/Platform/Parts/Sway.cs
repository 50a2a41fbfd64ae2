namespace Pebblonia.Platform;

/// <summary>
/// A small looping movement of what a node draws (a pointing hand that nudges towards its target, say). It moves
/// only the drawing, never the node: positions, hit areas and scripts see the node where it is.
/// </summary>
public sealed class Sway : Part
{
    /// <summary>Of each period a carry spends this much on the way, the rest resting at the far end.</summary>
    const double CarryShare = 0.7;

    public Sway(Vec2 reach, float period, bool carry = false)
    {
        this.reach = reach;
        this.period = period;
        this.carry = carry;
    }

    /// <summary>How far the drawing moves away from the node and back, in local units.</summary>
    public Vec2 reach { get; }

    /// <summary>Seconds for one movement out and back.</summary>
    public float period { get; }

    /// <summary>
    /// Out along <see cref="reach"/> only, rest there, then start again from the node: a hand that shows a drag
    /// from a piece's home to its place, never one that drags it back.
    /// </summary>
    public bool carry { get; }

    /// <summary>The drawing's offset at a time: out along <see cref="reach"/> and back, easing at both ends.</summary>
    public Vec2 offsetAt(double time)
    {
        if (carry)
        {
            double t = time / period;
            double along = Math.Min(1.0, (t - Math.Floor(t)) / CarryShare);
            return reach * (float)(0.5 - 0.5 * Math.Cos(Math.PI * along));
        }
        float phase = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * time / period));
        return reach * phase;
    }
}
