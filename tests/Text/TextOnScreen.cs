using StbImageSharp;

namespace Pebblonia.Tests.Text;

/// <summary>A box in world units, y up.</summary>
readonly record struct Box(float left, float bottom, float right, float top)
{
    public float width => right - left;
    public float height => top - bottom;
    public bool contains(float x, float y) => x >= left && x <= right && y >= bottom && y <= top;
    public Box inset(float dx, float dy) => new(left + dx, bottom + dy, right - dx, top - dy);
    public Box clip(Box other) => new(MathF.Max(left, other.left), MathF.Max(bottom, other.bottom), MathF.Min(right, other.right), MathF.Min(top, other.top));

    /// <summary>How far the box lies inside another at its tightest side (negative: it sticks out).</summary>
    public float slackIn(Box outer) => MathF.Min(MathF.Min(left - outer.left, outer.right - right), MathF.Min(bottom - outer.bottom, outer.top - top));

    public override string ToString() => FormattableString.Invariant($"[{left:0.###}, {bottom:0.###} .. {right:0.###}, {top:0.###}]");
}

/// <summary>
/// A piece of text as the game draws it, with its ink measured from the font's own metrics: the renderer centres
/// each line's box (as tall as the size, as wide as the advances) on the node, lines 1.05 sizes apart.
/// </summary>
sealed record DrawnText(string where, string text, Box ink, float size, Rgba colour, int item, PushButton? button)
{
    /// <summary>Whether the text is part of the scene as it opens, where nothing drawn after it may hide it.</summary>
    public bool opening { get; init; }

    public static readonly FontMetrics font = new(Pebblonia.Desktop.GameFont.fileIn(Repo.assets));

    /// <summary>Height in pixels at 1280 × 720 of the font's em, the size that contrast guidelines speak of.</summary>
    public float emPixels => size * font.unitsPerEm / (font.ascent - font.descent) * 80f;

    public static DrawnText? of(DrawItem item, int index, string where)
    {
        switch (item.part)
        {
            case TextLabel l when l.text.Length > 0:
                return new(where, l.text, layout(l.lines, (Vec2)item.position, l.fontSize * MathF.Abs(item.scale.y)), l.fontSize * MathF.Abs(item.scale.y), l.colour, index, null);
            case PushButton b when b.text.Length > 0:
                float size = b.fontSize * MathF.Abs(item.scale.y);
                var colour = b.isInteractable ? b.textColour : new Rgba(238 / 255f, 240 / 255f, 242 / 255f);
                var centre = (Vec2)item.position + new Vec2(b.textOffset.x * item.scale.x, b.textOffset.y * item.scale.y);
                return new(where, b.text, layout([b.text], centre, size), size, colour, index, b);
            default:
                return null;
        }
    }

    /// <summary>An overlay label, laid out in its pixel box as the renderer does: its line as tall as its size, placed by its alignment.</summary>
    public static DrawnText? ofOverlay(OverlayLabel label, Camera camera, int index, string where)
    {
        if (label.text.Length == 0 || label.fontSize <= 0) return null;
        float size = label.fontSize, width = 0;
        foreach (char c in label.text) width += font.advanceOf(c) * size / (font.ascent - font.descent);
        float pad = size * OverlayStyle.Padding;
        var box = new Rect(label.box.x + pad, label.box.y + pad, label.box.width - 2 * pad, label.box.height - 2 * pad);
        int column = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float x = column switch { 0 => box.x, 1 => box.x + (box.width - width) / 2, _ => box.x + box.width - width };
        float y = row switch { 0 => box.y, 1 => box.y + (box.height - size) / 2, _ => box.y + box.height - size };
        var centre = camera.screenToWorld(new Vec3(x + width / 2, y + size / 2, 0));
        float worldSize = size / camera.pixelsPerUnit;
        return new(where, label.text, layout([label.text], (Vec2)centre, worldSize), worldSize, label.colour, index, null);
    }

