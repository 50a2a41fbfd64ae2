namespace Pebblonia.Platform;

/// <summary>The registration token the push client was given.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string token { get; } = token;
}
