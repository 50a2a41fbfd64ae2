namespace Pebblonia.Game;

/// <summary>An activity could not be started: Android's <c>android.content.ActivityNotFoundException</c>.</summary>
public sealed class ActivityNotFoundException(string message) : Exception(message);
