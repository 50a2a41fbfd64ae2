namespace Pebblonia.Platform;

/// <summary>A push message as the game sees it: who sent it, and its data.</summary>
public sealed record PushMessage(string from, IReadOnlyDictionary<string, string> data);
