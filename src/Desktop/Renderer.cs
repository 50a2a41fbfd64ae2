using System.Numerics;
using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>Draws a frame: the scene's draw list inside the letterboxed design area, the particles, then the overlay.</summary>
sealed unsafe partial class Renderer : IDisposable
{
    static readonly Color Letterbox = new(24, 38, 52, 255);

    readonly string assetsRoot;
    readonly Log log;
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    /// <summary>Pictures being decoded ahead of their first frame.</summary>
    readonly Dictionary<string, Task<Image>> coming = new(StringComparer.Ordinal);
    /// <summary>Textures with no pixel less than fully opaque, by texture id.</summary>
    readonly HashSet<uint> opaque = new();
    /// <summary>Textures with mipmap levels now sampled from level 0 alone (bilinear), by texture id.</summary>
    readonly HashSet<uint> nearSize = new();
    readonly Vector2[] star = new Vector2[12];
    readonly PictureKeeping keeping = new();
    readonly GameFont font;

    /// <param name="rasters">The font, rasterised already (at start-up, while the window opened); rasterised here when null.</param>
    public Renderer(string assetsRoot, Log log, GameFont.Rasters? rasters = null)
    {
        this.assetsRoot = assetsRoot;
        this.log = log;
        rasters ??= GameFont.rasterise(GameFont.fileIn(assetsRoot));
        if (rasters is null) log.line("The font could not be loaded; using the built-in one.");
        font = GameFont.load(rasters);
    }

    /// <summary>Loads every picture of a scene that is not loaded yet, before its first frame.</summary>
    public void preload(Scene scene) => adopt(decode(assetsRoot, scene, log, known, camera), scene);

    bool known(string image) => textures.ContainsKey(image) || coming.ContainsKey(image);

