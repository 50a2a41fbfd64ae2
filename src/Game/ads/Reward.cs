namespace Pebblonia.Game;

/// <summary>What a rewarded advertisement gives once it has been watched to the end: stars for the menu.</summary>
public sealed class Reward(int amount) : EventArgs
{
    public int amount { get; } = amount;
}
