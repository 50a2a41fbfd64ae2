namespace Pebblonia.Game;

/// <summary>Where a banner sits in the window.</summary>
public enum AdPosition { Top, Bottom }
