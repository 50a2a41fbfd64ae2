namespace Pebblonia.Game;

/// <summary>
/// Logs what the push client delivers: that a registration token came (never the token), and who sent each message.
/// The subscriptions are never removed, so each begin of this script adds one more pair for the rest of the run.
/// </summary>
public sealed class notifications : NodeScript
{
    /// <summary>A sender's name is a few words; a longer one is cut in the log, saying how long it was.</summary>
    public const int LoggedSenderLength = 300;

    public override void onBegin()
    {
        var push = service<PushEvents>();
        push.tokenReceived += OnTokenReceived;
        push.messageReceived += OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => logLine("Received a registration token.");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => logLine("Received a new message from: " + shortened(e.message.from));

    static string shortened(string from)
    {
        if (from.Length <= LoggedSenderLength) return from;
        int keep = char.IsHighSurrogate(from[LoggedSenderLength - 1]) ? LoggedSenderLength - 1 : LoggedSenderLength;
        return $"{from.AsSpan(0, keep)}… ({from.Length} characters)";
    }
}
