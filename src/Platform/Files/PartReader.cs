using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>
/// Reads the parts a node may carry (a picture, a hit area, sounds, a burst, a label, a typing box, a button, a sway,
/// a glow) from their objects in a scene file, checking each value and that every picture and sound is in the
/// assets folder.
/// </summary>
sealed class PartReader(string assetsRoot, Engine? engine)
{
    string asset(JsonObjectReader r, string key, string folder)
    {
        string relative = r.text(key);
        // Asset paths stay inside the assets folder: no rooted paths, no climbing out with "..".
        if (Path.IsPathRooted(relative) || relative.Split('/', '\\').Contains("..") || !relative.StartsWith(folder + "/", StringComparison.Ordinal))
            throw r.error(key, $"must be a path inside {folder}/, such as \"{folder}/name\"");
        if (!File.Exists(Path.Combine(assetsRoot, relative))) throw r.error(key, $"names '{relative}', which is not in the assets folder");
        return relative;
    }

    static Vec2 positive(JsonObjectReader r, string key, Vec2 v) =>
        v.x > 0 && v.y > 0 ? v : throw r.error(key, "must be greater than zero on both axes");

    public Picture picture(JsonObjectReader r)
    {
        var p = new Picture(asset(r, "image", "pictures"), positive(r, "size", r.vec2("size")), r.colour("tint", Rgba.white));
        r.done();
        return p;
    }

    public static HitArea hitArea(JsonObjectReader r)
    {
        var offset = r.vec2("offset", new Vec2(0f, 0f));
        HitArea area;
        if (r.has("rect") == r.has("circle")) throw r.error("rect", "give exactly one of \"rect\": [width, height] or \"circle\": radius");
        if (r.has("rect")) area = HitArea.rectangle(positive(r, "rect", r.vec2("rect")), offset);
        else
        {
            float radius = r.number("circle");
            if (radius <= 0) throw r.error("circle", "must be greater than zero");
            area = HitArea.circle(radius, offset);
        }
        r.done();
        return area;
    }

    public SoundEmitter sound(JsonObjectReader r)
    {
        var emitter = new SoundEmitter(asset(r, "clip", "sounds"), Math.Clamp(r.number("volume", 1f), 0f, 1f), r.boolean("playOnBegin", false), r.boolean("voice", false))
        {
            engine = engine,
        };
        r.done();
        return emitter;
    }

    public BurstEffect burst(JsonObjectReader r)
    {
        var shape = r.text("shape", "star") switch
        {
            "star" => BurstShape.Star,
            "confetti" => BurstShape.Confetti,
            "circle" => BurstShape.Circle,
            _ => throw r.error("shape", "must be \"star\", \"confetti\" or \"circle\""),
        };
        int count = r.integer("count", 24);
        if (count is < 1 or > 500) throw r.error("count", "must be from 1 to 500");
        var colours = new List<Rgba>();
        foreach (var c in r.optionalArray("colours")) colours.Add(r.colour("colours", c));
        if (colours.Count == 0) colours.AddRange([new(1f, 0.84f, 0.2f), new(1f, 0.55f, 0.7f), new(0.45f, 0.8f, 1f), new(0.6f, 0.9f, 0.45f)]);
        var effect = new BurstEffect(shape, count, r.number("speed", 4f), r.number("lifetime", 0.9f), r.number("size", 0.28f), colours.ToArray(),
            r.boolean("playOnBegin", false))
        {
            engine = engine,
        };
        r.done();
        return effect;
    }

    public static TextLabel label(JsonObjectReader r)
    {
        var l = new TextLabel(r.text("text", "")!, r.number("size", 0.6f), r.colour("colour", Rgba.ink));
        r.done();
        return l;
    }

    /// <summary>A typing box, and the path of the button Enter presses while it has the keyboard, if it names one.</summary>
    public static TextField textField(JsonObjectReader r, out string? enter)
    {
        var f = new TextField(positive(r, "size", r.vec2("size")), r.number("fontSize", 0.6f), r.text("placeholder", "")!);
        enter = r.text("enter", null);
        r.done();
        return f;
    }

    public static Sway sway(JsonObjectReader r)
    {
        float period = r.number("period", 1.2f);
        if (period <= 0) throw r.error("period", "must be greater than zero");
        var s = new Sway(r.vec2("reach"), period, r.boolean("carry", false));
        r.done();
        return s;
    }

    public Glow glow(JsonObjectReader r)
    {
        var g = new Glow(asset(r, "image", "pictures"), positive(r, "size", r.vec2("size")), r.colour("tint", Rgba.white));
        r.done();
        return g;
    }

    /// <summary>A button, and its click bindings, which are bound once the whole scene is read.</summary>
    public static PushButton button(JsonObjectReader r, out List<JsonElement> clicks)
    {
        var b = new PushButton(positive(r, "size", r.vec2("size")), r.text("text", "")!, r.number("fontSize", 0.55f),
            r.colour("colour", new Rgba(0.3f, 0.69f, 0.31f)), r.vec2("textOffset", new Vec2(0f, 0f)))
        {
            wayOn = r.boolean("wayOn", false),
        };
        if (!r.boolean("interactable", true)) b.setInteractable(false);
        clicks = r.optionalArray("onClick");
        r.done();
        return b;
    }
}
