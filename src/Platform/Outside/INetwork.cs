namespace Pebblonia.Platform;

/// <summary>The machine's network: its reachability, and echo probes.</summary>
public interface INetwork
{
    int networkReachability { get; }

    /// <summary>Starts an echo probe of an address; never blocks.</summary>
    IEchoProbe startProbe(string address);
}
