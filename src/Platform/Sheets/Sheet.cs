namespace Pebblonia.Platform;

/// <summary>
/// Something the game itself draws over the scene: a grown-up check, the share sheet, an advertisement. A sheet is
/// a small tree of ordinary nodes and parts on the sheet layer, so it is drawn and clicked like a scene, but it
/// survives scene changes. A modal sheet takes every press while it is up; the scene under it gets none.
/// </summary>
public abstract class Sheet
{
    internal SheetLayer? layer;
    Engine? owner;

    /// <summary>The sheet's top node on the layer; its name is the sheet's name.</summary>
    public SceneNode root { get; internal set; } = null!;

    public abstract string name { get; }

    /// <summary>The pictures sheets are made of, which a window can decode before the first sheet opens.</summary>
    public static readonly string[] pictures = ["pictures/white.png", "pictures/card.png"];

    /// <summary>Whether the sheet covers the game: presses go to it only, and scripts see the window's focus as lost.</summary>
    public virtual bool modal => true;

    public bool isOpen => layer is not null;

    /// <summary>Builds the sheet's nodes under <see cref="root"/>; called once, when it opens.</summary>
    protected internal abstract void build();

    /// <summary>Once per frame while open, after the scene's tasks: for timers such as a countdown.</summary>
    protected internal virtual void update(double now) { }

    /// <summary>The window changed size, or a banner strip came or went; a sheet placed in window pixels lays itself out again.</summary>
    protected internal virtual void cameraChanged() { }

    /// <summary>The Enter key, while this is the top sheet.</summary>
    protected internal virtual void submit() { }

    /// <summary>The text field that takes the keyboard when the sheet opens, if any.</summary>
    protected internal virtual TextField? keyboard => null;

    public void close()
    {
        if (layer is null) return;
        owner = layer.engine;
        layer.close(this);
    }

    /// <summary>Called once the sheet has left the layer.</summary>
    protected internal virtual void closed() { }

    /// <summary>The engine the sheet was shown on; still there once it has closed.</summary>
    protected Engine engine => owner ??= layer?.engine ?? throw new InvalidOperationException("the sheet was never shown");
    protected double now => engine.frameTime;

    // Builders: positions and sizes in world units of the design area (16 × 9, origin at the centre, y up).

    protected SceneNode node(SceneNode parent, string name, Vec2 at)
    {
        var n = parent.addChild(name, true);
        n.localPosition = (Vec3)at;
        return n;
    }

    /// <summary>A full-window dim that also catches every press outside the sheet's buttons.</summary>
    protected SceneNode backdrop(Rgba tint)
    {
        var n = node(root, "backdrop", default);
        n.attach(new Picture("pictures/white.png", new Vec2(400f, 400f), tint));
        n.attach(HitArea.Rectangle(new Vec2(400f, 400f)));
        return n;
    }

    protected SceneNode picture(SceneNode parent, string name, Vec2 at, string image, Vec2 size, Rgba tint)
    {
        var n = node(parent, name, at);
        n.attach(new Picture(image, size, tint));
        return n;
    }

    protected TextLabel label(SceneNode parent, string name, Vec2 at, string text, float size, Rgba colour)
    {
        var l = new TextLabel(text, size, colour);
        node(parent, name, at).attach(l);
        return l;
    }

    protected PushButton button(SceneNode parent, string name, Vec2 at, Vec2 size, string text, Rgba colour, Action onClick, float fontSize = 0.5f)
    {
        var b = new PushButton(size, text, fontSize, colour);
        b.addClickHandler(onClick);
        node(parent, name, at).attach(b);
        return b;
    }

    protected TextField field(SceneNode parent, string name, Vec2 at, Vec2 size, string placeholder, float fontSize = 0.6f)
    {
        var f = new TextField(size, fontSize, placeholder);
        node(parent, name, at).attach(f);
        return f;
    }

    public static readonly Rgba Dim = new(0.05f, 0.07f, 0.15f, 0.72f);
    public static readonly Rgba Ink = new(0.17f, 0.19f, 0.27f);
    // Deep enough for white text on a button and for small text on a light panel.
    public static readonly Rgba Green = new(0.18f, 0.49f, 0.2f);
    public static readonly Rgba Blue = new(0.08f, 0.4f, 0.75f);
    public static readonly Rgba Grey = new(0.37f, 0.42f, 0.48f);
    public static readonly Rgba Orange = new(0.77f, 0.24f, 0f);
}
