/*
 * Runs the "online" fixture scene in a headless host and checks how it decides between online and
 * offline. A test picks the reachability, runs frames so that the scene may call startProbe,
 * finishes the probe by hand, and runs another frame for the scene to notice. The outcome is read
 * from two places: the log line and whether the "sign" node is active. Frame time is simulated, so
 * the two-second limit is reached by counting frames. The last tests use the real MachineNetwork
 * for its echo probe and its sorting of interfaces.
 */
namespace Pebblonia.Tests.Services;

/// <summary>A network whose reachability and probe the test sets; the probe finishes when the test says so.</summary>
sealed class ScriptedNetwork(int reachability) : INetwork
{
    public int networkReachability { get; set; } = reachability;
    /// <summary>
    /// Addresses in the order they were asked for; an empty list proves that no probe was sent.
    /// </summary>
    public readonly List<string> probed = new();
    /// <summary>
    /// Null until startProbe has run, so a test must run the frame that begins the scene before it
    /// calls finish.
    /// </summary>
    public ScriptedProbe? probe;

    public IEchoProbe startProbe(string address)
    {
        probed.Add(address);
        return probe = new ScriptedProbe();
    }
}

sealed class ScriptedProbe : IEchoProbe
{
    /// <summary>
    /// Stays false until finish is called, which lets a test hold the scene undecided for as long
    /// as it likes.
    /// </summary>
    public bool probeDone { get; private set; }
    public int probeTime { get; private set; } = -1;
    public bool disposed { get; private set; }

    /// <summary>
    /// A negative time stands for a probe that ended without a reply.
    /// </summary>
    public void finish(int milliseconds)
    {
        probeTime = milliseconds;
        probeDone = true;
    }

    /// <summary>
    /// Only recorded, so a test can still read the probe after the scene has let go of it.
    /// </summary>
    public void Dispose() => disposed = true;
}

/// <summary>The network with its real echo probe, but a reachability of the test's choosing.</summary>
sealed class RealProbeOn(int reachability) : INetwork
{
    readonly Pebblonia.Services.MachineNetwork machine = new();
    /// <summary>
    /// Fixed by the test, so the result does not hang on which interfaces the machine running it
    /// has.
    /// </summary>
    public int networkReachability => reachability;
    public IEchoProbe startProbe(string address) => machine.startProbe(address);
}

public class ConnectivityTests
{
    /// <summary>
    /// Compared for equality with whole log lines, so these must match the game's text exactly.
    /// </summary>
    const string Online = "Internet is available! ;)";
    const string Offline = "No Internet :(";

    /// <summary>
    /// The scripted network only records the address, so nothing is sent to the default one. An
    /// empty address selects the case without a probe.
    /// </summary>
    static HeadlessHost game(INetwork network, string pingAddress = "192.0.2.7") =>
        Harness.fixture(s => (s with { deployment = DeploymentSettings.offline.with(("pingAddress", pingAddress)) }).with<INetwork>(network), "online");

    static bool signShown(HeadlessHost host) => host.node("sign").activeSelf;

    /// <summary>
    /// Counts both messages: 0 means undecided, 1 decided once, and a repeated or reversed decision
    /// would give 2.
    /// </summary>
    static int decisions(HeadlessHost host) => host.logLines.Count(l => l is Online or Offline);

    [Theory]
    [InlineData(Reachability.NotReachable)]
    [InlineData(Reachability.CarrierDataNetwork)]
    public void without_a_local_network_it_decides_offline_at_begin_and_sends_no_probe(int reachability)
    {
        var net = new ScriptedNetwork(reachability);
        var host = game(net);
        host.frames();
        Assert.False(signShown(host));
        Assert.Equal([Offline], host.logLines.Where(l => l is Online or Offline));
        Assert.Empty(net.probed);
    }

    [Fact]
    public void a_reply_switches_the_sign_on_at_the_first_frame_the_probe_is_found_done()
    {
        var net = new ScriptedNetwork(Reachability.LocalAreaNetwork);
        var host = game(net, "192.0.2.7");
        host.frames();
        Assert.Equal(["192.0.2.7"], net.probed);
        // Well inside the two-second limit, so the scene is still waiting.
        host.seconds(0.3);
        Assert.True(signShown(host));      // left as the scene stored it while undecided
        Assert.Equal(0, decisions(host));
        net.probe!.finish(12);
        host.frames();
        Assert.True(signShown(host));
        // The sign was already on while undecided, so the log is what shows that a decision was
        // made.
        Assert.Equal(1, decisions(host));
        Assert.Contains(Online, host.logLines);
        Assert.True(net.probe.disposed);

        // The network going away later changes nothing.
        net.networkReachability = Reachability.NotReachable;
        host.seconds(3);
        Assert.True(signShown(host));
        Assert.Equal(1, decisions(host));
    }

    [Fact]
    public void no_reply_gives_up_at_the_first_frame_two_seconds_after_the_probe_was_sent()
    {
        var net = new ScriptedNetwork(Reachability.LocalAreaNetwork);
        var host = game(net);
        // The probe is sent at begin, in the frame at time 0; 2.0 s later is frame 120 at 1/60 s.
        host.frames(120);
        // The 120 frames so far ran at 0 to 119/60 s, about 1.98 s, just short of the limit. The
        // next one is at exactly 2.0 s and decides.
        Assert.Equal(0, decisions(host));
        host.frames();
        Assert.Equal([Offline], host.logLines.Where(l => l is Online or Offline));
        Assert.False(signShown(host));
        net.probe!.finish(5);   // a reply after the decision is not looked at
        host.frames(10);
        Assert.Equal(1, decisions(host));
    }

