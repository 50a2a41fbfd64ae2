using System.Net;
using System.Net.NetworkInformation;
using Pebblonia.Platform;

namespace Pebblonia.Services;

/// <summary>
/// The machine's network: an up, non-loopback Ethernet or wireless interface is a local area network; a cellular or
/// point-to-point one (a phone tether, a dial-up or mobile modem) is the carrier's data network.
/// </summary>
sealed class MachineNetwork : INetwork
{
    /// <summary>How long the probe itself waits for an echo; the checker gives up sooner by its own clock.</summary>
    public const int ProbeTimeoutMs = 4000;

    public int networkReachability
    {
        get
        {
            int best = Reachability.NotReachable;
            NetworkInterface[] all;
            try { all = NetworkInterface.GetAllNetworkInterfaces(); }
            catch (NetworkInformationException) { return best; }
            foreach (var nic in all)
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                best = Math.Max(best, classify(nic.NetworkInterfaceType));
            }
            return best;
        }
    }

    internal static int classify(NetworkInterfaceType type) => type switch
    {
        NetworkInterfaceType.Ethernet or NetworkInterfaceType.Ethernet3Megabit or NetworkInterfaceType.FastEthernetT
            or NetworkInterfaceType.FastEthernetFx or NetworkInterfaceType.GigabitEthernet or NetworkInterfaceType.Wireless80211
            => Reachability.LocalAreaNetwork,
        NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp
            => Reachability.CarrierDataNetwork,
        _ => Reachability.NotReachable,
    };

    public IEchoProbe startProbe(string address) => new PingProbe(address, ProbeTimeoutMs);
}

/// <summary>One ICMP echo through the .NET ping class, in the background; the main thread only polls it.</summary>
sealed class PingProbe : IEchoProbe
{
    readonly Ping ping = new();
    volatile bool done;
    int time = -1;
    int disposed;

    public PingProbe(string address, int timeoutMs)
    {
        if (!IPAddress.TryParse(address, out var ip)) { done = true; return; }
        _ = Task.Run(async () =>
        {
            try
            {
                var reply = await ping.SendPingAsync(ip, timeoutMs).ConfigureAwait(false);
                if (reply.Status == IPStatus.Success) time = (int)Math.Min(reply.RoundtripTime, int.MaxValue);
            }
            catch (Exception e) when (e is PingException or InvalidOperationException or ObjectDisposedException or System.Net.Sockets.SocketException)
            {
            }
            finally
            {
                done = true;
                if (Volatile.Read(ref disposed) == 1) ping.Dispose();
            }
        });
    }

    public bool probeDone => done;
    public int probeTime => done ? time : -1;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 0 && done) ping.Dispose();
    }
}
