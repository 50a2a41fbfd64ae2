using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// The game font's glyphs, rasterised into an atlas image. Rasterising needs no window, so it runs in the
/// background at start-up; only <see cref="upload"/> needs the window's graphics context.
/// </summary>
sealed unsafe class FontAtlas
{
    public const int Size = 72;
    const int Padding = 4;

    GlyphInfo* glyphs;
    Rectangle* recs;
    Image atlas;
    int count;

    /// <summary>Latin letters with accents as well as plain ASCII, so names such as "Zoë" or "Łucja" draw properly.</summary>
    public static int[] codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2014]);
        return list.ToArray();
    }

    /// <summary>The atlas of a TrueType file, or null when the file cannot be read or holds no font.</summary>
    public static FontAtlas? rasterise(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var cps = codepoints();
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, Size, c, cps.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, Size, Padding, 0);
            return new FontAtlas { glyphs = glyphs, recs = recs, atlas = atlas, count = cps.Length };
        }
    }

    /// <summary>Makes the font: the atlas goes to the graphics card; the glyphs then belong to the font.</summary>
    public Font upload()
    {
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = Size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }
}
