using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pebblonia.Platform;

/// <summary>
/// Persistent settings, kept across starts without an explicit flush: every write reaches the disk before it
/// returns, through a temporary file that replaces the old one, so a crash never leaves half a file.
/// An integer and a text under the same key are kept apart: writing one never changes what the other reads.
/// </summary>
public sealed class KeyValueStore
{
    readonly string? filePath;
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    /// <summary>A store in memory only.</summary>
    public KeyValueStore() { }

    /// <summary>A store kept in a file. A file that cannot be read is set aside (".bad") and the store starts empty.</summary>
    public KeyValueStore(string filePath, Log log)
    {
        this.filePath = filePath;
        if (!File.Exists(filePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(filePath))?.AsObject() ?? throw new JsonException("empty file");
            if (root["ints"] is JsonObject i)
                foreach (var (key, value) in i) ints[key] = value!.GetValue<int>();
            if (root["texts"] is JsonObject t)
                foreach (var (key, value) in t) texts[key] = value!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            ints.Clear();
            texts.Clear();
            log.line($"Settings file {filePath} could not be read ({e.GetType().Name}); starting with empty settings.");
            try { File.Move(filePath, filePath + ".bad", overwrite: true); } catch (IOException) { }
        }
    }

    public int readInt(string key, int defaultValue) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string readText(string key, string defaultValue) => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void writeInt(string key, int value)
    {
        ints[key] = value;
        save();
    }

    public void writeText(string key, string value)
    {
        texts[key] = value;
        save();
    }

    void save()
    {
        if (filePath is null) return;
        var root = new JsonObject { ["ints"] = new JsonObject(), ["texts"] = new JsonObject() };
        foreach (var (k, v) in ints) root["ints"]![k] = v;
        foreach (var (k, v) in texts) root["texts"]![k] = v;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        string temp = filePath + ".new";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                root.WriteTo(writer);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, filePath, overwrite: true);
    }
}
