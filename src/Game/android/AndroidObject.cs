namespace Pebblonia.Game;

/// <summary>An object of an Android class: its class and the values its setters stored.</summary>
public sealed class AndroidObject(AndroidClass type)
{
    public AndroidClass type { get; } = type;
    public Dictionary<string, object?> values { get; } = new(StringComparer.Ordinal);
}
