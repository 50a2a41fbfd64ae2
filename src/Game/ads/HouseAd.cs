namespace Pebblonia.Game;

/// <summary>One house advertisement: a picture that ships with the game, a line of text, and where it leads.</summary>
public sealed record HouseAd(string picture, string title, string link);
