using Pebblonia.Services;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The deployment a package ships without the publisher's own: every online service is off. The game must then
/// ask nothing of the network, say nothing alarming in its log, and show the grown-ups that the links are missing.
/// </summary>
public sealed class OfflineDeploymentTests
{
    static readonly string file = Path.Combine(Repo.root, "tools", "packaging", "deployment-offline.json");

    static Deployment offline()
    {
        var log = new Log(record: true);
        var d = Deployment.load(file, log);
        Assert.Empty(log.lines);
        return d;
    }

    /// <summary>Every download asked for, answered as a machine without a network would.</summary>
    sealed class CountedDownloads : IDownloader
    {
        public readonly List<string> asked = new();
        public Download startDownload(string url) { asked.Add(url); return NoDownloads.instance.startDownload(url); }
    }

    // A machine on a local network: the game would probe it and fetch, if the deployment named anything.
    static (HeadlessHost host, CountedDownloads downloads, ScriptedNetwork network) game(Deployment deployment)
    {
        var downloads = new CountedDownloads();
        var network = new ScriptedNetwork(Reachability.LocalAreaNetwork);
        var host = Harness.shipped("main", s => (s with { deployment = deployment }).with<IDownloader>(downloads).with<INetwork>(network));
        return (host, downloads, network);
    }

    [Fact]
    public void it_leaves_every_online_setting_empty_and_keeps_no_loopback_or_password()
    {
        var d = offline();
        foreach (var name in new[] { "versionFileUrl", "pingAddress", "pushBroker", "pushRegistration", "pushUser", "pushPassword", "appStorePageUrl",
                     "developerPageUrl", "makerSiteUrl", "contactMailUrl", "adServerUrl" })
            Assert.Equal("", d[name]);
        string text = File.ReadAllText(file);
        Assert.DoesNotContain("127.0.0.1", text);
        Assert.DoesNotContain("change-me", text);
    }

    [Fact]
    public void the_menu_and_the_grown_ups_screen_start_no_download_and_no_probe_and_log_only_what_they_found()
    {
        var (host, downloads, network) = game(offline());
        host.seconds(3);
        Assert.False(host.node("update").activeSelf);
        Assert.False(host.node("share").activeSelf);   // nothing to share without the store page
        host.engine.changeScene("parents");
        host.seconds(3);
        Assert.Empty(downloads.asked);
        Assert.Empty(network.probed);
        // The version check and the connectivity check say what they found, and nothing else is logged: no failed
        // download, no missing advertisement, no refused link, nothing tried again.
        Assert.Equal(["CurVersion: 1.4 Latest Version: ", "No Internet :("], host.logLines.Where(l => !l.StartsWith('#')).Order());
    }

    [Fact]
    public void the_grown_ups_screen_hides_the_links_and_says_they_are_not_available()
    {
        var (host, _, _) = game(offline());
        host.engine.changeScene("parents");
        host.frames(2);
        foreach (var link in new[] { "share", "rate", "apps", "site", "mail", "update" })
            Assert.False(host.node("links/" + link).activeSelf, link);
        Assert.Equal("The maker's links are not available in this copy of the game.", host.node("note").firstAttached<TextLabel>()!.text);
        Assert.True(host.node("adverts/interstitial").activeSelf);   // the house ads promote the game itself and stay
    }

    [Fact]
    public void a_house_banner_shows_without_a_link_and_a_press_on_it_asks_nothing_and_opens_nothing()
    {
        var (host, _, _) = game(offline());
        host.seconds(AdLayer.LoadSeconds + 0.5);
        host.seconds(Engine.PressQuietTime);
        host.clickSheet("banner-ad/press");
        host.frames(2);
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());
        Assert.Empty(host.backend.linksOpened);
    }

    [Fact]
    public void the_repository_deployment_keeps_every_link_shown()
    {
        var (host, _, _) = game(Deployment.load(Path.Combine(Repo.assets, "deployment.json"), new Log()));
        host.engine.changeScene("parents");
        host.frames(2);
        foreach (var link in new[] { "share", "rate", "apps", "site", "mail", "update" })
            Assert.True(host.node("links/" + link).activeSelf, link);
        Assert.Equal("Sharing and every link here ask a grown-up a small question first.", host.node("note").firstAttached<TextLabel>()!.text);
    }

    [Fact]
    public async Task the_push_client_makes_no_connection_and_says_so_once()
    {
        var log = new Log(record: true);
        await using (var client = new MqttPushClient(offline(), new PushEvents(new MainThread()), log))
        {
            client.start();
            await Task.Delay(300);
        }
        Assert.Equal(["The deployment names no push service; push messages are off."], log.lines);
    }
}
