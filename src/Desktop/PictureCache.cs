using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// The pictures in memory: decoded on worker threads, uploaded as textures when a scene starts or a frame first needs
/// them, let go of when neither this scene nor the one before holds them (<see cref="PictureKeeping"/>), and an opaque
/// backdrop's copy at the size it is drawn. It needs the window's graphics context for all but decoding.
/// </summary>
sealed class PictureCache(string assetsRoot, Log log) : IDisposable
{
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    /// <summary>Pictures being decoded ahead of their first frame.</summary>
    readonly Dictionary<string, Task<Image>> coming = new(StringComparer.Ordinal);
    /// <summary>Textures with no pixel less than fully opaque, by texture id.</summary>
    readonly HashSet<uint> opaque = new();
    /// <summary>Textures with mipmap levels now sampled from level 0 alone (bilinear), by texture id.</summary>
    readonly HashSet<uint> nearSize = new();
    readonly PictureKeeping keeping = new();

    /// <summary>Whether a picture is uploaded already and fully opaque, without loading it.</summary>
    public bool isOpaque(string image) => textures.TryGetValue(image, out var t) && opaque.Contains(t.Id);

    /// <summary>Loads every picture of a scene that is not loaded yet, before its first frame.</summary>
    public void preload(Scene scene, Camera? camera) => adopt(PictureDecoder.decode(assetsRoot, scene, log, known, camera), scene, camera);

    bool known(string image) => textures.ContainsKey(image) || coming.ContainsKey(image);

    /// <summary>
    /// Uploads the decoded pictures that <paramref name="scene"/> shows as it starts; needs the window's graphics
    /// context. The others (a win panel, a glow) are held back and uploaded between frames once the first one is
    /// shown (<see cref="settle"/>), or by the first frame that shows them.
    /// </summary>
    public void adopt(Dictionary<string, Image> decoded, Scene scene, Camera? camera)
    {
        letGoOfOthers(scene);
        var shown = PictureDecoder.shownAtStart(scene);
        var fittedSizes = camera is null ? null : PictureDecoder.drawnSizes(scene, camera);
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
        PictureDecoder.collect(scene.root, held, loaded: null);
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
        if (t.Id != 0 && PictureDecoder.isOpaque(image)) opaque.Add(t.Id);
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
        coming[image] = Task.Run(() => PictureDecoder.load(assetsRoot, image, log));
    }

    /// <summary>A picture's texture, uploaded (and decoded, if no worker has) the first time a frame needs it.</summary>
    public Texture2D texture(string image)
    {
        if (!textures.TryGetValue(image, out var t))
        {
            if (coming.Remove(image, out var decoding)) upload(image, decoding.Result);
            else upload(image, PictureDecoder.load(assetsRoot, image, log));
            t = textures[image];
        }
        return t;
    }

    /// <summary>
    /// Mipmap levels by drawn size: a picture drawn at two thirds of its size or more is sampled from its full-size
    /// level alone, which costs half of blending two levels and looks the same; a smaller one blends levels.
    /// </summary>
    public void chooseFilter(Texture2D t, float drawnWidth, float drawnHeight)
    {
        bool near = drawnWidth >= t.Width * 0.66f && drawnHeight >= t.Height * 0.66f;
        if (near == nearSize.Contains(t.Id)) return;
        // The batch so far was meant with the old filter.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(t, near ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        if (near) nearSize.Add(t.Id); else nearSize.Remove(t.Id);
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

    /// <summary>
    /// The backdrop's copy of a picture at exactly this size, drawn pixel for pixel; otherwise the size is wanted and
    /// made after the frame (<see cref="settle"/>), and a copy at another size is filtered smoothly meanwhile.
    /// </summary>
    /// <param name="upright">Drawn neither mirrored nor turned over: only such a drawing can use a copy.</param>
    public bool trySized(string image, int width, int height, bool upright, out Texture2D copy)
    {
        copy = sized.texture;
        if (upright && sized.image == image && copy.Width == width && copy.Height == height) return true;
        if (upright && width > 0 && height > 0) wantSized = (image, width, height);
        if (sized.image == image && !sizedScaled)
        {
            // The batch was drawn already: the copy is scaled smoothly until one at the new size comes.
            Raylib.SetTextureFilter(sized.texture, TextureFilter.Bilinear);
            sizedScaled = true;
        }
        return false;
    }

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
                var made = PictureDecoder.load(root, want.image, log);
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
    }
}
