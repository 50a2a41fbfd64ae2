using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>
/// Persistent settings, kept across starts without an explicit flush: every write reaches the disk before it
/// returns, through a temporary file of its own that replaces the old one, so a crash never leaves half a file.
/// An integer and a text under the same key are kept apart: writing one never changes what the other reads.
/// </summary>
/// <remarks>
/// A write puts only the keys this store has written over what is on disk at that moment, so a value that another
/// writer kept in the meantime is not lost. A file damaged under the running game is set aside as ".bad", as a start
/// does, and the write goes over what this store last read or wrote instead. A write that cannot reach the disk is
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
    /// A store kept in a file. Reading never fails: a file it cannot take whole (damaged, a null value, a repeated
    /// key, too large, a pipe) is set aside as ".bad" with one log line and the store starts empty. A folder in the
    /// file's place is left alone: the store starts empty and its writes are not kept.
    /// </summary>
    public KeyValueStore(string filePath, Log log)
    {
        this.filePath = filePath;
        this.log = log;
        WholeFile.removeLeftovers(filePath);
        if (!File.Exists(filePath) && !Directory.Exists(filePath)) return;
        try
        {
            values.readFrom(BoundedFile.read(filePath, MaxFileBytes));
            lastOnDisk.copyFrom(values);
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

    void setAside()
    {
        try { File.Move(filePath!, filePath + ".bad", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
                    log?.line($"Settings file {filePath} could not be read before a save ({e.Message}); it is kept as .bad and the settings this game read are saved over it.");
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

        /// <summary>Takes a file whole or not at all: anything but the two maps of whole numbers and texts is refused.</summary>
        public void readFrom(byte[] bytes)
        {
            using var doc = JsonDocument.Parse(BoundedFile.withoutBom(bytes).ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            var sections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not ("ints" or "texts")) throw new FormatException($"'{section.Name}' is no part of a settings file");
                if (!sections.Add(section.Name)) throw new FormatException($"'{section.Name}' is given twice");
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{section.Name}' is not an object");
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var v = entry.Value;
                    bool fresh = section.Name == "ints"
                        ? ints.TryAdd(entry.Name, v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i
                            : throw new FormatException($"'{entry.Name}' under ints is not a whole number"))
                        : texts.TryAdd(entry.Name, v.ValueKind == JsonValueKind.String ? v.GetString()!
                            : throw new FormatException($"'{entry.Name}' under texts is not a text"));
                    if (!fresh) throw new FormatException($"'{entry.Name}' is given twice under {section.Name}");
                }
            }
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
