/*
 * Turns the objects of a parsed JSON document into checked values, and any breach of the rules
 * into a SceneFileException. One reader serves one object: the constructor refuses a non-object or
 * a repeated key, the getters note the keys they look up, and done, called last, compares those
 * notes with the keys present. Getters that take only a key fetch through optional or required;
 * those that also take an element check a value already fetched, such as a list item. Elements
 * belong to their JsonDocument, so a reader works only until that document is disposed.
 */
using System.Text.Json;

namespace Pebblonia.Platform;

public static class Json
{
    /// <summary>Authors may write comments and trailing commas.</summary>
    public static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
}

/// <summary>
/// Reads one JSON object of a scene file. Every getter names the file, node and key in its error, and
/// <see cref="done"/> refuses any key that nothing asked for, so a misspelt key never passes silently.
/// </summary>
readonly struct JsonObjectReader
{
    readonly JsonElement element;
    /// <summary>
    /// Copies of this struct share the one set, so a key read through a copy counts for done on the
    /// others too.
    /// </summary>
    readonly HashSet<string> read;
    readonly string file;
    /// <summary>
    /// Null where there is no node to name, as at the top of a file; the message then leaves that
    /// part out.
    /// </summary>
    readonly string? nodePath;
    readonly string what;

    public JsonObjectReader(JsonElement element, string file, string? nodePath, string what)
    {
        this.file = file;
        this.nodePath = nodePath;
        this.what = what;
        if (element.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, nodePath, what, "must be a JSON object");
        this.element = element;
        read = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // TryGetProperty returns the last of several equal keys, so without this pass an earlier
        // value would be dropped unseen. Case counts: "Size" and "size" are two keys.
        foreach (var p in element.EnumerateObject())
            if (!seen.Add(p.Name)) throw new SceneFileException(file, nodePath, p.Name, "is given twice");
    }

    public SceneFileException error(string key, string problem) => new(file, nodePath, key, problem);

    /// <summary>
    /// Does not note the key as read: one that is tested only here is still refused by done.
    /// </summary>
    public bool has(string key) => element.TryGetProperty(key, out _);

    public JsonElement? optional(string key)
    {
        // Noted even when absent. A JSON null comes back as an element, not as C# null, so the
        // typed getters refuse it instead of taking their fallback.
        read.Add(key);
        return element.TryGetProperty(key, out var v) ? v : null;
    }

    public JsonElement required(string key) => optional(key) ?? throw error(key, "is missing");

    public string text(string key)
    {
        var v = required(key);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw error(key, "must be a text");
    }

    public string? text(string key, string? fallback)
    {
        var v = optional(key);
        if (v is null) return fallback;
        return v.Value.ValueKind == JsonValueKind.String ? v.Value.GetString()! : throw error(key, "must be a text");
    }

    public float number(string key, float fallback) => optional(key) is { } v ? number(key, v) : fallback;
    public float number(string key) => number(key, required(key));

    public float number(string key, JsonElement v)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. The
        // finite test catches a value beyond float range, such as 1e39, that parses to infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw error(key, "must be a finite number");
        return f;
    }

    public int integer(string key, int fallback)
    {
        if (optional(key) is not { } v) return fallback;
        // TryGetInt32 fails on a fraction and outside the int range, so 2.5 and 3000000000 are
        // both refused.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw error(key, "must be a whole number");
    }

    public bool boolean(string key, bool fallback)
    {
        if (optional(key) is not { } v) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw error(key, "must be true or false"),
        };
    }

    public Vec2 vec2(string key, Vec2 fallback) => optional(key) is { } v ? vec2(key, v) : fallback;
    public Vec2 vec2(string key) => vec2(key, required(key));

    public Vec2 vec2(string key, JsonElement v)
    {
        var c = components(key, v, 2, 2);
        return new Vec2(c[0], c[1]);
    }

    /// <summary>[x, y] or [x, y, z]; a missing z takes <paramref name="zFallback"/>.</summary>
    public Vec3 vec3(string key, JsonElement v, float zFallback)
    {
        // With zFallback 1, [2, 3] gives (2, 3, 1).
        var c = components(key, v, 2, 3);
        return new Vec3(c[0], c[1], c.Length == 3 ? c[2] : zFallback);
    }

    float[] components(string key, JsonElement v, int min, int max)
    {
        // GetArrayLength throws on anything but an array, so the kind must be tested first.
        // Callers index the result by these bounds without checking again.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw error(key, min == max ? $"must be a list of {min} numbers" : $"must be a list of {min} to {max} numbers");
        var c = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out c[i]) || !float.IsFinite(c[i])) throw error(key, "must hold finite numbers only");
            i++;
        }
        return c;
    }

    public Rgba colour(string key, Rgba fallback) => optional(key) is { } v ? colour(key, v) : fallback;

    public Rgba colour(string key, JsonElement v) =>
        v.ValueKind == JsonValueKind.String && Rgba.tryParse(v.GetString()!, out var c) ? c : throw error(key, "must be a colour such as \"#FFCC00\"");

    public List<JsonElement> array(string key) => list(key, required(key));

    /// <summary>The items of an optional list; none when the key is absent.</summary>
    public List<JsonElement> optionalArray(string key) => optional(key) is { } v ? list(key, v) : new List<JsonElement>();

    List<JsonElement> list(string key, JsonElement v) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().ToList() : throw error(key, "must be a list");

    /// <summary>
    /// The child keeps its own notes: done on this reader covers only the child's key, so the child
    /// needs its own done call.
    /// </summary>
    public JsonObjectReader child(string key, string childWhat) => new(required(key), file, nodePath, childWhat);

    /// <summary>The first key that is not a field the scene may set on the kind, or null.</summary>
    public string? firstNotSettable(ScriptKind kind)
    {
        // The pattern fails both for a null slot and for a slot without a setter.
        foreach (var p in element.EnumerateObject())
            if (kind.field(p.Name) is not { settable: true }) return p.Name;
        return null;
    }

    public void done()
    {
        // An unread "colr" is reported as "button.colr" in a button but as plain "colr" in a node,
        // whose path is already in the message.
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name)) throw new SceneFileException(file, nodePath, what == "node" ? p.Name : $"{what}.{p.Name}", "is not a known key");
    }
}
