using System.Numerics;
using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// Drawing a frame into what the window shows already: only the rectangles the engine found changed are drawn again,
/// each cut to itself, with everything that overlaps it in drawing order.
/// </summary>
sealed partial class Renderer
{
    /// <summary>The scissor of the rectangle being drawn, and the narrower one a drawing may set inside it.</summary>
    Rect damage, clipped;
    Camera? camera;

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
            damage = rects[r];
            clip(damage);
            if (cover < 0)
            {
                if (!Bounds.inside(damage, area)) Raylib.ClearBackground(Letterbox);
                var inScene = Bounds.cut(damage, area);
                if (!Bounds.isEmpty(inScene))
                {
                    clip(inScene);
                    if (backdrop < 0) Raylib.DrawRectangle((int)area.x, (int)area.y, (int)area.width, (int)area.height, colour(engine.scene.background));
                    // The buttons that end the scene's order lie over the particles; an opaque backdrop among them hides the particles.
                    int from = Math.Max(backdrop, 0), under = Math.Max(from, engine.drawnUnderParticles);
                    drawParts(scene, from, under, backdrop, engine, ppu);
                    if (backdrop < engine.drawnUnderParticles) particles(engine.particles.alive, camera, ppu);
                    drawParts(scene, under, scene.Count, backdrop, engine, ppu);
                    clip(damage);
                }
            }
            // Sheets (grown-up check, share sheet, advertisements) lie over the scene and may dim the letterbox too.
            drawParts(sheets, Math.Max(cover, 0), sheets.Count, cover, engine, ppu);

            var labels = engine.overlay.labels;
            for (int i = 0; i < labels.Count; i++) overlay(labels[i]);
        }
        Raylib.EndScissorMode();
    }

    /// <summary>The last drawing that paints every pixel of <paramref name="area"/> opaquely, or -1.</summary>
    int lastCovering(IReadOnlyList<DrawItem> items, Rect area)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.part is Picture p && p.tint.a >= 1f && Bounds.inside(area, item.bounds) && covers(p, item, area)
                && textures.TryGetValue(p.image, out var t) && opaque.Contains(t.Id))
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
            if (item.hidden || !Bounds.overlap(item.bounds, clipped)) continue;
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
                case Picture p: picture(p, at, item.scale, ppu); break;
                case TextLabel l: lines(l.lines, at, l.fontSize * MathF.Abs(item.scale.y) * ppu, colour(l.colour)); break;
                case PushButton b: button(b, at, item.scale, ppu); break;
                case TextField f: field(f, at, item.scale, ppu); break;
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
        if (p.tint != Rgba.White || camera is not { } c || w > 2 * c.windowWidth || h > 2 * c.windowHeight)
        {
            picture(p, at, scale, ppu);
            return;
        }
        if (sized.image == p.image && sized.texture.Width == w && sized.texture.Height == h && scale.x > 0 && scale.y > 0)
        {
            Raylib.DrawTexture(sized.texture, (int)MathF.Round(at.X - w / 2f), (int)MathF.Round(at.Y - h / 2f), Color.White);
            return;
        }
        if (w > 0 && h > 0 && scale.x > 0 && scale.y > 0) wantSized = (p.image, w, h);
        if (sized.image == p.image && !sizedScaled)
        {
            // The batch was drawn already: the copy is scaled smoothly until one at the new size comes.
            Raylib.SetTextureFilter(sized.texture, TextureFilter.Bilinear);
            sizedScaled = true;
        }
        picture(p, at, scale, ppu);
    }

    /// <summary>
    /// The backdrop's copy at its drawn size. It stands for the picture, whose own texture is let go once the copy
    /// exists: a new size (a resize) is made from the picture's file on a worker thread, and until it comes the copy
    /// is drawn scaled.
    /// </summary>
    (string image, Texture2D texture) sized;
    (string image, int width, int height)? wantSized;
    (string image, int width, int height, Task<Image> making)? resizing;
    /// <summary>The copy is being drawn scaled, filtered bilinearly rather than pixel for pixel.</summary>
    bool sizedScaled;

    /// <summary>True while <see cref="settle"/> has work left: a backdrop's copy to make or adopt, a held-back picture.</summary>
    public bool settling => resizing is not null || wantSized is not null || heldBack.Count > 0;

    /// <summary>
    /// Work that waits until a frame is shown: a backdrop's copy at its drawn size, and one of the pictures held back
    /// from the first frame. True when the next frame should be drawn whole with the copy.
    /// </summary>
    public bool settle()
    {
        if (sizeBackdrop()) return true;
        uploadHeldBack();
        return false;
    }

    bool sizeBackdrop()
    {
        if (resizing is { } r)
        {
            if (!r.making.IsCompleted) return false;
            resizing = null;
            // A size given up meanwhile (the window is still being resized) is made again at the newest size.
            if (wantSized is { } newer && newer != (r.image, r.width, r.height))
            {
                if (r.making.Result.Width > 0) Raylib.UnloadImage(r.making.Result);
            }
            else
            {
                wantSized = null;
                return adoptSized(r.image, r.making.Result);
            }
        }
        if (wantSized is not { } want) return false;
        wantSized = null;
        if (!textures.TryGetValue(want.image, out var source) || source.Id == 0) return false;
        if (sized.image == want.image)
        {
            string root = assetsRoot;
            resizing = (want.image, want.width, want.height, Task.Run(() =>
            {
                var made = load(root, want.image, log);
                if (made.Width > 0) Raylib.ImageResize(ref made, want.width, want.height);
                return made;
            }));
            return false;
        }
        var image = Raylib.LoadImageFromTexture(source);
        if (image.Width == 0) return false;
        Raylib.ImageResize(ref image, want.width, want.height);
        return adoptSized(want.image, image);
    }

    /// <summary>Uploads a backdrop's copy and lets go of what it replaces: the picture's texture and an older copy.</summary>
    bool adoptSized(string name, Image image)
    {
        if (image.Width == 0) return false;
        var copy = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (copy.Id == 0) return false;
        bool opaqueSource = forget(name);
        textures[name] = copy;
        if (opaqueSource) opaque.Add(copy.Id);
        tookSized(name, copy);
        return true;
    }

    /// <summary>Makes a texture the backdrop's copy at its drawn size, in place of any other.</summary>
    void tookSized(string name, Texture2D copy)
    {
        Raylib.SetTextureFilter(copy, TextureFilter.Point);
        // An older copy of another backdrop was all that was left of that picture: it is read again when next shown.
        if (sized.texture.Id != 0 && sized.image != name) forget(sized.image);
        sized = (name, copy);
        sizedScaled = false;
    }

    /// <summary>Unloads a picture's texture; true when it was fully opaque.</summary>
    bool forget(string name)
    {
        if (!textures.Remove(name, out var t) || t.Id == 0) return false;
        bool wasOpaque = opaque.Remove(t.Id);
        nearSize.Remove(t.Id);
        Raylib.UnloadTexture(t);
        return wasOpaque;
    }

    /// <summary>Narrows drawing to a rectangle, never past the one being redrawn; returns the clip it replaced.</summary>
    Rect clip(Rect r)
    {
        var was = clipped;
        clipped = Bounds.cut(r, damage);
        Raylib.BeginScissorMode((int)clipped.x, (int)clipped.y, (int)clipped.width, (int)clipped.height);
        return was;
    }
}
