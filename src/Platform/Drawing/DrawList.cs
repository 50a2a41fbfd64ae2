namespace Pebblonia.Platform;

/// <summary>One visible part with its node's world placement, in drawing order.</summary>
public readonly record struct DrawItem(Part part, Vec3 position, Vec3 scale);

/// <summary>
/// Collects what a frame shows: every part of every active node, parents before children, siblings in scene order,
/// so later items are drawn over earlier ones. Both backends draw from it, so they agree on what is visible.
/// </summary>
public sealed class DrawList
{
    readonly List<DrawItem> items = new(256);
    double time;

    public IReadOnlyList<DrawItem> visible => items;

    /// <summary>Collects the scene as it looks at <paramref name="time"/> (swaying drawings move with it).</summary>
    public void collect(Scene scene, double time = 0)
    {
        items.Clear();
        this.time = time;
        var root = scene.root;
        for (int i = 0; i < root.children.Count; i++) walk(root.children[i], default, Vec3.One);
    }

    void walk(SceneNode node, Vec3 parentPosition, Vec3 parentScale)
    {
        if (!node.activeSelf || node.removed) return;
        var local = node.localPosition;
        if (node.firstAttached<Sway>() is { } sway) local += sway.offsetAt(time);
        var position = parentPosition + Vec3.Scale(parentScale, local);
        var scale = Vec3.Scale(parentScale, node.localScale);
        var parts = node.parts;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Picture or TextLabel or PushButton or TextField)
                items.Add(new DrawItem(parts[i], position, scale));
        var children = node.children;
        for (int i = 0; i < children.Count; i++) walk(children[i], position, scale);
    }
}
