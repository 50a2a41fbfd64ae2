namespace Pebblonia.Game;

/// <summary>How the layer started: whether the ad server's catalogue arrived and is preferred to the shipped one.</summary>
public sealed record InitialisationStatus(bool serverCatalogue);