    public static Box layout(string[] lines, Vec2 centre, float size)
    {
        float scale = size / (font.ascent - font.descent), step = size * 1.05f;
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            float lineCentre = centre.y + step * (lines.Length - 1) / 2 - i * step;
            float baseline = lineCentre + size / 2 - font.ascent * scale;
            float width = 0;
            foreach (char c in line) width += font.advanceOf(c) * scale;
            float pen = centre.x - width / 2;
            foreach (char c in line)
            {
                if (font.boxOf(c) is { } b)
                {
                    left = MathF.Min(left, pen + b.xMin * scale);
                    right = MathF.Max(right, pen + b.xMax * scale);
                    bottom = MathF.Min(bottom, baseline + b.yMin * scale);
                    top = MathF.Max(top, baseline + b.yMax * scale);
                }
                pen += font.advanceOf(c) * scale;
            }
        }
        return new Box(left, bottom, right, top);
    }
}

/// <summary>
/// What lies under text: the parts drawn before it, composited over the scene's colour from the shipped pictures'
/// own pixels, and which card, panel or button the text sits on.
/// </summary>
sealed class Surface(Rgba background, IReadOnlyList<DrawItem> items, Box window)
{
    /// <summary>The part of the world the window shows.</summary>
    public Box window { get; } = window;

    /// <summary>
    /// Where text may go on the pictures that carry it, as fractions of the picture from its top-left corner, taken from
    /// their drawings in tools/svg: inside the border, and on the tall card above or below its divider.
    /// </summary>
    internal static readonly Dictionary<string, (float l, float t, float r, float b)[]> TextAreas = new()
    {
        ["pictures/card_tall.png"] = [(15 / 400f, 15 / 512f, 385 / 400f, 357 / 512f), (15 / 400f, 363 / 512f, 385 / 400f, 485 / 512f)],
        ["pictures/card_plain.png"] = [(15 / 400f, 15 / 512f, 385 / 400f, 485 / 512f)],
        ["pictures/card.png"] = [(26 / 512f, 26 / 256f, 486 / 512f, 230 / 256f)],
        ["pictures/panel.png"] = [(67 / 1024f, 67 / 768f, 957 / 1024f, 701 / 768f)],
        ["pictures/ribbon.png"] = [(34 / 2160f, 34 / 195f, 2126 / 2160f, 161 / 195f)],
        // The middle of the tile's inner disc, whose ring a letter's empty corners may overlap.
        ["pictures/tile.png"] = [(58 / 256f, 54 / 256f, 198 / 256f, 194 / 256f)],
        ["pictures/white.png"] = [(0f, 0f, 1f, 1f)],
        ["pictures/background.png"] = [(0f, 0f, 1f, 1f)],
    };

    static readonly Dictionary<string, ImageResult> images = new();

