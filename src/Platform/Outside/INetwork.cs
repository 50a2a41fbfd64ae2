namespace Pebblonia.Platform;

/// <summary>How the machine reaches the internet, as <see cref="INetwork.networkReachability"/> reports it.</summary>
public static class Reachability
{
    public const int NotReachable = 0;
    public const int CarrierDataNetwork = 1;
    public const int LocalAreaNetwork = 2;
}

/// <summary>An ICMP echo under way. The probing thread fills it; the main thread polls it.</summary>
public interface IEchoProbe : IDisposable
{
    /// <summary>True once the probe has its outcome, a reply or a failure.</summary>
    bool probeDone { get; }

    /// <summary>The round trip in milliseconds once done; negative when no reply came.</summary>
    int probeTime { get; }
}

/// <summary>The machine's network: its reachability, and echo probes.</summary>
public interface INetwork
{
    int networkReachability { get; }

    /// <summary>Starts an echo probe of an address; never blocks.</summary>
    IEchoProbe startProbe(string address);
}

/// <summary>A machine with no network at all.</summary>
public sealed class NoNetwork : INetwork
{
    public static NoNetwork instance { get; } = new();
    public int networkReachability => Reachability.NotReachable;
    public IEchoProbe startProbe(string address) => new FailedProbe();

    sealed class FailedProbe : IEchoProbe
    {
        public bool probeDone => true;
        public int probeTime => -1;
        public void Dispose() { }
    }
}
