namespace Pebblonia.Platform;

/// <summary>
/// The ring around the focused control: a thick yellow band between two dark ones, so it stands out on a light
/// card and a dark backdrop alike. It is made of ordinary pictures on the sheet layer, kept over every sheet, so
/// every host draws it as it draws the rest and a test finds it in what was drawn.
/// </summary>
sealed class FocusRing
{
    public static readonly Rgba yellow = new(1f, 0.84f, 0f);
    public static readonly Rgba dark = new(0.08f, 0.09f, 0.16f);

    /// <summary>Gap from the control's edge, then each band's thickness, inside out, in world units (0.1 is 8 px at 1280 × 720).</summary>
    const float Gap = 0.05f;
    static readonly float[] bands = [0.04f, 0.11f, 0.04f];

    readonly Scene layer;
    readonly SceneNode[] bars = new SceneNode[bands.Length * 4];

    /// <param name="image">A plain white picture each bar is a tinted square of; without one the ring draws nothing.</param>
    public FocusRing(Scene layer, string? image)
    {
        this.layer = layer;
        // Made on the layer and taken off it again: it lies on the layer only while it shows.
        root = layer.root.addChild("focus-ring", true);
        layer.root.children.Remove(root);
        for (int band = 0; band < bands.Length; band++)
            for (int side = 0; side < 4; side++)
            {
                var bar = root.addChild($"band{band}-{side}", true);
                if (image is not null) bar.attach(new Picture(image, new Vec2(1f, 1f), band == 1 ? yellow : dark));
                bars[band * 4 + side] = bar;
            }
    }

    public SceneNode root { get; }

    public bool shown => layer.root.children.Count > 0 && layer.root.children[^1] == root;

    public void hide()
    {
        if (!layer.root.children.Remove(root)) return;
        layer.touch();
    }

    /// <summary>Shows the ring around a box of the world, over every sheet.</summary>
    public void around(Vec2 centre, Vec2 size)
    {
        var top = layer.root.children;
        if (!shown)
        {
            top.Remove(root);
            top.Add(root);
            layer.touch();
        }
        float inner = Gap;
        for (int band = 0; band < bands.Length; band++)
        {
            float t = bands[band];
            float w = size.x + 2 * inner, h = size.y + 2 * inner;
            place(bars[band * 4], centre.x, centre.y + (h + t) / 2, w + 2 * t, t);
            place(bars[band * 4 + 1], centre.x, centre.y - (h + t) / 2, w + 2 * t, t);
            place(bars[band * 4 + 2], centre.x - (w + t) / 2, centre.y, t, h);
            place(bars[band * 4 + 3], centre.x + (w + t) / 2, centre.y, t, h);
            inner += t;
        }
    }

    static void place(SceneNode bar, float x, float y, float w, float h)
    {
        bar.localPosition = new Vec3(x, y, 0f);
        bar.localScale = new Vec3(w, h, 1f);
    }
}
