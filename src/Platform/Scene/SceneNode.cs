namespace Pebblonia.Platform;

/// <summary>
/// An object of the current scene's hierarchy. A node has a local position and scale relative to its parent
/// (there is no rotation), attached parts (picture, hit area, sounds, ...), scripts, and ordered children.
/// </summary>
public sealed class SceneNode
{
    internal readonly List<SceneNode> children = new();
    internal readonly List<Part> parts = new();
    internal readonly List<NodeScript> scripts = new();
    internal readonly Scene scene;
    Vec3 local;
    Vec3 scale = Vec3.one;
    bool active;
    internal double removeAt = double.NaN;
    internal bool removed;
    internal bool partsBegun;
    string? cachedPath;

    /// <summary>Where a glide of the drawing starts, from the node, in world units; and its start in frame time.</summary>
    Vec3 glideOffset;
    double glideStart = double.NaN;

    /// <summary>Seconds a drawing takes to glide to its node.</summary>
    public const float GlideSeconds = 0.25f;

    internal SceneNode(Scene scene, string name, SceneNode? parent, bool active)
    {
        this.scene = scene;
        this.name = name;
        this.parent = parent;
        this.active = active;
    }

    public string name { get; }
    public SceneNode? parent { get; }

    /// <summary>Path from the scene root, for logs and scene files: "pieces/apple".</summary>
    public string path => cachedPath ??= parent?.parent is null ? name : parent.path + "/" + name;

    /// <summary>The node's own active flag, whatever its ancestors'.</summary>
    public bool activeSelf => active;

    /// <summary>Whether this node and all its ancestors are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.parent)
                if (!n.active) return false;
            return !removed;
        }
    }

    /// <summary>Switches the node on or off. An inactive node and everything under it get no drawing, hooks, presses or clicks.</summary>
    public void setActiveFlag(bool active)
    {
        if (this.active == active) return;
        this.active = active;
        if (active) scene.beginPending = true;
        scene.touch();
        scene.engine?.traceActive(this, active);
    }

    public Vec3 localPosition
    {
        get => local;
        set { if (local != value) { local = value; scene.touch(); } }
    }

    public Vec3 localScale
    {
        get => scale;
        set { if (scale != value) { scale = value; scene.touch(); } }
    }

    /// <summary>The product of this node's and its ancestors' scales.</summary>
    public Vec3 worldScale => parent is null ? scale : Vec3.scale(parent.worldScale, scale);

    /// <summary>World position; setting it moves the node at once.</summary>
    public Vec3 worldPosition
    {
        get => parent is null ? local : parent.worldPosition + Vec3.scale(parent.worldScale, local);
        set
        {
            if (parent is null) { localPosition = value; return; }
            Vec3 origin = parent.worldPosition, s = parent.worldScale, d = value - origin;
            localPosition = new Vec3(d.x / s.x, d.y / s.y, d.z / s.z);
        }
    }

    /// <summary>
    /// Whether the node is a pop-up of its scene: while it is active, presses reach only it and what lies under it,
    /// and no sheet but a modal one (a banner is not) takes a press either.
    /// </summary>
    public bool modal { get; private set; }

    /// <summary>The button of a pop-up that Escape (or a gamepad's B) presses: its No.</summary>
    public PushButton? escapeButton { get; internal set; }

    internal void makeModal()
    {
        if (modal) return;
        modal = true;
        scene.popups.Add(this);
    }

    public int childCount => children.Count;

    /// <summary>The scripts attached to this node, in attachment order.</summary>
    public IReadOnlyList<NodeScript> attachedScripts => scripts;

    /// <summary>Direct child by 0-based position, in scene order.</summary>
    public SceneNode childAt(int index) => children[index];

    /// <summary>The first attached part or script of the given kind, or null.</summary>
    public T? firstAttached<T>() where T : class
    {
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is T part) return part;
        for (int i = 0; i < scripts.Count; i++)
            if (scripts[i] is T script) return script;
        return null;
    }

    /// <summary>All attached parts of the given kind, in attachment order.</summary>
    public T[] allAttached<T>() where T : Part
    {
        int count = 0;
        for (int i = 0; i < parts.Count; i++) if (parts[i] is T) count++;
        var found = new T[count];
        count = 0;
        for (int i = 0; i < parts.Count; i++) if (parts[i] is T part) found[count++] = part;
        return found;
    }

    /// <summary>
    /// Removes the node after a delay in seconds of frame time. A further request while one is pending
    /// does not postpone it: the first request wins.
    /// </summary>
    public void removeAfter(float seconds)
    {
        if (!double.IsNaN(removeAt) || removed) return;
        removeAt = scene.frameTime + seconds;
        scene.scheduleRemoval(this);
    }

    /// <summary>
    /// Shows the node's drawing gliding from a world point to the node in <see cref="GlideSeconds"/>, easing in. Only
    /// the drawing moves: the node is where it is at once, so hit areas and scripts see it there.
    /// </summary>
    public void glideFrom(Vec3 worldFrom)
    {
        var d = worldFrom - worldPosition;
        if (d.x == 0 && d.y == 0) return;
        glideOffset = new Vec3(d.x, d.y, 0f);
        if (!gliding) scene.gliders.Add(this);
        glideStart = scene.frameTime;
        scene.touch();
    }

    /// <summary>The drawing is where the node is from now on (a piece picked up again on its way home).</summary>
    internal void stopGlide() => glideStart = double.NaN;

    /// <summary>Whether the drawing is on its way to the node.</summary>
    public bool gliding => !double.IsNaN(glideStart);

    /// <summary>How far from the node its drawing is at a time, in world units: the glide's start easing out to nothing.</summary>
    public Vec3 glideOffsetAt(double time)
    {
        if (!gliding) return default;
        float t = (float)Math.Clamp((time - glideStart) / GlideSeconds, 0, 1);
        float left = (1 - t) * (1 - t) * (1 - t);
        return new Vec3(glideOffset.x * left, glideOffset.y * left, 0f);
    }

    /// <summary>Ends a glide whose time is up; true when it ended.</summary>
    internal bool endGlide(double now)
    {
        if (gliding && now < glideStart + GlideSeconds - Engine.TimeEpsilon) return false;
        glideStart = double.NaN;
        return true;
    }

    internal void attach(Part part)
    {
        part.node = this;
        parts.Add(part);
    }

    internal void attach(NodeScript script)
    {
        script.node = this;
        scripts.Add(script);
    }

    internal SceneNode addChild(string name, bool active)
    {
        var child = new SceneNode(scene, name, this, active);
        children.Add(child);
        return child;
    }

    /// <summary>The child with this exact name, or null.</summary>
    internal SceneNode? child(string childName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].name == childName) return children[i];
        return null;
    }

    /// <summary>Whether this node is the given one or lies anywhere under it.</summary>
    public bool isInside(SceneNode ancestor)
    {
        for (var n = this; n is not null; n = n.parent)
            if (n == ancestor) return true;
        return false;
    }

    public override string ToString() => path;
}
