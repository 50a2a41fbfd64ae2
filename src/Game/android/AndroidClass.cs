namespace Pebblonia.Game;

/// <summary>A handle on an Android class, by its full name.</summary>
public sealed class AndroidClass(string name)
{
    public string name { get; } = name;
}
