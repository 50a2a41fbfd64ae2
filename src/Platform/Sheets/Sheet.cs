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

    /// <summary>
    /// Whether the sheet covers the game: presses go to it only, and scripts see the window's focus as lost. A sheet
    /// that is not modal (a banner) belongs with the scene: while a pop-up of the scene is up, it takes no press.
    /// </summary>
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

    /// <summary>The button Escape (or a gamepad's B) presses while this is the top sheet: its "Not now", Cancel or close.</summary>
    protected internal PushButton? escape { get; private set; }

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

    /// <summary>From <see cref="update"/>: a frame must run by this frame time, for the sheet's own timer (<see cref="Engine.needFrameAt"/>).</summary>
    protected void needFrameAt(double time) => engine.needFrameAt(time);

    /// <summary>
    /// Builds nodes under <see cref="root"/> from a layout file, <c>assets/sheets/NAME.json</c>: nodes as in a scene
    /// file, placed in world units of the design area (16 × 9, origin at the centre, y up). A sheet may build from
    /// several files, and finds what it fills in or listens to by path.
    /// </summary>
    protected void layout(string name) => engine.buildLayout(name, root);

    /// <summary>A node the layout built, by its path below the sheet's root ("panel/ok").</summary>
    protected SceneNode at(string path) =>
        engine.sheets.layer.nodeAt(root.path + "/" + path) ?? throw new SceneFileException(name + ".json", path, null, "is missing from the sheet's layout");

    /// <summary>The first part of a kind on a node the layout built.</summary>
    protected T part<T>(string path) where T : Part =>
        at(path).firstAttached<T>() ?? throw new SceneFileException(name + ".json", path, null, $"has no {typeof(T).Name}");

    /// <summary>The button at a path, with a click handler added; the sheet's <see cref="escape"/> when it <paramref name="escapes"/>.</summary>
    protected PushButton button(string path, Action onClick, bool escapes = false)
    {
        var b = part<PushButton>(path);
        b.addClickHandler(onClick);
        if (escapes) escape = b;
        return b;
    }
}
