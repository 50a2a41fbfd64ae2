using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>
/// The values a deployment gives: where the services are, links, identifiers. They live in one file that a
/// deployment replaces. The engine reads it as data: which settings there are, and which of them are secret, is the
/// game's to say (an offline deployment with every setting empty is the pattern a file is read against). Secret
/// values can be read by the services but are never logged or put in a scene.
/// </summary>
public sealed class Deployment
{
    readonly Dictionary<string, string> values;
    readonly HashSet<string> secrets;

    /// <summary>A deployment that knows these settings, empty unless given; a value for any other name is refused.</summary>
    public Deployment(IEnumerable<string> names, IEnumerable<string>? secretNames = null, IReadOnlyDictionary<string, string>? values = null)
    {
        this.values = new(StringComparer.Ordinal);
        foreach (var name in names) this.values[name] = "";
        secrets = new(secretNames ?? [], StringComparer.Ordinal);
        if (values is null) return;
        foreach (var (k, v) in values)
        {
            if (!this.values.ContainsKey(k)) throw new ArgumentException($"'{k}' is not a deployment setting");
            this.values[k] = v;
        }
    }

    /// <summary>No settings at all: every service stays offline, and a scene may name no setting.</summary>
    public static Deployment none { get; } = new([]);

    /// <summary>The value of a setting; empty when the deployment leaves it out.</summary>
    public string this[string name] => values.TryGetValue(name, out var v) ? v : throw new ArgumentException($"'{name}' is not a deployment setting");

    public bool isSetting(string name) => values.ContainsKey(name);
    public bool isSecret(string name) => secrets.Contains(name);

    /// <summary>
    /// The value a reference <c>{ "setting": name }</c> in a data file stands for; null, with the reason, when it is
    /// no such reference, names no setting, or names a secret (which no file but the deployment's may hold).
    /// </summary>
    public string? resolve(JsonElement reference, out string problem)
    {
        problem = "must be a text, or { \"setting\": name }";
        if (reference.ValueKind != JsonValueKind.Object || !reference.TryGetProperty("setting", out var name)
            || name.ValueKind != JsonValueKind.String || reference.EnumerateObject().Count() != 1)
            return null;
        string n = name.GetString()!;
        problem = !isSetting(n) ? $"'{n}' is not a deployment setting"
            : isSecret(n) ? $"'{n}' is a secret and cannot be put in a scene" : "";
        return problem.Length == 0 ? this[n] : null;
    }

    /// <summary>A copy with some values replaced, for a test that points a service at its own host; an unknown name is refused.</summary>
    public Deployment with(params (string name, string value)[] changes)
    {
        var copy = new Dictionary<string, string>(values);
        foreach (var (k, v) in changes) copy[k] = v;
        return new Deployment(values.Keys, secrets, copy);
    }

    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads a settings file: a JSON object of text values, each a setting <paramref name="offline"/> knows. A missing,
    /// damaged or oversized file, a folder or pipe in its place, an unknown key or one given twice, is logged in one line (naming the
    /// key, never a value) and the game runs with <paramref name="offline"/>.
    /// </summary>
    public static Deployment load(string path, Deployment offline, Log log)
    {
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.readText(path, MaxFileBytes), Json.options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            var read = new List<(string, string)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!offline.isSetting(p.Name)) throw new FormatException($"'{p.Name}' is not a deployment setting");
                // Two values for one setting: which one was meant is no guess to make, as the settings file refuses it too.
                if (!seen.Add(p.Name)) throw new FormatException($"'{p.Name}' is given twice");
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"'{p.Name}' must be a text");
                read.Add((p.Name, p.Value.GetString()!));
            }
            return offline.with([.. read]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            log.line($"The deployment settings {Path.GetFileName(path)} could not be read ({e.Message}); the game runs offline.");
            return offline;
        }
    }
}
