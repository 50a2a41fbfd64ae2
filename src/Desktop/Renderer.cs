using System.Numerics;
using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// Draws a frame into what the window shows already: only the rectangles the engine found changed are drawn again,
/// each cut to itself, with everything that overlaps it in drawing order: the scene's draw list inside the
/// letterboxed design area, the particles, the sheets, then the overlay. Pictures come from <see cref="PictureCache"/>;
/// how each part looks is <see cref="PartPainter"/>'s.
/// </summary>
sealed class Renderer : IDisposable
{
    static readonly Color letterbox = new(24, 38, 52, 255);

    readonly PictureCache pictures;
    readonly GameFont font;
    readonly Scissor scissor = new();
    readonly PartPainter paint;
    Camera? camera;

    /// <param name="rasters">The font, rasterised already (at start-up, while the window opened); rasterised here when null.</param>
    public Renderer(string assetsRoot, Log log, GameFont.Rasters? rasters = null)
    {
        pictures = new PictureCache(assetsRoot, log);
        rasters ??= GameFont.rasterise(GameFont.fileIn(assetsRoot));
        if (rasters is null) log.line("The font could not be loaded; using the built-in one.");
        font = GameFont.load(rasters);
        paint = new PartPainter(pictures, font, scissor);
    }

    /// <summary>Loads every picture of a scene that is not loaded yet, before its first frame.</summary>
    public void preload(Scene scene) => pictures.preload(scene, camera);

    /// <summary>Uploads the pictures decoded for a scene before the window opened (<see cref="PictureDecoder.decode"/>).</summary>
    public void adopt(Dictionary<string, Image> decoded, Scene scene, Camera? shownWith = null)
    {
        camera ??= shownWith;
        pictures.adopt(decoded, scene, camera);
    }

    /// <summary>Starts decoding a picture on a worker thread, so that its first frame only uploads it.</summary>
    public void decodeSoon(string image) => pictures.decodeSoon(image);

    /// <summary>True while <see cref="settle"/> has work left.</summary>
    public bool settling => pictures.settling;

    /// <summary>Picture work that waits until a frame is shown; true when the next frame should be drawn whole.</summary>
    public bool settle() => pictures.settle();

    /// <summary>Draws the rectangles of <paramref name="redraw"/> (the whole window for a whole redraw).</summary>
    public void draw(Engine engine, Redraw redraw)
    {
        var camera = this.camera = engine.camera;
        float ppu = camera.pixelsPerUnit;
        var area = Bounds.designArea(camera);
        var window = new Rect(0, 0, camera.windowWidth, camera.windowHeight);
        var scene = engine.drawn;
        var sheets = engine.sheetsDrawn;
        // Under an opaque full-window advertisement nothing of the scene shows; under an opaque backdrop that fills
        // the design area neither the scene's colour nor anything drawn before the backdrop does.
        int cover = lastCovering(sheets, window);
        int backdrop = cover >= 0 ? -1 : lastCovering(scene, area);
        var rects = redraw.rectangles;
        for (int r = 0; r < rects.Count; r++)
        {
            var damage = rects[r];
            scissor.redraw(damage);
            if (cover < 0)
            {
                if (!Bounds.inside(damage, area)) Raylib.ClearBackground(letterbox);
                var inScene = Bounds.cut(damage, area);
                if (!Bounds.isEmpty(inScene))
                {
                    scissor.clip(inScene);
                    if (backdrop < 0) Raylib.DrawRectangle((int)area.x, (int)area.y, (int)area.width, (int)area.height, PartPainter.colour(engine.scene.background));
                    // The buttons that end the scene's order lie over the particles; an opaque backdrop among them hides the particles.
                    int from = Math.Max(backdrop, 0), under = Math.Max(from, engine.drawnUnderParticles);
                    drawParts(scene, from, under, backdrop, engine, ppu);
                    if (backdrop < engine.drawnUnderParticles) paint.particles(engine.particles.alive, camera, ppu);
                    drawParts(scene, under, scene.Count, backdrop, engine, ppu);
                    scissor.unclip();
                }
            }
            // Sheets (grown-up check, share sheet, advertisements) lie over the scene and may dim the letterbox too.
            drawParts(sheets, Math.Max(cover, 0), sheets.Count, cover, engine, ppu);

            var labels = engine.overlay.labels;
            for (int i = 0; i < labels.Count; i++) paint.overlay(labels[i]);
        }
        Raylib.EndScissorMode();
    }

