namespace Pebblonia.Game;

/// <summary>
/// The Android runtime as far as the game reaches it: class handles by name, new objects, static fields, method and
/// static method calls, and the current activity. On the desktop it knows the one class the game uses,
/// <c>android.content.Intent</c>; starting a chooser activity opens the game's own share sheet. Every call is
/// written to <see cref="journal"/>, in order.
/// </summary>
public sealed class AndroidBridge
{
    public const string IntentClass = "android.content.Intent";
    const string ActivityClass = "android.app.Activity";

    static readonly Dictionary<string, string> intentFields = new(StringComparer.Ordinal)
    {
        ["ACTION_SEND"] = "android.intent.action.SEND",
        ["ACTION_CHOOSER"] = "android.intent.action.CHOOSER",
        ["EXTRA_SUBJECT"] = "android.intent.extra.SUBJECT",
        ["EXTRA_TEXT"] = "android.intent.extra.TEXT",
        ["EXTRA_INTENT"] = "android.intent.extra.INTENT",
        ["EXTRA_TITLE"] = "android.intent.extra.TITLE",
    };

    readonly Func<string, string, string, bool> showChooser;
    readonly AndroidObject activity = new(new AndroidClass(ActivityClass));

    /// <param name="showChooser">Shows a chooser: its title, then the subject and the text of the intent it offers; false when it could not.</param>
    public AndroidBridge(Func<string, string, string, bool> showChooser) => this.showChooser = showChooser;

    public List<string> journal { get; } = new();

    public AndroidClass classNamed(string name)
    {
        journal.Add($"class {name}");
        if (name != IntentClass) throw new InvalidOperationException($"class {name} is not available here");
        return new AndroidClass(name);
    }

    public AndroidObject newObject(AndroidClass type, params object?[] arguments)
    {
        journal.Add($"new {type.name}({arguments.Length})");
        return new AndroidObject(type);
    }

    public object? staticField(AndroidClass type, string field)
    {
        journal.Add($"field {type.name}.{field}");
        if (type.name == IntentClass && intentFields.TryGetValue(field, out var value)) return value;
        throw new InvalidOperationException($"{type.name} has no static field {field}");
    }

    public AndroidObject currentActivity
    {
        get
        {
            journal.Add("activity");
            return activity;
        }
    }

    public object? call(AndroidObject target, string method, params object?[] arguments)
    {
        journal.Add($"call {method}");
        switch (method)
        {
            case "setAction" when arguments is [string action]:
                target.values["action"] = action;
                return target;
            case "setType" when arguments is [string mime]:
                target.values["type"] = mime;
                return target;
            case "putExtra" when arguments is [string key, var value]:
                target.values[key] = value;
                return target;
            case "startActivity" when target == activity && arguments is [AndroidObject intent]:
                startActivity(intent);
                return null;
            default:
                throw new InvalidOperationException($"{target.type.name}.{method} with {arguments.Length} arguments is not available here");
        }
    }

    public object? callStatic(AndroidClass type, string method, params object?[] arguments)
    {
        journal.Add($"static {method}");
        if (type.name == IntentClass && method == "createChooser" && arguments is [AndroidObject target, string title])
        {
            var chooser = new AndroidObject(type);
            chooser.values["action"] = intentFields["ACTION_CHOOSER"];
            chooser.values[intentFields["EXTRA_INTENT"]] = target;
            chooser.values[intentFields["EXTRA_TITLE"]] = title;
            return chooser;
        }
        throw new InvalidOperationException($"{type.name}.{method} with {arguments.Length} arguments is not available here");
    }

    /// <summary>
    /// A chooser for a plain-text send opens the share sheet; any other activity is not available here. A chooser
    /// that could not be shown throws, as Android does when no activity can be started.
    /// </summary>
    void startActivity(AndroidObject intent)
    {
        if (intent.values.GetValueOrDefault("action") as string != intentFields["ACTION_CHOOSER"]
            || intent.values.GetValueOrDefault(intentFields["EXTRA_INTENT"]) is not AndroidObject offered
            || offered.values.GetValueOrDefault("action") as string != intentFields["ACTION_SEND"]
            || offered.values.GetValueOrDefault("type") as string != "text/plain")
            throw new InvalidOperationException("only a chooser for a plain-text send can be started here");
        string text(AndroidObject o, string key) => o.values.GetValueOrDefault(key) as string ?? "";
        if (!showChooser(text(intent, intentFields["EXTRA_TITLE"]), text(offered, intentFields["EXTRA_SUBJECT"]), text(offered, intentFields["EXTRA_TEXT"])))
            throw new ActivityNotFoundException("the chooser could not be shown");
    }
}
