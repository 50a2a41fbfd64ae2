using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>
/// Persistent settings, kept across starts without an explicit flush: every write reaches the disk before it
/// returns, through a temporary file of its own that replaces the old one, so a crash never leaves half a file.
/// An integer and a text under the same key are kept apart: writing one never changes what the other reads.
/// </summary>
/// <remarks>
/// A write puts only the keys this store has written over what is on disk at that moment, so a value that another
/// writer kept in the meantime is not lost. A file damaged under the running game is set aside (<see cref="SetAside"/>),
/// as a start does, and the write goes over what this store last read or wrote instead. A write that cannot reach the disk is
/// logged, still answers later reads in this run, and shows in <see cref="lastWriteKept"/>.
/// </remarks>
public sealed class KeyValueStore
{
    /// <summary>A settings file holds a flag and a name; one of this size is none.</summary>
    public const int MaxFileBytes = 256 * 1024;

    readonly string? filePath;
    readonly Log? log;
    readonly Values values = new();
    readonly HashSet<string> changedInts = new(StringComparer.Ordinal);
    readonly HashSet<string> changedTexts = new(StringComparer.Ordinal);
    Values lastOnDisk = new();   // the file as this store last read or wrote it whole

    /// <summary>A store in memory only.</summary>
    public KeyValueStore() { }

    /// <summary>
    /// A store kept in a file. Reading never fails: a value of the wrong kind (a text under ints, a fraction, a
    /// number past an integer's range, null) is dropped for its key alone, which then reads as its default, with one
    /// log line; a file it cannot take as a whole (damaged, a repeated key, too large, a pipe) is set aside
    /// (<see cref="SetAside"/>) with one log line and the store starts empty. A folder in the file's place is left
    /// alone: the store starts empty and its writes are not kept.
    /// </summary>
    public KeyValueStore(string filePath, Log log)
    {
        this.filePath = filePath;
        this.log = log;
        WholeFile.removeLeftovers(filePath);
        if (!File.Exists(filePath) && !Directory.Exists(filePath)) return;
        try
        {
            var dropped = values.readFrom(BoundedFile.read(filePath, MaxFileBytes));
            lastOnDisk.copyFrom(values);
            if (dropped.Count > 0)
                log.line($"Settings file {filePath}: {describe(dropped)} dropped for a value of the wrong kind; "
                         + "they take their defaults and everything else is kept.");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.clear();
            bool folder = Directory.Exists(filePath);
            log.line($"Settings file {filePath} could not be read ({e.Message}); starting with empty settings"
                     + (folder ? ", which cannot be kept while a folder has its name." : "."));
            if (!folder) setAside();
        }
    }

    void setAside() => SetAside.move(filePath!);

    /// <summary>The keys named in a log line: a few, then how many more.</summary>
    static string describe(List<string> keys)
    {
        const int named = 5;
        string list = string.Join(", ", keys.Take(named).Select(k => $"'{k}'"));
        return (keys.Count == 1 ? "the key " : "the keys ") + list + (keys.Count > named ? $" and {keys.Count - named} more" : "");
    }

    /// <summary>Whether the last write reached the disk (always true for a store in memory).</summary>
    public bool lastWriteKept { get; private set; } = true;

    public int readInt(string key, int defaultValue) => values.ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string readText(string key, string defaultValue) => values.texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void writeInt(string key, int value)
    {
        values.ints[key] = value;
        changedInts.Add(key);
        save();
    }

    public void writeText(string key, string value)
    {
        values.texts[key] = value;
        changedTexts.Add(key);
        save();
    }

    void save()
    {
        if (filePath is null) return;
        try
        {
            var merged = new Values();
            try { merged.readFrom(BoundedFile.read(filePath, MaxFileBytes)); }
            // By its type, not by looking again: another writer's file may have taken the name since.
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { }   // none yet, or removed
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
            {
                merged.clear();
                merged.copyFrom(lastOnDisk);
                if (!Directory.Exists(filePath))
                {
                    log?.line($"Settings file {filePath} could not be read before a save ({e.Message}); it is set aside and the settings this game read are saved over it.");
                    setAside();
                }
            }
            foreach (var k in changedInts) merged.ints[k] = values.ints[k];
            foreach (var k in changedTexts) merged.texts[k] = values.texts[k];

            var content = new MemoryStream();
            merged.writeTo(content);
            // A file the next start would refuse as too large is not written at all.
            if (content.Length > MaxFileBytes) throw new IOException($"the settings would take {content.Length} bytes, more than the {MaxFileBytes} a settings file may");
            WholeFile.write(filePath, content);
            lastOnDisk = merged;
            lastWriteKept = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            lastWriteKept = false;
            log?.line($"Settings could not be saved to {filePath} ({e.Message}); the value lasts only until the game ends.");
        }
    }

    /// <summary>The two maps of a settings file: <c>{ "ints": { "name": 0 }, "texts": { "name": "Ann" } }</c>.</summary>
    sealed class Values
    {
        public readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

        public void clear()
        {
            ints.Clear();
            texts.Clear();
        }

        public void copyFrom(Values other)
        {
            foreach (var (k, v) in other.ints) ints[k] = v;
            foreach (var (k, v) in other.texts) texts[k] = v;
        }

        /// <summary>
        /// Takes a file that is the two maps, or refuses it whole; within them, a value of the wrong kind is left out
        /// for its key alone. The keys left out, in the file's order.
        /// </summary>
        public List<string> readFrom(byte[] bytes)
        {
            var dropped = new List<string>();
            using var doc = JsonDocument.Parse(BoundedFile.withoutBom(bytes).ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            var sections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not ("ints" or "texts")) throw new FormatException($"'{section.Name}' is no part of a settings file");
                if (!sections.Add(section.Name)) throw new FormatException($"'{section.Name}' is given twice");
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{section.Name}' is not an object");
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!seen.Add(entry.Name)) throw new FormatException($"'{entry.Name}' is given twice under {section.Name}");
                    bool kept = section.Name == "ints" ? tryInt(entry.Value, out int i) && ints.TryAdd(entry.Name, i)
                        : tryText(entry.Value, out string? t) && texts.TryAdd(entry.Name, t);
                    if (!kept) dropped.Add(entry.Name);
                }
            }
            return dropped;
        }

        static bool tryInt(JsonElement v, out int value)
        {
            value = 0;
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
        }

        /// <summary>A text that is whole: half of a surrogate pair is no text to show.</summary>
        static bool tryText(JsonElement v, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
        {
            value = null;
            if (v.ValueKind != JsonValueKind.String) return false;
            try { value = v.GetString()!; }
            catch (InvalidOperationException) { return false; }
            return true;
        }

        public void writeTo(Stream stream)
        {
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var (k, v) in texts) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
    }
}
