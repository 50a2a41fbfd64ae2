using System.Buffers.Binary;

namespace Pebblonia.Platform;

/// <summary>
/// What a TrueType file says about how wide and tall its letters are, read straight from its tables, so text can be
/// measured without a graphics library: each character's advance and outline box, and the line's ascent and
/// descent, all in font units. The tests and, through the game's --dump-font, the scene generator lay text out with it.
/// </summary>
public sealed class FontMetrics
{
    readonly Dictionary<int, int> glyphOf = new();
    readonly int[] advance;
    readonly (short xMin, short yMin, short xMax, short yMax)?[] box;

    public int unitsPerEm { get; }
    public int ascent { get; }
    public int descent { get; }

    public FontMetrics(string path)
    {
        var f = File.ReadAllBytes(path);
        var tables = new Dictionary<string, int>();
        int count = u16(f, 4);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(f, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 8));
        }
        int head = tables["head"], hhea = tables["hhea"], maxp = tables["maxp"];
        unitsPerEm = u16(f, head + 18);
        bool longOffsets = s16(f, head + 50) == 1;
        ascent = s16(f, hhea + 4);
        descent = s16(f, hhea + 6);
        int metrics = u16(f, hhea + 34), glyphs = u16(f, maxp + 4);

        advance = new int[glyphs];
        int hmtx = tables["hmtx"];
        for (int g = 0; g < glyphs; g++) advance[g] = u16(f, hmtx + 4 * Math.Min(g, metrics - 1));

        box = new (short, short, short, short)?[glyphs];
        int loca = tables["loca"], glyf = tables["glyf"];
        for (int g = 0; g < glyphs; g++)
        {
            int start = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g)) : 2 * u16(f, loca + 2 * g);
            int end = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g + 4)) : 2 * u16(f, loca + 2 * g + 2);
            if (end > start) box[g] = (s16(f, glyf + start + 2), s16(f, glyf + start + 4), s16(f, glyf + start + 6), s16(f, glyf + start + 8));
        }
        readCharacterMap(f, tables["cmap"]);
    }

    /// <summary>The Unicode subtable of the character map, in its 16-bit form (format 4), which covers every letter drawn.</summary>
    void readCharacterMap(byte[] f, int cmap)
    {
        int subtables = u16(f, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = u16(f, cmap + 4 + 8 * i), encoding = u16(f, cmap + 6 + 8 * i);
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(cmap + 8 + 8 * i));
            if (u16(f, at) != 4 || !(platform == 3 && encoding == 1 || platform == 0)) continue;
            int segments = u16(f, at + 6) / 2;
            int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int first = u16(f, starts + 2 * s), last = u16(f, ends + 2 * s), delta = s16(f, deltas + 2 * s), range = u16(f, ranges + 2 * s);
                for (int c = first; c <= last && c != 0xFFFF; c++)
                {
                    int g = range == 0 ? (c + delta) & 0xFFFF : u16(f, ranges + 2 * s + range + 2 * (c - first));
                    if (range != 0 && g != 0) g = (g + delta) & 0xFFFF;
                    if (g != 0) glyphOf.TryAdd(c, g);
                }
            }
            return;
        }
        throw new InvalidDataException("the font has no 16-bit Unicode character map");
    }

    public bool has(char c) => glyphOf.ContainsKey(c);

    /// <summary>A character the font lacks is drawn as its first glyph, the "missing" box.</summary>
    int glyph(char c) => glyphOf.TryGetValue(c, out var g) ? g : 0;

    /// <summary>The pen's advance past a character, in font units.</summary>
    public int advanceOf(char c) => advance[glyph(c)];

    /// <summary>
    /// The character's outline box, in font units from its pen position on the baseline (y up); null for one that
    /// leaves no ink, such as a space.
    /// </summary>
    public (short xMin, short yMin, short xMax, short yMax)? boxOf(char c) => box[glyph(c)];

    /// <summary>The advance and box of the glyph drawn for any character the font lacks.</summary>
    public (int advance, (short xMin, short yMin, short xMax, short yMax)? box) missing => (advance[0], box[0]);

    static int u16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
    static short s16(byte[] f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
}
