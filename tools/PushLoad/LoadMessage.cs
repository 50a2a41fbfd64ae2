using System.Diagnostics;
using Pebblonia.ServicesHost;

namespace Pebblonia.PushLoad;

/// <summary>
/// The load's messages are ordinary push messages whose data says when they were sent (the sender and the devices
/// share this process's clock) and, for a message to one device, whose token it was for.
/// </summary>
public static class LoadMessage
{
    public const string SentField = "sent";
    public const string ToField = "to";

    public static byte[] toOne(string token) =>
        PushPayload.encode("load", new Dictionary<string, string> { [SentField] = now(), [ToField] = token });

    public static byte[] toEveryone() => PushPayload.encode("load", new Dictionary<string, string> { [SentField] = now() });

    static string now() => Stopwatch.GetTimestamp().ToString(System.Globalization.CultureInfo.InvariantCulture);
}
