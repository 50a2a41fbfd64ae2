namespace Pebblonia.Platform;

/// <summary>
/// Collects what a frame shows: every part of every active node, parents before children, siblings in scene order,
/// so later items are drawn over earlier ones. The node the pointer holds lifted (a piece being dragged) comes last,
/// over everything else of its scene; a lit glow comes after its node's own parts, before its children. Particles
/// are drawn after <see cref="underParticles"/> drawings: over the scene, but under the buttons that end its drawing
/// order (with what they hold) and under the lifted node, so confetti never hides a button a child is to press.
/// Both backends draw from it, so they agree on what is visible.
/// </summary>
public sealed class DrawList
{
    /// <summary>Pixels added around every drawing's bounds, for smoothed edges and rounding to whole pixels.</summary>
    const float Margin = 2f;

    /// <summary>Text is measured by the window's font; no glyph of it is wider than its line height.</summary>
    const float WidestGlyph = 1f;

    readonly List<DrawItem> items = new(256);
    double time;
    Camera? camera;
    Rect clip;
    SceneNode? lifted;
    Vec3 liftedParentPosition, liftedParentScale;
    bool liftedShown;

    public IReadOnlyList<DrawItem> visible => items;

    /// <summary>How many drawings of <see cref="visible"/>, from the first, lie under the particles.</summary>
    public int underParticles { get; private set; }

    /// <summary>Collects the scene as it looks at <paramref name="time"/> (swaying and gliding drawings move with it).</summary>
    public void collect(Scene scene, double time = 0) => collect(scene, time, scene.engine?.camera ?? new Camera(16, 9), null);

    /// <summary>
    /// Collects the scene with each drawing's bounds in <paramref name="camera"/>'s window pixels, cut to
    /// <paramref name="clipTo"/> (the area the scene is drawn in) or to the window.
    /// </summary>
    public void collect(Scene scene, double time, Camera camera, Rect? clipTo)
    {
        items.Clear();
        underParticles = 0;
        this.time = time;
        this.camera = camera;
        clip = clipTo ?? new Rect(0, 0, camera.windowWidth, camera.windowHeight);
        lifted = scene.lifted;
        liftedShown = false;
        collectBelow(scene.root, default, Vec3.one, false);
        if (liftedShown)
        {
            // Over the particles too, wherever its own place in the order is.
            var node = lifted!;
            lifted = null;
            int under = underParticles;
            var (position, scale, inButton) = collectOne(node, liftedParentPosition, liftedParentScale, false);
            collectBelow(node, position, scale, inButton);
            underParticles = under;
        }
    }

    /// <summary>Where the walk drew the node at each depth, and whether a button holds it: what its children build on.</summary>
    Vec3[] depthPositions = new Vec3[16], depthScales = new Vec3[16];
    bool[] depthInButton = new bool[16];

    /// <summary>The active nodes below <paramref name="root"/>, which is drawn at that position and scale.</summary>
    void collectBelow(SceneNode root, Vec3 position, Vec3 scale, bool inButton)
    {
        depthPositions[0] = position;
        depthScales[0] = scale;
        depthInButton[0] = inButton;
        var walk = SceneWalk.activeBelow(root);
        while (walk.MoveNext())
        {
            var node = walk.Current;
            int depth = walk.depth;
            if (node.removed) { walk.skipChildren(); continue; }
            if (node == lifted)
            {
                // Drawn after everything else, where it would have been drawn.
                liftedShown = true;
                liftedParentPosition = depthPositions[depth - 1];
                liftedParentScale = depthScales[depth - 1];
                walk.skipChildren();
                continue;
            }
            if (depth == depthPositions.Length)
            {
                Array.Resize(ref depthPositions, depth * 2);
                Array.Resize(ref depthScales, depth * 2);
                Array.Resize(ref depthInButton, depth * 2);
            }
            (depthPositions[depth], depthScales[depth], depthInButton[depth]) =
                collectOne(node, depthPositions[depth - 1], depthScales[depth - 1], depthInButton[depth - 1]);
        }
    }

    /// <summary>One node's drawings, and where it is drawn for its children.</summary>
    (Vec3 position, Vec3 scale, bool inButton) collectOne(SceneNode node, Vec3 parentPosition, Vec3 parentScale, bool inButton)
    {
        var local = node.localPosition;
        if (node.firstAttached<Sway>() is { } sway) local += sway.offsetAt(time);
        var position = parentPosition + Vec3.scale(parentScale, local);
        if (node.gliding) position += node.glideOffsetAt(time);
        var scale = Vec3.scale(parentScale, node.localScale);
        var parts = node.parts;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is PushButton) inButton = true;
        int first = items.Count;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Picture or TextLabel or PushButton or TextField)
                items.Add(new DrawItem(parts[i], position, scale, boundsOf(parts[i], position, scale), parts[i].look));
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Glow { lit: true } glow)
                items.Add(new DrawItem(glow.picture, position, scale, boundsOf(glow.picture, position, scale), glow.picture.look));
        // Anything but a button, or what a button holds, drawn after the buttons seen so far puts them under the particles.
        if (!inButton && items.Count > first) underParticles = items.Count;
        return (position, scale, inButton);
    }

    Rect boundsOf(Part part, Vec3 position, Vec3 scale)
    {
        var c = camera!;
        float ppu = c.pixelsPerUnit, sx = MathF.Abs(scale.x) * ppu, sy = MathF.Abs(scale.y) * ppu;
        var centre = c.worldToScreen(position);
        float w, h;
        switch (part)
        {
            case Picture p: w = MathF.Abs(p.size.x) * sx; h = MathF.Abs(p.size.y) * sy; break;
            case TextLabel l: (w, h) = textSize(l.lines, l.fontSize * sy); break;
            case PushButton b:
                // The face lifts above a shadow an eighth of its height lower; the text, moved by its offset, may run past the face.
                var (tw, th) = textSize(b.text, b.fontSize * sy);
                w = MathF.Max(MathF.Abs(b.size.x) * sx, tw + 2 * MathF.Abs(b.textOffset.x) * sx);
                h = MathF.Max(MathF.Abs(b.size.y) * sy * 1.2f, th + 2 * MathF.Abs(b.textOffset.y) * sy);
                break;
            case TextField f:
                // The outline is stroked across the edge; the text is cut to the box.
                float fh = MathF.Abs(f.size.y) * sy, stroke = MathF.Max(2f, fh * 0.05f);
                w = MathF.Abs(f.size.x) * sx + stroke * 2; h = fh + stroke * 2;
                break;
            default: w = h = 0; break;
        }
        return Bounds.cut(Bounds.around(centre, w + 2 * Margin, h + 2 * Margin), clip);
    }

    static (float w, float h) textSize(string[] lines, float size)
    {
        int longest = 0;
        for (int i = 0; i < lines.Length; i++) longest = Math.Max(longest, lines[i].Length);
        return (longest * size * WidestGlyph, size * (1.05f * lines.Length + 0.2f));
    }

    static (float w, float h) textSize(string text, float size) => (text.Length * size * WidestGlyph, size * 1.25f);
}
