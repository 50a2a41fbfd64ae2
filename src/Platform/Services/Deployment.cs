using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>
/// The values a deployment gives the game: where the version file and the services are, the maker's links and the
/// ad unit identifiers. They live in one file that a deployment replaces; the copy in the repository points at
/// loopback. Secret values (<see cref="secretNames"/>) can be read by the services but are never logged or put in a scene.
/// </summary>
public sealed class Deployment
{
    /// <summary>Every setting the game knows, by the name the file uses.</summary>
    public static readonly IReadOnlyList<string> names =
    [
        "versionFileUrl", "pingAddress",
        "pushBroker", "pushRegistration", "pushUser", "pushPassword",
        "appStorePageUrl", "developerPageUrl", "makerSiteUrl", "contactMailUrl",
        "adServerUrl", "bannerAdUnitId", "interstitialAdUnitId", "rewardedAdUnitId",
    ];

    public static readonly IReadOnlyList<string> secretNames = ["pushPassword"];

    readonly Dictionary<string, string> values;

    public Deployment(IReadOnlyDictionary<string, string>? values = null)
    {
        this.values = new(StringComparer.Ordinal);
        foreach (var name in names) this.values[name] = "";
        if (values is null) return;
        foreach (var (k, v) in values)
        {
            if (!this.values.ContainsKey(k)) throw new ArgumentException($"'{k}' is not a deployment setting");
            this.values[k] = v;
        }
    }

    /// <summary>No settings at all: every service stays offline.</summary>
    public static Deployment none { get; } = new();

    /// <summary>The value of a setting; empty when the deployment leaves it out.</summary>
    public string this[string name] => values.TryGetValue(name, out var v) ? v : throw new ArgumentException($"'{name}' is not a deployment setting");

    public bool isSetting(string name) => values.ContainsKey(name);
    public static bool isSecret(string name) => secretNames.Contains(name);

    public string versionFileUrl => this["versionFileUrl"];
    public string pingAddress => this["pingAddress"];
    public string pushBroker => this["pushBroker"];
    public string pushRegistration => this["pushRegistration"];
    public string pushUser => this["pushUser"];
    public string pushPassword => this["pushPassword"];
    public string appStorePageUrl => this["appStorePageUrl"];
    public string developerPageUrl => this["developerPageUrl"];
    public string makerSiteUrl => this["makerSiteUrl"];
    public string contactMailUrl => this["contactMailUrl"];
    public string adServerUrl => this["adServerUrl"];
    public string bannerAdUnitId => this["bannerAdUnitId"];
    public string interstitialAdUnitId => this["interstitialAdUnitId"];
    public string rewardedAdUnitId => this["rewardedAdUnitId"];

    /// <summary>
    /// The value a reference <c>{ "setting": name }</c> in a data file stands for; null, with the reason, when it is
    /// no such reference, names no setting, or names a secret (which no file but this one may hold).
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

    /// <summary>A copy with some values replaced, for a test that points a service at its own host.</summary>
    public Deployment with(params (string name, string value)[] changes)
    {
        var copy = new Dictionary<string, string>(values);
        foreach (var (k, v) in changes) copy[k] = v;
        return new Deployment(copy);   // which refuses a name that is no setting
    }

    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads a settings file: a JSON object of text values. A missing, damaged or oversized file, a folder or pipe in its place, or an unknown key, is logged in
    /// one line (naming the key, never a value) and the game runs offline with no settings.
    /// </summary>
    public static Deployment load(string path, Log log)
    {
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.readText(path, MaxFileBytes), Json.Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!names.Contains(p.Name)) throw new FormatException($"'{p.Name}' is not a deployment setting");
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"'{p.Name}' must be a text");
                read[p.Name] = p.Value.GetString()!;
            }
            return new Deployment(read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            log.line($"The deployment settings {Path.GetFileName(path)} could not be read ({e.Message}); the game runs offline.");
            return none;
        }
    }
}
