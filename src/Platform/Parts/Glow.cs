namespace Pebblonia.Platform;

/// <summary>
/// A picture drawn over a node's own pictures (under its children) only while the glow is lit: a target lights up while the piece held
/// over it would snap there if let go.
/// </summary>
public sealed class Glow : Part
{
    public Glow(string image, Vec2 size, Rgba tint) => picture = new Picture(image, size, tint);

    /// <summary>What is drawn while lit, centred on the node.</summary>
    public Picture picture { get; }

    public bool lit { get; private set; }

    public void light(bool on)
    {
        if (lit == on) return;
        lit = on;
        touch();
    }
}
