namespace Pebblonia.Platform;

/// <summary>A burst of particles that fly out of the node and fade.</summary>
public sealed class BurstEffect : Part
{
    internal Engine? engine;

    public BurstEffect(BurstShape shape, int count, float speed, float lifetime, float size, Rgba[] colours, bool playOnBegin = false)
    {
        this.playOnBegin = playOnBegin;
        this.shape = shape;
        this.count = count;
        this.speed = speed;
        this.lifetime = lifetime;
        this.size = size;
        this.colours = colours;
    }

    public BurstShape shape { get; }
    public int count { get; }
    /// <summary>World units per second at launch.</summary>
    public float speed { get; }
    /// <summary>Seconds each particle lives.</summary>
    public float lifetime { get; }
    /// <summary>Particle size in world units.</summary>
    public float size { get; }
    public Rgba[] colours { get; }

    /// <summary>Plays by itself when its node is first active (confetti over a panel, say).</summary>
    public bool playOnBegin { get; }

    /// <summary>Starts a new burst at the node's current world position.</summary>
    public void play() => engine?.playBurst(this);
}
