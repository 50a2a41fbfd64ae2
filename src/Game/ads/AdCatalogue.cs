using System.Text.Json;

namespace Pebblonia.Game;

/// <summary>
/// The house advertisements by format. The file is a JSON object with optional "banner", "interstitial" and
/// "rewarded" arrays of <c>{ "picture", "title", "link" }</c>; a link is an address or <c>{ "setting": name }</c>, a
/// deployment setting. An entry that cannot be used is left out: a picture that is not one of the game's own (the
/// layer never loads a file it was sent), an empty or overlong title, or a link that could not leave the game.
/// </summary>
public sealed class AdCatalogue
{
    public const int MaxTitleLength = 80;

    static readonly string[] keys = ["banner", "interstitial", "rewarded"];

    readonly HouseAd[][] entries;

    AdCatalogue(HouseAd[][] entries) => this.entries = entries;

    public static AdCatalogue empty { get; } = new([[], [], []]);

    public IReadOnlyList<HouseAd> of(AdFormat format) => entries[(int)format];

    /// <summary>Reads a catalogue; a text that is not a JSON object of arrays throws <see cref="FormatException"/>.</summary>
    public static AdCatalogue parse(string json, string assetsRoot, Deployment deployment)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Json.options); }
        catch (JsonException e) { throw new FormatException("the catalogue is not JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the catalogue is not a JSON object");
            var found = new HouseAd[keys.Length][];
            for (int f = 0; f < keys.Length; f++)
            {
                var list = new List<HouseAd>();
                if (root.TryGetProperty(keys[f], out var array))
                {
                    if (array.ValueKind != JsonValueKind.Array) throw new FormatException($"'{keys[f]}' is not a list");
                    foreach (var item in array.EnumerateArray())
                        if (entry(item, assetsRoot, deployment) is { } ad) list.Add(ad);
                }
                found[f] = list.ToArray();
            }
            return new AdCatalogue(found);
        }
    }

    static HouseAd? entry(JsonElement item, string assetsRoot, Deployment deployment)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        string? picture = text(item, "picture");
        string? title = text(item, "title")?.Trim();
        string? link = linkOf(item, deployment);
        if (picture is null || !isShippedPicture(picture, assetsRoot)) return null;
        if (string.IsNullOrEmpty(title) || title.Length > MaxTitleLength || title.Any(char.IsControl)) return null;
        // A link to a setting the deployment leaves empty still shows the ad, which then leads nowhere.
        if (link is null || (link.Length > 0 && !Engine.isOpenableLink(link))) return null;
        return new HouseAd(picture, title, link);
    }

    static string? text(JsonElement item, string key) =>
        item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    static string? linkOf(JsonElement item, Deployment deployment)
    {
        if (!item.TryGetProperty("link", out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? (v.GetString() is { Length: > 0 } s ? s : null) : deployment.resolve(v, out _);
    }

    /// <summary>
    /// "pictures/name.png" with a plain lower-case name, and the file is there: nothing outside the game's own
    /// pictures can be named, whatever a server sends.
    /// </summary>
    public static bool isShippedPicture(string picture, string assetsRoot)
    {
        const string folder = "pictures/", extension = ".png";
        if (!picture.StartsWith(folder, StringComparison.Ordinal) || !picture.EndsWith(extension, StringComparison.Ordinal)) return false;
        var name = picture.AsSpan(folder.Length, picture.Length - folder.Length - extension.Length);
        if (name.Length == 0) return false;
        foreach (char c in name)
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '_')) return false;
        return File.Exists(Path.Combine(assetsRoot, "pictures", name.ToString() + extension));
    }
}