    /// <summary>
    /// Decodes a scene's pictures with their mipmap levels. This is the slow part of loading a picture and needs no
    /// window, so it runs on worker threads (and, at launch, while the window opens); <see cref="adopt"/> uploads.
    /// </summary>
    /// <param name="fitTo">
    /// The camera the scene will be shown with: a big opaque picture it shows smaller than its own size (a backdrop)
    /// comes already at that size, and stands for the picture (<see cref="adopt"/>).
    /// </param>
    public static Dictionary<string, Image> decode(string assetsRoot, Scene scene, Log log, Func<string, bool>? loaded = null, Camera? fitTo = null)
    {
        var wanted = new List<string>();
        collect(scene.root, wanted, loaded);
        var sizes = fitTo is null ? null : drawnSizes(scene, fitTo);
        var images = new Image[wanted.Count];
        // A few workers are as fast as many here, and each worker thread keeps a memory pool of its own.
        Parallel.For(0, wanted.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var image = load(assetsRoot, wanted[i], log);
            if (sizes is not null && sizes.TryGetValue(wanted[i], out var size) && image.Mipmaps == 1 && isOpaque(image)
                && size.width < image.Width && size.height < image.Height)
                Raylib.ImageResize(ref image, size.width, size.height);
            images[i] = image;
        });
        var decoded = new Dictionary<string, Image>(StringComparer.Ordinal);
        for (int i = 0; i < wanted.Count; i++) decoded[wanted[i]] = images[i];
        return decoded;
    }

    /// <summary>
    /// Decodes a picture. Small pictures (the pieces) are drawn well below their size and get mipmap levels so they
    /// shrink smoothly; backdrops are drawn near their own size and do without, which keeps a third of their memory.
    /// A picture over the size limit is refused (logged) before it is decoded, and comes back empty.
    /// </summary>
    internal static Image load(string assetsRoot, string picture, Log log)
    {
        string path = Path.Combine(assetsRoot, picture);
        if (AssetLimits.pictureProblem(path) is { } problem)
        {
            log.line($"Picture {picture} was refused: {problem}.");
            return default;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width > 0 && Math.Max(image.Width, image.Height) <= 512) Raylib.ImageMipmaps(ref image);
        return image;
    }

    static void collect(SceneNode node, List<string> wanted, Func<string, bool>? loaded)
    {
        if (node.firstAttached<Picture>() is { } p) want(p.image, wanted, loaded);
        foreach (var glow in node.allAttached<Glow>()) want(glow.picture.image, wanted, loaded);
        for (int i = 0; i < node.childCount; i++) collect(node.childAt(i), wanted, loaded);
    }

    static void want(string image, List<string> wanted, Func<string, bool>? loaded)
    {
        if (!wanted.Contains(image) && loaded?.Invoke(image) != true) wanted.Add(image);
    }

    /// <summary>
    /// The size in window pixels each picture is drawn at as the scene starts, for the pictures that could be a
    /// backdrop (untinted, not mirrored, each drawn at one size only).
    /// </summary>
    static Dictionary<string, (int width, int height)> drawnSizes(Scene scene, Camera camera)
    {
        var sizes = new Dictionary<string, (int width, int height)>(StringComparer.Ordinal);
        var mixed = new HashSet<string>(StringComparer.Ordinal);
        void walk(SceneNode node)
        {
            if (!node.activeSelf) return;
            if (node.firstAttached<Picture>() is { } p)
            {
                var s = node.worldScale;
                var size = ((int)MathF.Round(MathF.Abs(p.size.x * s.x) * camera.pixelsPerUnit), (int)MathF.Round(MathF.Abs(p.size.y * s.y) * camera.pixelsPerUnit));
                bool plain = p.tint == Rgba.White && s.x > 0 && s.y > 0 && size.Item1 > 0 && size.Item2 > 0;
                if (!plain || (sizes.TryGetValue(p.image, out var was) && was != size)) mixed.Add(p.image);
                else sizes[p.image] = size;
            }
            for (int i = 0; i < node.childCount; i++) walk(node.childAt(i));
        }
        walk(scene.root);
        foreach (var image in mixed) sizes.Remove(image);
        return sizes;
    }

    /// <summary>The pictures a scene shows as it starts: those of its active nodes (a glow shows only once lit).</summary>
    static HashSet<string> shownAtStart(Scene scene)
    {
        var shown = new HashSet<string>(StringComparer.Ordinal);
        void walk(SceneNode node)
        {
            if (!node.activeSelf) return;
            if (node.firstAttached<Picture>() is { } p) shown.Add(p.image);
            for (int i = 0; i < node.childCount; i++) walk(node.childAt(i));
        }
        walk(scene.root);
        return shown;
    }

    /// <summary>
    /// Uploads the decoded pictures that <paramref name="scene"/> shows as it starts; needs the window's graphics
    /// context. The others (a win panel, a glow) are held back and uploaded between frames once the first one is
    /// shown (<see cref="settle"/>), or by the first frame that shows them.
    /// </summary>
    public void adopt(Dictionary<string, Image> decoded, Scene scene, Camera? shownWith = null)
    {
        camera ??= shownWith;
        letGoOfOthers(scene);
        var shown = shownAtStart(scene);
        var fittedSizes = camera is null ? null : drawnSizes(scene, camera);
        foreach (var (name, image) in decoded)
        {
            if (textures.ContainsKey(name)) { if (image.Width > 0) Raylib.UnloadImage(image); continue; }
            if (coming.Remove(name, out var decoding) && decoding.Result.Width > 0) Raylib.UnloadImage(decoding.Result);
            if (shown.Contains(name) || image.Width == 0)
            {
                bool fitted = image.Mipmaps == 1 && fittedSizes?.TryGetValue(name, out var size) == true && size == (image.Width, image.Height);
                upload(name, image);
                if (fitted && textures[name] is { Id: not 0 } copy) tookSized(name, copy);
            }
            else
            {
                coming[name] = Task.FromResult(image);
                heldBack.Enqueue(name);
            }
        }
    }

    /// <summary>Unloads the pictures that neither this scene nor the one before it holds (<see cref="PictureKeeping"/>).</summary>
    void letGoOfOthers(Scene scene)
    {
        var held = new List<string>();
        collect(scene.root, held, loaded: null);
        var loaded = new List<string>(textures.Keys);
        foreach (var name in coming.Keys) if (!textures.ContainsKey(name)) loaded.Add(name);
        foreach (var name in keeping.sceneStarts(new HashSet<string>(held, StringComparer.Ordinal), loaded))
        {
            if (sized.image == name) { sized = default; sizedScaled = false; }
            forget(name);
            // Pictures decoded for the scene before and never shown; a decode still running is left to finish.
            if (coming.TryGetValue(name, out var decoding) && decoding.IsCompleted)
            {
                coming.Remove(name);
                if (decoding.Result.Width > 0) Raylib.UnloadImage(decoding.Result);
            }
        }
    }

    /// <summary>Decoded pictures not shown by their scene's first frame, to upload a step at a time after it.</summary>
    readonly Queue<string> heldBack = new();

    /// <summary>Uploads one held-back picture that no frame has needed yet. True when there was one.</summary>
    bool uploadHeldBack()
    {
        while (heldBack.TryDequeue(out var name))
        {
            if (textures.ContainsKey(name) || !coming.Remove(name, out var decoding)) continue;
            // Still decoding (a sheet's picture asked for early) is left for its first frame.
            if (!decoding.IsCompleted) { coming[name] = decoding; continue; }
            upload(name, decoding.Result);
            return true;
        }
        return false;
    }

    void upload(string name, Image image)
    {
        var t = image.Width > 0 ? Raylib.LoadTextureFromImage(image) : default;
        if (t.Id != 0 && isOpaque(image)) opaque.Add(t.Id);
        if (image.Width > 0) Raylib.UnloadImage(image);
        if (t.Id == 0) log.line($"Picture {name} could not be loaded.");
        // Trilinear needs mipmap levels; backdrops have none and are filtered bilinearly.
        else Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        textures[name] = t;
    }

    /// <summary>Starts decoding a picture on a worker thread, so that its first frame only uploads it.</summary>
    public void decodeSoon(string image)
    {
        keeping.pin(image);
        if (textures.ContainsKey(image) || coming.ContainsKey(image)) return;
        coming[image] = Task.Run(() => load(assetsRoot, image, log));
    }

    Texture2D texture(string image)
    {
        if (!textures.TryGetValue(image, out var t))
        {
            if (coming.Remove(image, out var decoding)) upload(image, decoding.Result);
            else upload(image, load(assetsRoot, image, log));
            t = textures[image];
        }
        return t;
    }

    void picture(Picture p, Vector2 at, Vec3 scale, float ppu)
    {
        var t = texture(p.image);
        if (t.Id == 0) return;
        float w = p.size.x * scale.x * ppu, h = p.size.y * scale.y * ppu;
        // A negative scale mirrors the picture.
        var source = new Rectangle(0, 0, w < 0 ? -t.Width : t.Width, h < 0 ? -t.Height : t.Height);
        var dest = new Rectangle(at.X, at.Y, MathF.Abs(w), MathF.Abs(h));
        if (t.Mipmaps > 1) chooseFilter(t, dest.Width, dest.Height);
        Raylib.DrawTexturePro(t, source, dest, new Vector2(dest.Width / 2, dest.Height / 2), 0f, colour(p.tint));
    }

    /// <summary>
    /// Mipmap levels by drawn size: a picture drawn at two thirds of its size or more is sampled from its full-size
    /// level alone, which costs half of blending two levels and looks the same; a smaller one blends levels.
    /// </summary>
    void chooseFilter(Texture2D t, float drawnWidth, float drawnHeight)
    {
        bool near = drawnWidth >= t.Width * 0.66f && drawnHeight >= t.Height * 0.66f;
        if (near == nearSize.Contains(t.Id)) return;
        // The batch so far was meant with the old filter.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(t, near ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        if (near) nearSize.Add(t.Id); else nearSize.Remove(t.Id);
    }

    /// <summary>Whether every pixel of a decoded picture is fully opaque.</summary>
    static bool isOpaque(Image image)
    {
        if (image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5) return true;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
        var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
        // Little-endian RGBA: alpha is the top byte.
        return !pixels.ContainsAnyInRange(0u, 0xFEFFFFFFu);
    }

    void text(string s, Vector2 centre, float size, Color c)
    {
        if (s.Length == 0 || size < 1f) return;
        var measured = font.measure(s, size);
        font.draw(s, centre - measured / 2, size, c);
    }

    /// <summary>Lines centred one under the other, the block centred on the node.</summary>
    void lines(string[] all, Vector2 centre, float size, Color c)
    {
        if (all.Length == 1) { text(all[0], centre, size, c); return; }
        float step = size * 1.05f, top = centre.Y - step * (all.Length - 1) / 2;
        for (int i = 0; i < all.Length; i++) text(all[i], new Vector2(centre.X, top + i * step), size, c);
    }

    void button(PushButton b, Vector2 at, Vec3 scale, float ppu)
    {
        float w = MathF.Abs(b.size.x * scale.x) * ppu, h = MathF.Abs(b.size.y * scale.y) * ppu;
        var face = b.isInteractable ? colour(b.colour) : new Color(178, 182, 188, 255);
        var rect = new Rectangle(at.X - w / 2, at.Y - h / 2, w, h);
        float lift = b.isHeld && b.isInteractable ? 0f : h * 0.08f;
        Raylib.DrawRectangleRounded(rect with { Y = rect.Y + h * 0.08f }, 0.45f, 12, darker(face, 0.7f));
        Raylib.DrawRectangleRounded(rect with { Y = rect.Y + h * 0.08f - lift }, 0.45f, 12, face);
        var offset = new Vector2(b.textOffset.x * scale.x * ppu, -b.textOffset.y * scale.y * ppu + h * 0.08f - lift);
        text(b.text, at + offset, b.fontSize * MathF.Abs(scale.y) * ppu,
            b.isInteractable ? colour(b.textColour) : new Color(238, 240, 242, 255));
    }

    void field(TextField f, Vector2 at, Vec3 scale, float ppu)
    {
        float w = MathF.Abs(f.size.x * scale.x) * ppu, h = MathF.Abs(f.size.y * scale.y) * ppu;
        var rect = new Rectangle(at.X - w / 2, at.Y - h / 2, w, h);
        Raylib.DrawRectangleRounded(rect, 0.3f, 12, Color.White);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 12, MathF.Max(2f, h * 0.05f), f.focused ? new Color(66, 133, 244, 255) : new Color(160, 170, 180, 255));
        float size = f.fontSize * MathF.Abs(scale.y) * ppu, pad = h * 0.25f;
        string shown = f.currentText.Length > 0 ? f.shownText : f.placeholder;
        var ink = f.currentText.Length > 0 ? new Color(43, 48, 68, 255) : new Color(150, 156, 166, 255);
        var measured = font.measure(shown, size);
        // Long text keeps its end in view, where the child is typing.
        float x = MathF.Min(rect.X + pad, rect.X + w - pad - measured.X);
        var outer = clip(Bounds.cut(new Rect(rect.X + pad * 0.5f, rect.Y, w - pad, h), clipped));
        font.draw(shown, new Vector2(x, at.Y - measured.Y / 2), size, ink);
        if (f.focused)
        {
            float cx = f.currentText.Length > 0 ? x + measured.X + 2 : rect.X + pad;
            Raylib.DrawRectangle((int)cx, (int)(at.Y - size * 0.45f), Math.Max(2, (int)(size * 0.06f)), (int)(size * 0.9f), ink);
        }
        clip(outer);
    }

    void particles(ReadOnlySpan<Particle> alive, Camera camera, float ppu)
    {
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            var s = camera.worldToScreen(new Vec3(p.position.x, p.position.y, 0));
            var c = colour(p.colour.WithAlpha(p.colour.a * p.alpha));
            if (c.A == 0) continue;
            float size = p.size * ppu;
            switch (p.shape)
            {
                case BurstShape.Star: drawStar(new Vector2(s.x, s.y), size * 0.5f, p.rotation, c); break;
                case BurstShape.Confetti:
                    Raylib.DrawRectanglePro(new Rectangle(s.x, s.y, size, size * 0.55f), new Vector2(size / 2, size * 0.275f), p.rotation, c);
                    break;
                default: Raylib.DrawCircleV(new Vector2(s.x, s.y), size * 0.5f, c); break;
            }
        }
    }

    /// <summary>A five-pointed star as a triangle fan: the centre, then ten points alternating out and in.</summary>
    void drawStar(Vector2 centre, float radius, float degrees, Color c)
    {
        star[0] = centre;
        float start = degrees * MathF.PI / 180f;
        for (int k = 0; k <= 10; k++)
        {
            // Counter-clockwise on screen (y down), as raylib wants its fans.
            float a = start - k * MathF.PI / 5f;
            float r = k % 2 == 0 ? radius : radius * 0.45f;
            star[k + 1] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        fixed (Vector2* points = star) Raylib.DrawTriangleFan(points, star.Length, c);
    }

    void overlay(OverlayLabel label)
    {
        if (label.text.Length == 0 || label.fontSize <= 0) return;
        var m = font.measure(label.text, label.fontSize);
        float pad = label.fontSize * OverlayStyle.Padding;
        var box = new Rect(label.box.x + pad, label.box.y + pad, label.box.width - 2 * pad, label.box.height - 2 * pad);
        int column = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float x = column switch { 0 => box.x, 1 => box.x + (box.width - m.X) / 2, _ => box.x + box.width - m.X };
        float y = row switch { 0 => box.y, 1 => box.y + (box.height - m.Y) / 2, _ => box.y + box.height - m.Y };
        font.draw(label.text, new Vector2(x, y), label.fontSize, colour(label.colour));
    }

    static Color colour(Rgba c) => new((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    static Color darker(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    public void Dispose()
    {
        foreach (var t in textures.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        textures.Clear();
        foreach (var decoding in coming.Values) if (decoding.Result.Width > 0) Raylib.UnloadImage(decoding.Result);
        coming.Clear();
        // The backdrop's copy is among the textures.
        sized = default;
        if (resizing is { } r && r.making.Result.Width > 0) Raylib.UnloadImage(r.making.Result);
        resizing = null;
        font.Dispose();
    }
}
