namespace Pebblonia.Game;

/// <summary>The three kinds of advertisement, each with its own ad unit and its own list in the catalogue.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded }
