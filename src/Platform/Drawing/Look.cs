namespace Pebblonia.Platform;

/// <summary>
/// What a drawing looks like apart from where it is and how large: the picture or text it shows, its colour, its
/// text size and its states (a held button, a focused field, a mirrored picture). Equal looks show equal pixels.
/// </summary>
public readonly record struct Look(string? picture, string? text, Rgba colour, float size = 0f, int flags = 0);
