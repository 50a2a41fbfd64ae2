namespace Pebblonia.Platform;

/// <summary>
/// The push client's two events, process-wide: subscriptions belong to this object, not to a scene, and last until
/// the process ends. The client calls <see cref="deliverToken"/> and <see cref="deliverMessage"/> from its own
/// thread; subscribers are called on the main thread, between frames. The client registers while the splash runs,
/// before any listener is there, so a listener that subscribes after the token came is handed it once at once.
/// </summary>
public sealed class PushEvents(MainThread mainThread)
{
    EventHandler<TokenReceivedEventArgs>? tokenHandlers;

    /// <summary>The latest token handed to the main thread, or null before the first.</summary>
    TokenReceivedEventArgs? latestToken;

    public event EventHandler<TokenReceivedEventArgs>? tokenReceived
    {
        add
        {
            tokenHandlers += value;
            if (latestToken is { } token) value?.Invoke(this, token);
        }
        remove => tokenHandlers -= value;
    }

    public event EventHandler<MessageReceivedEventArgs>? messageReceived;

    public void deliverToken(string token) => mainThread.post(() =>
    {
        latestToken = new TokenReceivedEventArgs(token);
        tokenHandlers?.Invoke(this, latestToken);
    });

    public void deliverMessage(PushMessage message) => mainThread.post(() => messageReceived?.Invoke(this, new MessageReceivedEventArgs(message)));
}
