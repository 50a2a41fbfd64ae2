namespace Pebblonia.Platform;

/// <summary>The nodes of one loaded scene. A scene change drops the whole object with its nodes, scripts and tasks.</summary>
public sealed class Scene
{
    readonly List<SceneNode> pendingRemovals = new();

    internal Scene(string name, int index, Engine? engine)
    {
        this.name = name;
        this.index = index;
        this.engine = engine;
        root = new SceneNode(this, "", null, true);
    }

    public string name { get; }

    /// <summary>Position in the scene list.</summary>
    public int index { get; }

    /// <summary>The invisible node above the scene's top-level nodes.</summary>
    public SceneNode root { get; }

    internal Engine? engine { get; }

    public Rgba background { get; internal set; } = new(0.75f, 0.9f, 1f);

    /// <summary>Grows whenever something visible changes, so a backend draws only when there is news.</summary>
    public int visualVersion { get; private set; }

    internal double frameTime => engine?.frameTime ?? 0;

    /// <summary>Set when a node may have scripts that have not begun: at load, and whenever a node is switched on.</summary>
    internal bool beginPending = true;

    internal void touch() => visualVersion++;

    /// <summary>How many nodes of the scene carry a <see cref="Sway"/>; none, and frames need not look for them.</summary>
    internal int swaying;

    /// <summary>The nodes marked modal, in scene order: a later one lies over an earlier one.</summary>
    internal readonly List<SceneNode> popups = new(1);

    /// <summary>The front-most pop-up that is up (a modal node active with all its ancestors), or null.</summary>
    public SceneNode? openPopup
    {
        get
        {
            for (int i = popups.Count - 1; i >= 0; i--)
                if (popups[i].activeInHierarchy) return popups[i];
            return null;
        }
    }

    /// <summary>Nodes whose drawing is gliding to them (a piece sent home).</summary>
    internal readonly List<SceneNode> gliders = new(4);

    /// <summary>The node held by the pointer that asked to be drawn over every other node of the scene, if any.</summary>
    public SceneNode? lifted { get; private set; }

    internal void lift(SceneNode? node)
    {
        if (lifted == node) return;
        lifted = node;
        // Picked up on its way home, a piece is drawn under the finger at once.
        node?.stopGlide();
        touch();
    }

    /// <summary>Ends the glides whose time is up; the frame is drawn again while any is under way.</summary>
    internal void updateGlides(double now)
    {
        if (gliders.Count == 0) return;
        for (int i = gliders.Count - 1; i >= 0; i--)
            if (gliders[i].endGlide(now)) gliders.RemoveAt(i);
        touch();
    }

    /// <summary>The node at a path such as "pieces/apple", or null.</summary>
    public SceneNode? nodeAt(string path)
    {
        var node = root;
        foreach (var part in path.Split('/'))
        {
            node = node.child(part);
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>The first active node, in scene order, with exactly this name.</summary>
    public SceneNode? findNode(string name)
    {
        foreach (var node in SceneWalk.activeBelow(root))
            if (node.name == name) return node;
        return null;
    }

    internal void scheduleRemoval(SceneNode node) => pendingRemovals.Add(node);

    /// <summary>Takes out every node whose removal time has come. Runs at one fixed point of the frame.</summary>
    internal void removeDue(double now)
    {
        for (int i = pendingRemovals.Count - 1; i >= 0; i--)
        {
            var node = pendingRemovals[i];
            if (node.removeAt > now + Engine.TimeEpsilon) continue;
            pendingRemovals.RemoveAt(i);
            if (node.removed) continue;
            node.parent?.children.Remove(node);
            markRemoved(node);
            touch();
        }
    }

    /// <summary>The frame time of the soonest removal asked for, or never.</summary>
    internal double nextRemoval()
    {
        double due = Engine.DueNever;
        for (int i = 0; i < pendingRemovals.Count; i++)
            if (!pendingRemovals[i].removed) due = Math.Min(due, pendingRemovals[i].removeAt);
        return due;
    }

    void markRemoved(SceneNode node)
    {
        markOneRemoved(node);
        foreach (var below in SceneWalk.below(node)) markOneRemoved(below);
    }

    void markOneRemoved(SceneNode node)
    {
        node.removed = true;
        if (node.firstAttached<Sway>() is not null) swaying--;
    }
}