    /// <summary>The last drawing that paints every pixel of <paramref name="area"/> opaquely, or -1.</summary>
    int lastCovering(IReadOnlyList<DrawItem> items, Rect area)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.part is Picture p && p.tint.a >= 1f && Bounds.inside(area, item.bounds) && covers(p, item, area) && pictures.isOpaque(p.image))
                return i;
        }
        return -1;
    }

    /// <summary>Whether the picture itself (its bounds have a margin) reaches over the whole area.</summary>
    bool covers(Picture p, in DrawItem item, Rect area)
    {
        if (camera is not { } c) return false;
        var centre = c.worldToScreen(item.position);
        float w = MathF.Abs(p.size.x * item.scale.x) * c.pixelsPerUnit, h = MathF.Abs(p.size.y * item.scale.y) * c.pixelsPerUnit;
        return centre.x - w / 2 <= area.x && centre.y - h / 2 <= area.y && centre.x + w / 2 >= area.x + area.width && centre.y + h / 2 >= area.y + area.height;
    }

    /// <summary>Draws items from <paramref name="from"/> up to (not including) <paramref name="to"/>; item <paramref name="unblended"/> without blending.</summary>
    void drawParts(IReadOnlyList<DrawItem> items, int from, int to, int unblended, Engine engine, float ppu)
    {
        for (int i = from; i < to; i++)
        {
            var item = items[i];
            if (item.hidden || !Bounds.overlap(item.bounds, scissor.clipped)) continue;
            var centre = engine.camera.worldToScreen(item.position);
            var at = new Vector2(centre.x, centre.y);
            switch (item.part)
            {
                case Picture p when i == unblended:
                    // Opaque over everything under it: no blending, which is a third of the cost of its pixels.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    backdrop(p, at, item.scale, ppu);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    break;
                case Picture p: paint.picture(p, at, item.scale, ppu); break;
                case TextLabel l: paint.lines(l.lines, at, l.fontSize * MathF.Abs(item.scale.y) * ppu, PartPainter.colour(l.colour)); break;
                case PushButton b: paint.button(b, at, item.scale, ppu); break;
                case TextField f: paint.field(f, at, item.scale, ppu); break;
            }
        }
    }

    /// <summary>
    /// An opaque backdrop, from a copy made at the size it is drawn, so that each pixel is copied rather than blended
    /// from four. The copy is made after the frame that first needed it (<see cref="settle"/>); until then the picture
    /// is scaled as it is drawn.
    /// </summary>
    void backdrop(Picture p, Vector2 at, Vec3 scale, float ppu)
    {
        int w = (int)MathF.Round(MathF.Abs(p.size.x * scale.x) * ppu), h = (int)MathF.Round(MathF.Abs(p.size.y * scale.y) * ppu);
        // The copy is drawn untinted, and a wash far wider than the window (a sheet's backdrop, 400 units across)
        // would need a copy larger than any texture can be: both are drawn scaled, which costs them nothing visible.
        if (p.tint == Rgba.white && camera is { } c && w <= 2 * c.windowWidth && h <= 2 * c.windowHeight
            && pictures.trySized(p.image, w, h, upright: scale.x > 0 && scale.y > 0, out var copy))
            Raylib.DrawTexture(copy, (int)MathF.Round(at.X - w / 2f), (int)MathF.Round(at.Y - h / 2f), Color.White);
        else
            paint.picture(p, at, scale, ppu);
    }

    public void Dispose()
    {
        pictures.Dispose();
        font.Dispose();
    }
}
