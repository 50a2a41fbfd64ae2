using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// Reading pictures from their files: the pictures a scene holds, decoded with their mipmap levels on worker threads,
/// and what of them the first frame shows and at what size. None of it needs the window.
/// </summary>
static unsafe class PictureDecoder
{
    /// <summary>
    /// Decodes a scene's pictures with their mipmap levels. This is the slow part of loading a picture and needs no
    /// window, so it runs on worker threads (and, at launch, while the window opens); <see cref="PictureCache.adopt"/> uploads.
    /// </summary>
    /// <param name="fitTo">
    /// The camera the scene will be shown with: a big opaque picture it shows smaller than its own size (a backdrop)
    /// comes already at that size, and stands for the picture (<see cref="PictureCache.adopt"/>).
    /// </param>
    public static Dictionary<string, Image> decode(string assetsRoot, Scene scene, Log log, Func<string, bool>? loaded = null, Camera? fitTo = null)
    {
        var wanted = readiedAhead(assetsRoot, scene, loaded);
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
    /// What a scene's start decodes of the pictures its first frame does not show (a win panel, a glow, a listening
    /// game's words): no more than this many bytes, in the scene's order. A listening game holds some eighty pictures
    /// and shows four at a time; the rest are read when first drawn, a 256-pixel picture in a millisecond or two.
    /// </summary>
    public const long HeldBackBytes = 4 << 20;

    /// <summary>The pictures a scene's start decodes: those its first frame shows, and held-back ones up to <see cref="HeldBackBytes"/>.</summary>
    public static List<string> readiedAhead(string assetsRoot, Scene scene, Func<string, bool>? loaded)
    {
        var all = new List<string>();
        collect(scene.root, all, loaded);
        var shown = shownAtStart(scene);
        var wanted = new List<string>(all.Count);
        long held = 0;
        foreach (var picture in all)
        {
            if (shown.Contains(picture)) { wanted.Add(picture); continue; }
            long bytes = decodedBytes(Path.Combine(assetsRoot, picture));
            if (held + bytes > HeldBackBytes) continue;
            held += bytes;
            wanted.Add(picture);
        }
        return wanted;
    }

    /// <summary>
    /// The memory a picture takes once decoded, from its PNG header: four bytes a pixel, a third more with the mipmap
    /// levels of a picture of 512 pixels or less (<see cref="load"/>). 0 for a file without a readable header, which
    /// <see cref="load"/> refuses anyway.
    /// </summary>
    public static long decodedBytes(string path)
    {
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var file = File.OpenRead(path);
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        long width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
        long height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
        long bytes = width * height * 4;
        return Math.Max(width, height) <= 512 ? bytes * 4 / 3 : bytes;
    }

    /// <summary>
    /// Decodes a picture. Small pictures (the pieces) are drawn well below their size and get mipmap levels so they
    /// shrink smoothly; backdrops are drawn near their own size and do without, which keeps a third of their memory.
    /// A picture over the size limit is refused (logged) before it is decoded, and comes back empty.
    /// </summary>
    public static Image load(string assetsRoot, string picture, Log log)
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

    public static void collect(SceneNode node, List<string> wanted, Func<string, bool>? loaded)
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
    public static Dictionary<string, (int width, int height)> drawnSizes(Scene scene, Camera camera)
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
                bool plain = p.tint == Rgba.white && s.x > 0 && s.y > 0 && size.Item1 > 0 && size.Item2 > 0;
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
    public static HashSet<string> shownAtStart(Scene scene)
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

    /// <summary>Whether every pixel of a decoded picture is fully opaque.</summary>
    public static bool isOpaque(Image image)
    {
        if (image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5) return true;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
        var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
        // Little-endian RGBA: alpha is the top byte.
        return !pixels.ContainsAnyInRange(0u, 0xFEFFFFFFu);
    }
}
