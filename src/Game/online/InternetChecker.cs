namespace Pebblonia.Game;

/// <summary>
/// Decides once, when its scene begins, whether the game is online: only a local area network counts, and then an
/// echo of the probed address must come back within two seconds of frame time. A probe found finished is judged by
/// its result however late it is found. Without a probed address the game is offline at once.
/// </summary>
public sealed class InternetChecker : NodeScript
{
    [SceneField] public SceneNode net_check = null!;

#pragma warning disable IDE1006 // the game's design names this setting so
    const float waitingTime = 2.0f;
#pragma warning restore IDE1006

    /// <summary>The probed address, a setting of the deployment.</summary>
    string pingAddress => deployment.pingAddress;

    IEchoProbe? ping;
    float pingStartTime;

    public override void onBegin()
    {
        // A deployment without a probed address has every online service off: nothing is sent to find out.
        if (networkReachability == Reachability.LocalAreaNetwork && pingAddress.Length > 0)
        {
            ping = createEchoProbe(pingAddress);
            pingStartTime = frameTime;
        }
        else
        {
            InternetIsNotAvailable();
        }
    }

    public override void onFrame()
    {
        if (ping is null) return;
        if (ping.probeDone)
        {
            if (ping.probeTime >= 0) InternetAvailable();
            else InternetIsNotAvailable();
            drop();
            return;
        }
        float elapsed = frameTime - pingStartTime;
        // The probe is polled: frames keep coming while it is out, two seconds at most.
        if (elapsed < waitingTime) { needNextFrame(); return; }
        InternetIsNotAvailable();
        drop();
    }

    void drop()
    {
        ping?.Dispose();
        ping = null;
    }

#pragma warning disable IDE1006 // the game's design names these routines so
    void InternetAvailable()
#pragma warning restore IDE1006
    {
        net_check.setActiveFlag(true);
        logLine("Internet is available! ;)");
    }

#pragma warning disable IDE1006 // the game's design names these routines so
    void InternetIsNotAvailable()
#pragma warning restore IDE1006
    {
        net_check.setActiveFlag(false);
        logLine("No Internet :(");
    }
}
