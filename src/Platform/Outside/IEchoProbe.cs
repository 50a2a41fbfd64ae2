namespace Pebblonia.Platform;

/// <summary>An ICMP echo under way. The probing thread fills it; the main thread polls it.</summary>
public interface IEchoProbe : IDisposable
{
    /// <summary>True once the probe has its outcome, a reply or a failure.</summary>
    bool probeDone { get; }

    /// <summary>The round trip in milliseconds once done; negative when no reply came.</summary>
    int probeTime { get; }
}
