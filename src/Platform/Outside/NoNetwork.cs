/*
 * Stands in for a network that is never reachable: a probe is already done when returned, with a
 * negative time, so polling ends at once.
 */
namespace Pebblonia.Platform;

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
