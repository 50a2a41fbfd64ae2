namespace Pebblonia.Platform;

/// <summary>A push message that came in.</summary>
public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage message { get; } = message;
}
