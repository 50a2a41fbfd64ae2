using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// The game font's glyphs rasterised at one pixel size into an atlas image, as plain coverage or as a signed distance
/// field. Rasterising needs no window, so it runs in the background at start-up; only <see cref="upload"/> needs the
/// window's graphics context.
/// </summary>
sealed unsafe class FontAtlas
{
    const int Padding = 4;

    GlyphInfo* glyphs;
    Rectangle* recs;
    Image atlas;
    int count, size;
    bool distance;

    /// <summary>The letters drawn, as the game's texts and a typed name may use them.</summary>
    public static int[] codepoints() => Pebblonia.Platform.FontLetters.codepoints();

    /// <summary>
    /// The atlas of a TrueType file's bytes at a pixel size (the line height), or null when they hold no font. A distance
    /// atlas keeps, for each texel, how far it lies from the outline, so a shader draws a sharp edge at any magnification.
    /// </summary>
    public static FontAtlas? rasterise(byte[] data, int size, bool distance = false)
    {
        var cps = codepoints();
        var glyphs = distance ? distanceGlyphs(data, size, cps) : load(data, size, cps, 0, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        // Distance glyphs carry their own margin of far-outside texels, so they need no padding between them.
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, distance ? 0 : Padding, distance ? 1 : 0);
        // Raylib's atlas is a square of a power of two, often half empty below the last row of glyphs. Text is drawn
        // from each glyph's rectangle in pixels, so the empty rows (past a padding's width) are cut off.
        float used = 0;
        for (int i = 0; i < cps.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height);
        int height = Math.Min(atlas.Height, (int)MathF.Ceiling(used) + Padding);
        if (height < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
        // Text is drawn from the atlas alone: each glyph's own picture would only take memory for the game's life.
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new FontAtlas { glyphs = glyphs, recs = recs, atlas = atlas, count = cps.Length, size = size, distance = distance };
    }

    static GlyphInfo* load(byte[] data, int size, int[] cps, int first, int count, FontType type)
    {
        fixed (byte* d = data)
        fixed (int* c = cps)
            return Raylib.LoadFontData(d, data.Length, size, c + first, count, type);
    }

    /// <summary>
    /// Distance glyphs take many times longer than coverage ones, so they are made in slices on several threads and
    /// gathered into one glyph array of raylib's own memory, which the font frees as its own.
    /// </summary>
    static GlyphInfo* distanceGlyphs(byte[] data, int size, int[] cps)
    {
        int slices = Math.Clamp(Environment.ProcessorCount, 1, 8), per = (cps.Length + slices - 1) / slices;
        var parts = new nint[slices];
        Parallel.For(0, slices, i =>
        {
            int first = i * per, count = Math.Min(per, cps.Length - first);
            if (count > 0) parts[i] = (nint)load(data, size, cps, first, count, FontType.Sdf);
        });
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(cps.Length * sizeof(GlyphInfo)));
        bool complete = true;
        for (int i = 0; i < slices; i++)
        {
            int first = i * per, count = Math.Min(per, cps.Length - first);
            if (count <= 0) continue;
            if (parts[i] == 0) { complete = false; continue; }
            Buffer.MemoryCopy((void*)parts[i], all + first, (long)count * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            Raylib.MemFree((void*)parts[i]);
        }
        if (complete) return all;
        Raylib.UnloadFontData(all, cps.Length);   // the array is zeroed, so missing slices free nothing
        return null;
    }

    public int pixelSize => size;
    public bool isDistanceField => distance;

    /// <summary>
    /// Raylib keeps each glyph's advance in whole pixels of its raster, rounded down, which packs a small raster's
    /// letters noticeably tighter than the font spaces them; the advances are set again from a large raster, rounded.
    /// </summary>
    public void advancesFrom(FontAtlas large)
    {
        for (int i = 0; i < count; i++)
            glyphs[i].AdvanceX = (int)MathF.Round(large.glyphs[i].AdvanceX * (float)size / large.size);
    }

    /// <summary>Frees the atlas and glyphs of a raster that will not be used.</summary>
    public void discard()
    {
        Raylib.UnloadImage(atlas);
        Raylib.UnloadFontData(glyphs, count);
        Raylib.MemFree(recs);
    }

    /// <summary>Makes the font: the atlas goes to the graphics card; the glyphs then belong to the font.</summary>
    public Font upload()
    {
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = distance ? 0 : Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }
}
