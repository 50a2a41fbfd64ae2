/*
 * Walks the piece rows and then the watcher rows of LevelCatalogue in table order and streams each
 * as an object into one indented JSON document, with writeStrings producing the nested name
 * arrays.
 */
using System.Text.Json;

namespace Pebblonia.Game;

/// <summary>
/// The level catalogue as JSON, for the scene generator: the field names a scene must set come from here and
/// nowhere else.
/// </summary>
public static class CatalogueDump
{
    public static void write(Stream output)
    {
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartArray("pieces");
        foreach (var row in LevelCatalogue.pieces)
        {
            w.WriteStartObject();
            w.WriteString("kind", row.name);
            w.WriteString("target", row.targetField);
            // The key is written even without an effect, so L2_ob7 gives "effect": null.
            if (row.effectField is null) w.WriteNull("effect");
            else w.WriteString("effect", row.effectField);
            // A Silent row such as Koala has no sound fields and gives an empty array.
            writeStrings(w, "sounds", row.soundFields);
            w.WriteString("profile", row.profile.ToString());
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("watchers");
        foreach (var row in LevelCatalogue.watchers)
        {
            w.WriteStartObject();
            w.WriteString("kind", row.name);
            w.WriteString("panel", row.panelField);
            writeStrings(w, "tested", row.testedKinds);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        // The writer buffers its output, so without this flush the newline, written straight to
        // the stream, could land ahead of the JSON.
        w.Flush();
        output.WriteByte((byte)'\n');
    }

    static void writeStrings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }
}