    [Fact]
    public void a_probe_found_finished_after_a_long_frame_is_judged_by_its_reply()
    {
        var net = new ScriptedNetwork(Reachability.LocalAreaNetwork);
        // Built by hand because game() offers no way to set the frame length.
        var setup = GameSetup.create(Repo.assets, new SceneList(["online"], "online"), new HeadlessBackend(), new Log(record: true), new KeyValueStore(),
            outside: ServiceList.empty.with<INetwork>(net)) with { scenesFolder = Repo.fixtures, deployment = DeploymentSettings.offline.with(("pingAddress", "192.0.2.7")) };
        // One step of 2.5 s jumps over the whole two-second limit, so the reply and the expired
        // limit are met in the same frame.
        var host = new HeadlessHost(setup, step: 2.5);
        Assert.True(host.start());
        host.frames();              // t = 0: the probe is sent
        // Even a reply time of 2400 ms counts as online: a finished probe is judged by its reply,
        // not by the limit.
        net.probe!.finish(2400);
        host.frames();              // t = 2.5: found done, with a reply
        Assert.True(signShown(host));
        Assert.Equal([Online], host.logLines.Where(l => l is Online or Offline));
    }

    [Fact]
    public void a_failed_probe_decides_offline_before_the_time_limit()
    {
        var net = new ScriptedNetwork(Reachability.LocalAreaNetwork);
        var host = game(net);
        host.frames(30);
        // The next frame is at 30/60 = 0.5 s, so the offline decision can only come from the
        // failed probe.
        net.probe!.finish(-1);
        host.frames();
        Assert.False(signShown(host));
        Assert.Equal(1, decisions(host));
    }

    [Fact]
    public void without_a_probed_address_a_local_network_sends_no_probe_and_is_offline_at_begin()
    {
        var net = new ScriptedNetwork(Reachability.LocalAreaNetwork);
        // The network is reachable here, so the empty address alone leads to the offline decision.
        var host = game(net, "");
        host.frames();
        Assert.Empty(net.probed);
        Assert.False(signShown(host));
        Assert.Equal([Offline], host.logLines.Where(l => l is Online or Offline));
    }

    [Fact]
    public void leaving_the_scene_while_probing_decides_nothing()
    {
        var net = new ScriptedNetwork(Reachability.LocalAreaNetwork);
        var host = Harness.fixture(s => (s with { deployment = DeploymentSettings.offline.with(("pingAddress", "192.0.2.7")) }).with<INetwork>(net), "online", "order");
        // Ten frames let the scene begin and send its probe, so net.probe is set before the scene
        // is left.
        host.frames(10);
        host.engine.changeScene("order");
        net.probe!.finish(3);
        // 200 frames are about 3.3 s, so neither the reply nor the passed time limit brings a late
        // decision.
        host.frames(200);
        Assert.Equal(0, decisions(host));
    }

    [Fact]
    public void a_real_echo_of_loopback_counts_as_online()
    {
        var host = game(new RealProbeOn(Reachability.LocalAreaNetwork), "127.0.0.1");
        // Frames in real time, so the echo can come back before the 2-second limit of frame time.
        for (int i = 0; i < 200 && decisions(host) == 0; i++)
        {
            // The two-second limit falls on the 121st turn, so 200 turns are enough for a decision
            // either way.
            host.frames();
            Thread.Sleep(5);
        }
        Assert.Equal([Online], host.logLines.Where(l => l is Online or Offline));
        Assert.True(signShown(host));
    }

    [Fact]
    public void an_address_that_is_no_ip_address_fails_the_probe_at_once()
    {
        using var probe = new Pebblonia.Services.MachineNetwork().startProbe("not an address");
        // Already done when startProbe returns, so a caller sees the failure on its first look
        // instead of waiting for the limit.
        Assert.True(probe.probeDone);
        Assert.True(probe.probeTime < 0);
    }

    /// <summary>
    /// Loopback and tunnel interfaces count as no network, since they can be present on a machine
    /// without any outside connection.
    /// </summary>
    [Theory]
    [InlineData(System.Net.NetworkInformation.NetworkInterfaceType.Ethernet, Reachability.LocalAreaNetwork)]
    [InlineData(System.Net.NetworkInformation.NetworkInterfaceType.Wireless80211, Reachability.LocalAreaNetwork)]
    [InlineData(System.Net.NetworkInformation.NetworkInterfaceType.Wwanpp, Reachability.CarrierDataNetwork)]
    [InlineData(System.Net.NetworkInformation.NetworkInterfaceType.Ppp, Reachability.CarrierDataNetwork)]
    [InlineData(System.Net.NetworkInformation.NetworkInterfaceType.Loopback, Reachability.NotReachable)]
    [InlineData(System.Net.NetworkInformation.NetworkInterfaceType.Tunnel, Reachability.NotReachable)]
    public void interfaces_count_by_their_kind(System.Net.NetworkInformation.NetworkInterfaceType type, int reachability) =>
        Assert.Equal(reachability, Pebblonia.Services.MachineNetwork.classify(type));
}
