namespace Pebblonia.Game;

/// <summary>
/// Logs what the push client delivers: that a registration token came (never the token), and who sent each message.
/// The subscriptions are never removed, so each begin of this script adds one more pair for the rest of the run.
/// </summary>
public sealed class notifications : NodeScript
{
    public override void onBegin()
    {
        push.tokenReceived += OnTokenReceived;
        push.messageReceived += OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => logLine("Received a registration token.");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => logLine("Received a new message from: " + e.message.from);
}