    static ImageResult image(string name)
    {
        lock (images)
        {
            if (!images.TryGetValue(name, out var result))
                images[name] = result = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(Repo.assets, name)), ColorComponents.RedGreenBlueAlpha);
            return result;
        }
    }

    static Box rectOf(DrawItem item) => item.part switch
    {
        Picture p => around(item.position, p.size.x * MathF.Abs(item.scale.x), p.size.y * MathF.Abs(item.scale.y)),
        PushButton b => around(item.position, b.size.x * MathF.Abs(item.scale.x), b.size.y * MathF.Abs(item.scale.y)),
        _ => default,
    };

    static Box around(Vec3 c, float w, float h) => new(c.x - w / 2, c.y - h / 2, c.x + w / 2, c.y + h / 2);

    /// <summary>The picture or button that text is drawn on: the last one drawn before it that covers its middle.</summary>
    public DrawItem? holder(DrawnText text)
    {
        float x = (text.ink.left + text.ink.right) / 2, y = (text.ink.bottom + text.ink.top) / 2;
        if (text.button is not null) return items[text.item];
        for (int i = text.item - 1; i >= 0; i--)
            if (items[i].part is Picture or PushButton { colour.a: > 0 } && rectOf(items[i]).contains(x, y)) return items[i];
        return null;
    }

    /// <summary>
    /// The room the text has on its holder: a button's face less its rounded ends, the area of a card that holds the
    /// text's middle, always within the screen. Null when the holder is a picture not made to carry text.
    /// </summary>
    public Box? room(DrawnText text, DrawItem holder, out string what)
    {
        var rect = rectOf(holder);
        if (holder.part is PushButton)
        {
            what = "button";
            return rect.inset(rect.height * 0.25f, rect.height * 0.1f).clip(window);
        }
        var picture = (Picture)holder.part;
        what = picture.image;
        if (!TextAreas.TryGetValue(picture.image, out var areas)) return null;
        float x = (text.ink.left + text.ink.right) / 2, y = (text.ink.bottom + text.ink.top) / 2;
        Box? best = null;
        foreach (var (l, t, r, b) in areas)
        {
            var area = new Box(rect.left + l * rect.width, rect.top - b * rect.height, rect.left + r * rect.width, rect.top - t * rect.height);
            if (area.contains(x, y)) best = area;
        }
        // A middle between two areas lies on a divider or border: no room at all.
        return (best ?? new Box(x, y, x, y)).clip(window);
    }

    /// <summary>The colour seen at a point under the text drawn as item <paramref name="before"/>.</summary>
    public Rgba colourAt(float x, float y, int before)
    {
        float r = background.r, g = background.g, b = background.b;
        for (int i = 0; i < before; i++)
        {
            if (paint(i, x, y) is not { } c) continue;
            r += (c.r - r) * c.a;
            g += (c.g - g) * c.a;
            b += (c.b - b) * c.a;
        }
        return new Rgba(r, g, b);
    }

    /// <summary>The colour a picture or button lays at a point, with its opacity; null where it does not reach.</summary>
    Rgba? paint(int index, float x, float y)
    {
        var item = items[index];
        var rect = rectOf(item);
        if (item.part is not (Picture or PushButton) || !rect.contains(x, y)) return null;
        if (item.part is PushButton button)
            return button.isInteractable ? button.colour : new Rgba(178 / 255f, 182 / 255f, 188 / 255f);
        var p = (Picture)item.part;
        var img = image(p.image);
        float u = (x - rect.left) / rect.width, v = (rect.top - y) / rect.height;
        if (item.scale.x * p.size.x < 0) u = 1 - u;
        if (item.scale.y * p.size.y < 0) v = 1 - v;
        int px = Math.Clamp((int)(u * img.Width), 0, img.Width - 1), py = Math.Clamp((int)(v * img.Height), 0, img.Height - 1);
        int at = 4 * (py * img.Width + px);
        return new Rgba(img.Data[at] / 255f * p.tint.r, img.Data[at + 1] / 255f * p.tint.g, img.Data[at + 2] / 255f * p.tint.b, img.Data[at + 3] / 255f * p.tint.a);
    }

    /// <summary>
    /// A picture or button drawn after the text that hides part of its letters, if any: its node's path. Only drawings
    /// of nodes inside <paramref name="within"/> count, when given.
    /// </summary>
    public string? coveredBy(DrawnText text, SceneNode? within = null)
    {
        const int columns = 12, rows = 5;
        for (int k = text.item + 1; k < items.Count; k++)
        {
            if (within is not null && !items[k].part.node.isInside(within)) continue;
            for (int i = 0; i <= columns; i++)
                for (int j = 0; j <= rows; j++)
                {
                    float x = text.ink.left + text.ink.width * i / columns, y = text.ink.bottom + text.ink.height * j / rows;
                    if (paint(k, x, y) is { a: > 0.3f }) return items[k].part.node.path;
                }
        }
        return null;
    }

    /// <summary>The lowest contrast between the text's colour and what lies under it, over a grid of points across its ink.</summary>
    public float worstContrast(DrawnText text, out Rgba worstUnder)
    {
        float worst = float.MaxValue;
        worstUnder = default;
        const int columns = 12, rows = 5;
        for (int i = 0; i <= columns; i++)
            for (int j = 0; j <= rows; j++)
            {
                float x = text.ink.left + text.ink.width * i / columns, y = text.ink.bottom + text.ink.height * j / rows;
                var under = colourAt(x, y, text.button is null ? text.item : text.item + 1);
                // Text that is not fully opaque shows its mix with what is under it.
                var ink = new Rgba(under.r + (text.colour.r - under.r) * text.colour.a, under.g + (text.colour.g - under.g) * text.colour.a,
                    under.b + (text.colour.b - under.b) * text.colour.a);
                float k = Contrast.ratio(ink, under);
                if (k < worst) { worst = k; worstUnder = under; }
            }
        return worst;
    }
}

static class Colours
{
    public static string hex(Rgba c) => $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";
}
