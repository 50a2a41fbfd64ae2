namespace Pebblonia.Platform;

/// <summary>An image drawn centred on its node, <see cref="size"/> world units across before the node's scale.</summary>
public sealed class Picture : Part
{
    public Picture(string image, Vec2 size, Rgba tint)
    {
        this.image = image;
        this.size = size;
        this.tint = tint;
    }

    /// <summary>Path below the assets folder, such as "pictures/apple.png".</summary>
    public string image { get; private set; }
    public Vec2 size { get; }
    public Rgba tint { get; }

    /// <summary>Shows another image in the same place and size (an advertisement's picture, say).</summary>
    public void show(string other)
    {
        if (image == other) return;
        image = other;
        touch();
    }

    public override Look look => new(image, null, tint);
}
