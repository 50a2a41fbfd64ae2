namespace Pebblonia.Game;

/// <summary>What a rewarded advertisement gives once it has been watched to the end.</summary>
public sealed class Reward(string type, int amount) : EventArgs
{
    public string type { get; } = type;
    public int amount { get; } = amount;
}
