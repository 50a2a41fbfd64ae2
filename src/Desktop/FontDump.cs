using System.Text.Json;
using Pebblonia.Platform;

namespace Pebblonia.Desktop;

/// <summary>
/// The game font's measures as JSON, for the scene generator, which sizes words to fit their cards: the line's
/// ascent and descent, and for each letter the game draws its advance and, where it leaves ink, its outline box, in
/// font units, as [advance] or [advance, xMin, yMin, xMax, yMax]; "missing" is what any other character measures.
/// </summary>
static class FontDump
{
    public static void write(Stream output, FontMetrics font)
    {
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("unitsPerEm", font.unitsPerEm);
        w.WriteNumber("ascent", font.ascent);
        w.WriteNumber("descent", font.descent);
        writeLetter(w, "missing", font.missing);
        w.WriteStartObject("letters");
        foreach (int c in FontLetters.codepoints())
            writeLetter(w, ((char)c).ToString(), (font.advanceOf((char)c), font.boxOf((char)c)));
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        output.WriteByte((byte)'\n');
    }

    static void writeLetter(Utf8JsonWriter w, string name, (int advance, (short xMin, short yMin, short xMax, short yMax)? box) letter)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(letter.advance);
        if (letter.box is { } b)
        {
            w.WriteNumberValue(b.xMin);
            w.WriteNumberValue(b.yMin);
            w.WriteNumberValue(b.xMax);
            w.WriteNumberValue(b.yMax);
        }
        w.WriteEndArray();
    }
}
