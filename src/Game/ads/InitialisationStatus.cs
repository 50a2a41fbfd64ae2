namespace Pebblonia.Game;

/// <summary>That the layer has started: the question of the ad server's catalogue is settled, one way or the other.</summary>
public sealed class InitialisationStatus
{
    internal static readonly InitialisationStatus started = new();

    InitialisationStatus() { }
}
