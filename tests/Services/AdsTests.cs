/*
 * Tests the advertising layer through a whole headless game: a test presses nodes of the scene or
 * of a sheet, runs frames, and compares the open sheets, the calls recorded on each ad and the
 * log. game() starts the fixture scene and settle() runs enough frames for loads to end. Where a
 * catalogue comes over HTTP, CatalogueServer answers in real time on its own task, while the
 * host's clock moves only as frames are run. Tests that need that answer therefore wait for it
 * with waitForCatalogue or a similar loop before going on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pebblonia.Tests.Services;

/// <summary>
/// An ad server on loopback: answers every GET with the status and body the test sets, or holds the answer back.
/// The port is a free one, found by binding port 0 first.
/// </summary>
sealed class CatalogueServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();

    public CatalogueServer(string body, int status = 200, bool hang = false)
    {
        this.body = body;
        this.status = status;
        this.hang = hang;
        // Something else may take the port between the probe's stop and the listener's start, so a
        // failed start tries again with another port. Failures at attempts 0 to 4 are caught; a
        // sixth one reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // HttpListener takes only prefixes that end in a slash.
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                url = $"http://127.0.0.1:{port}/ads/catalogue.json";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Start registers what is in the list, so the refused port must go before the next
                // one is added.
                listener.Prefixes.Clear();
            }
        }
        // Started last, when the listener is up and the answer's properties are set. The task is
        // not kept: Dispose ends it by closing the listener.
        _ = Task.Run(serve);
    }

    public string url { get; } = "";
    public string body { get; }
    public int status { get; }
    public bool hang { get; }

    /// <summary>Set once an answer has been written and the connection closed.</summary>
    public ManualResetEventSlim answered { get; } = new();

    /// <summary>
    /// A field and not a property, because Interlocked.Increment needs a reference to it. The
    /// server's task writes it and the test reads it.
    /// </summary>
    public int requests;

    /// <summary>
    /// Takes one request at a time until the listener closes, so a request held back also holds up
    /// those behind it.
    /// </summary>
    async Task serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes a pending wait throw, which is the ordinary way out of
            // this loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref requests);
            if (hang)
            {
                // Held until Dispose cancels the token. The connection is then dropped without an
                // answer, answered stays unset, and the loop's condition ends the task.
                try { await Task.Delay(Timeout.Infinite, stop.Token); }
                catch (OperationCanceledException) { }
                context.Response.Abort();
                continue;
            }
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json; charset=utf-8";
            // The length is in bytes, which is more than the number of characters as soon as the
            // body holds anything outside ASCII.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
            // Set after Close, so a test that wakes on it does not run on while the body is still
            // being written.
            answered.Set();
        }
    }

    public void Dispose()
    {
        // Cancelled first, so that a held request is let go and the loop sees the stop when it
        // comes round.
        stop.Cancel();
        listener.Close();
    }
}

public class AdsTests
{
    const string Store = "http://127.0.0.1:18080/pages/store";
    const string Developer = "http://127.0.0.1:18080/pages/developer";
    const string Maker = "http://127.0.0.1:18080/pages/maker";

    /// <summary>The repository's ad units and pages, with no ad server: the shipped catalogue only.</summary>
    static readonly Deployment House = DeploymentSettings.offline.with(
        ("bannerAdUnitId", "pebblonia-house/1000000001"), ("interstitialAdUnitId", "pebblonia-house/1000000002"),
        ("rewardedAdUnitId", "pebblonia-house/1000000003"),
        ("appStorePageUrl", Store), ("developerPageUrl", Developer), ("makerSiteUrl", Maker));

    /// <summary>The ads fixture with the scene "main" beside it, begun: the banner's load is under way.</summary>
    static HeadlessHost game(Deployment? deployment = null, IDownloader? downloads = null, string? catalogue = null,
        int width = 1280, int height = 720)
    {
        var kinds = GameKinds.create();
        TestKinds.register(kinds);
        // Without a downloader from the test the game gets NoDownloads, so it asks no server. The
        // log records, because many tests check its exact lines.
        var setup = GameSetup.create(Repo.assets, new SceneList(["ads", "main"], "ads"), new HeadlessBackend(), new Log(record: true), new KeyValueStore(),
            outside: ServiceList.empty.with<IDownloader>(downloads ?? NoDownloads.instance), kinds: kinds, adCatalogue: catalogue ?? GameServices.AdCatalogue) with
        {
            scenesFolder = Repo.fixtures,
            deployment = deployment ?? House,
        };
        var host = new HeadlessHost(setup, windowWidth: width, windowHeight: height);
        // The log lines become the assertion's message, so a scene that fails to start says why.
        Assert.True(host.start(), string.Join("\n", host.logLines));
        // One round of frames lets the scene's script ask for its banner but does not finish the
        // load, so a test can still see the Loading state.
        host.frames();
        return host;
    }

    /// <summary>A few frames: every load under way ends and its event arrives.</summary>
    static void settle(HeadlessHost host) => host.seconds(0.1);

    static AdRequest request => new AdRequest.Builder().build();

    static Sheet? sheet(HeadlessHost host, string name) => host.engine.sheets.sheets.FirstOrDefault(s => s.name == name);

    static string[] sheetNames(HeadlessHost host) => host.engine.sheets.sheets.Select(s => s.name).ToArray();

    [Fact]
    public void every_shipped_advertisement_is_usable_with_the_repositorys_deployment()
    {
        var path = Path.Combine(Repo.assets, "ads", "catalogue.json");
        // The repository's own deployment is used because the entries' links name its settings,
        // and a setting it lacks would cost an entry.
        var deployment = DeploymentSettings.load(Path.Combine(Repo.assets, "deployment.json"), new Log(record: true));
        var catalogue = AdCatalogue.parse(File.ReadAllText(path), Repo.assets, deployment);
        // The file may hold comments, which JsonDocument refuses unless told to skip them.
        using var raw = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path), new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        foreach (var (format, key) in new[] { (AdFormat.Banner, "banner"), (AdFormat.Interstitial, "interstitial"), (AdFormat.Rewarded, "rewarded") })
        {
            // A misspelt picture or setting would drop its entry without a word.
            Assert.NotEmpty(catalogue.of(format));
            Assert.Equal(raw.RootElement.GetProperty(key).GetArrayLength(), catalogue.of(format).Count);
        }
    }

    [Fact]
    public void each_request_uses_the_layer_in_the_scripts_order_and_a_load_ends_on_a_later_frame()
    {
        // Follows one ad of each format through its recorded calls. The interstitial's script
        // loads first and subscribes afterwards, which works only because the loaded event waits
        // for a later frame. The rewarded script subscribes first.
        var host = game();
        var ads = host.engine.ads;
        var banner = Assert.Single(ads.banners);
        Assert.Equal(AdState.Loading, banner.state);
        Assert.Equal("pebblonia-house/1000000001", banner.adUnitId);
        Assert.Equal(AdSize.smartBanner, banner.size);
        Assert.Equal(AdPosition.Bottom, banner.position);
        Assert.Empty(host.engine.sheets.sheets);
        settle(host);
        Assert.Equal(["banner-ad"], sheetNames(host));
        // With nothing left to load, the layer has no per-frame work.
        Assert.Equal(0, host.engine.perFrameWork);

        host.clickNode("interstitial");
        var interstitial = Assert.Single(ads.interstitials);
        Assert.Equal(["create", "load", "subscribe onAdLoaded"], interstitial.calls);
        // The load has begun but not ended, so no sheet is up yet.
        Assert.Equal(["banner-ad"], sheetNames(host));
        settle(host);
        Assert.Equal(["create", "load", "subscribe onAdLoaded", "raise onAdLoaded", "show"], interstitial.calls);
        Assert.Equal(["create", "load", "raise onAdLoaded"], banner.calls);
        Assert.Equal("interstitial-ad", host.engine.sheets.sheets[^1].name);

        // The close button cannot be pressed before this delay is over.
        host.seconds(InterstitialSheet.CloseDelay);
        host.clickSheet("interstitial-ad/close");
        host.seconds(Engine.PressQuietTime);   // the tap after a full-screen sheet goes waits a moment
        host.clickNode("rewarded");
        var rewarded = Assert.Single(ads.rewardedAds);
        Assert.Equal(["create", "subscribe onAdLoaded", "subscribe onUserEarnedReward", "subscribe onAdClosed", "load"], rewarded.calls);
        settle(host);
        Assert.Equal("rewarded-ad", host.engine.sheets.sheets[^1].name);
        Assert.Equal(["create", "subscribe onAdLoaded", "subscribe onUserEarnedReward", "subscribe onAdClosed", "load", "raise onAdLoaded", "show"], rewarded.calls);
        Assert.Empty(host.logLines);
    }

    [Fact]
    public void two_interstitial_requests_before_the_first_load_each_show_the_newer_one()
    {
        var host = game();
        // Both presses come before any load has ended. The script shows whichever ad it made last,
        // so the first ad's event acts on the second ad.
        host.clickNode("interstitial");
        host.clickNode("interstitial");
        settle(host);
        var (first, second) = (host.engine.ads.interstitials[0], host.engine.ads.interstitials[1]);
        // The first one's event shows the second, not yet loaded, which does nothing; the second's own event shows it.
        Assert.Equal(["create", "load", "subscribe onAdLoaded", "raise onAdLoaded"], first.calls);
        Assert.Equal(["create", "load", "subscribe onAdLoaded", "show", "raise onAdLoaded", "show"], second.calls);
        // The first ad has loaded but was never shown, so it stays Ready.
        Assert.Equal(AdState.Ready, first.state);
        Assert.Equal(AdState.Showing, second.state);
        Assert.Single(host.engine.sheets.sheets, s => s.name == "interstitial-ad");
    }

    [Fact]
    public void a_host_that_sleeps_while_nothing_is_due_still_sees_the_countdown_and_the_close_button_come()
    {
        // idleSeconds stands for a host that runs only the frames the engine says are due, and
        // returns how many it ran. Too few would leave the sheet stale, and too many would mean
        // the engine asks for frames it does not need.
        var host = game();
        host.clickNode("interstitial");
        settle(host);
        var close = host.sheetNode("interstitial-ad/close");
        Assert.False(close.activeSelf);
        // Nothing moves on the sheet: the next frame due is the one that shows its close button.
        Assert.InRange(host.engine.nextDue, host.clock + 1, host.clock + InterstitialSheet.CloseDelay);
        int ran = host.idleSeconds(InterstitialSheet.CloseDelay);
        Assert.True(close.activeSelf);
        Assert.InRange(ran, 1, 10);
        host.clickSheet("interstitial-ad/close");
        host.seconds(Engine.PressQuietTime);

        host.clickNode("rewarded");
        settle(host);
        // The label shows the seconds left, rounded up. At the start that is 5, after 2.5 s the
        // 2.5 left reads 3, and after 2.6 s more the total of 5.1 s has passed the end.
        Assert.Equal("Your star comes in 5…", host.labelAt("rewarded-ad/countdown"));
        host.idleSeconds(2.5);
        Assert.Equal("Your star comes in 3…", host.labelAt("rewarded-ad/countdown"));
        host.idleSeconds(2.6);
        Assert.Equal("You earned a star!", host.labelAt("rewarded-ad/countdown"));
        Assert.Single(host.engine.ads.rewardedAds[0].calls, "raise onUserEarnedReward");
    }

    [Fact]
    public void after_the_reward_the_ad_says_so_a_moment_and_closes_itself_over_the_menu()
    {
        // Here nobody presses close: the sheet must go by itself once EarnedShownFor has run out.
        var host = game();
        host.clickNode("rewarded");
        settle(host);
        var ad = host.engine.ads.rewardedAds[0];
        // The extra 0.1 s carries the clock just past the end of the countdown, where the reward
        // is given and the script moves on to the menu.
        host.idleSeconds(RewardedSheet.CountdownSeconds + 0.1);
        Assert.Equal("main", host.scene.name);
        Assert.Equal("You earned a star!", host.labelAt("rewarded-ad/countdown"));
        // Nothing but the frame that closes it is needed in between.
        int ran = host.idleSeconds(RewardedSheet.EarnedShownFor);
        Assert.InRange(ran, 1, 5);
        Assert.Null(sheet(host, "rewarded-ad"));
        Assert.False(host.engine.sheets.modal);
        // The closing event comes last, after the reward, even when the sheet closes itself.
        Assert.Equal("raise onAdClosed", ad.calls[^1]);
        Assert.Single(ad.calls, "raise onUserEarnedReward");
        Assert.Equal("main", host.scene.name);
        Assert.Equal(1, host.engine.services.get<EarnedStars>().count);
    }

    [Fact]
    public void the_reward_goes_to_main_while_the_ad_is_still_up_and_the_later_close_does_nothing_more()
    {
        var host = game();
        host.clickNode("rewarded");
        settle(host);
        var ad = host.engine.ads.rewardedAds[0];
        Assert.Equal("Your star comes in 5…", host.labelAt("rewarded-ad/countdown"));
        host.seconds(2.5);
        Assert.Equal("Your star comes in 3…", host.labelAt("rewarded-ad/countdown"));
        // Half way through the countdown the scene has not changed: it is the reward that leads to
        // the menu.
        Assert.Equal("ads", host.scene.name);

        host.seconds(2.6);
        Assert.Equal("main", host.scene.name);
        Assert.Equal("You earned a star!", host.labelAt("rewarded-ad/countdown"));
        Assert.Single(ad.calls, "raise onUserEarnedReward");
        Assert.True(ad.rewardEarned);

        // Kept to compare by reference. If the close event changed the scene again, it would still
        // be called "main" but be another object.
        var main = host.scene;
        // Half the time the message stays up, so the press comes before the sheet closes by
        // itself.
        host.seconds(RewardedSheet.EarnedShownFor / 2);
        host.clickSheet("rewarded-ad/close");
        host.frames(3);
        Assert.Same(main, host.scene);
        Assert.Null(sheet(host, "rewarded-ad"));
        Assert.Equal("raise onAdClosed", ad.calls[^1]);
        Assert.Single(ad.calls, "raise onUserEarnedReward");
        Assert.Empty(host.logLines);
    }

    [Fact]
    public void closing_before_the_countdown_ends_gives_no_reward_and_stays_in_the_scene()
    {
        var host = game();
        host.clickNode("rewarded");
        settle(host);
        var ad = host.engine.ads.rewardedAds[0];
        // One second short of the reward.
        host.seconds(RewardedSheet.CountdownSeconds - 1);
        var scene = host.scene;
        host.clickSheet("rewarded-ad/close");
        // Runs past the moment the countdown would have ended, to show that it stopped when the
        // sheet closed.
        host.seconds(RewardedSheet.CountdownSeconds + 1);
        Assert.Same(scene, host.scene);
        Assert.False(ad.rewardEarned);
        Assert.DoesNotContain("raise onUserEarnedReward", ad.calls);
        Assert.Equal("raise onAdClosed", ad.calls[^1]);
        Assert.Equal(["banner-ad"], sheetNames(host));
        Assert.Equal(0, host.engine.services.get<EarnedStars>().count);
    }

    [Fact]
    public void with_no_ad_server_and_no_entry_for_a_format_nothing_is_shown_and_the_script_logs_nothing()
    {
        var empty = Path.Combine(Path.GetTempPath(), $"ads-empty-{Guid.NewGuid():N}.json");
        // Two formats have an empty list and the rewarded one is missing altogether. Both count as
        // having no advertisement.
        File.WriteAllText(empty, """{ "banner": [], "interstitial": [] }""");
        try
        {
            var host = game(catalogue: empty);
            // The second round shows that the layer's line for a format is not repeated when the
            // format is asked for again.
            for (int i = 0; i < 2; i++)
            {
                host.clickNode("interstitial");
                host.clickNode("rewarded");
                host.seconds(1);
            }
            Assert.Empty(host.engine.sheets.sheets);
            Assert.All(host.engine.ads.interstitials.Concat<Ad>(host.engine.ads.rewardedAds).Append(host.engine.ads.banners[0]),
                ad => Assert.Equal(AdState.Idle, ad.state));
            // Only the layer speaks, once per format; the script neither logs nor tries again.
            Assert.Equal(
            [
                "There is no house advertisement for the banner format.",
                "There is no house advertisement for the interstitial format.",
                "There is no house advertisement for the rewarded advertisement format.",
            ], host.logLines);
            // Each press makes a new ad and loads it once. A script that tried again after the
            // failure would record more loads.
            Assert.Equal(2, host.engine.ads.interstitials.Count);
            Assert.All(host.engine.ads.interstitials, ad => Assert.Equal(1, ad.calls.Count(c => c == "load")));
        }
        finally
        {
            // The file lies in the shared temporary folder, so it is deleted even when an
            // assertion fails.
            File.Delete(empty);
        }
    }

    [Theory]
    [InlineData("pebblonia-house/12345")]
    [InlineData("pebblonia-house/10000000021")]
    [InlineData("pebblonia-house/100000000x")]
    [InlineData("pebblonia-house/１００００００００２")]
    [InlineData("pebblonia-house1000000002")]
    [InlineData("/1000000002")]
    [InlineData("pebblonia-house/1000000002/")]
    [InlineData("pebblonia house/1000000002")]
    [InlineData("")]
    [InlineData("someone-else/1000000002")]
    public void an_identifier_not_of_the_houses_form_and_publisher_fails_its_load_with_one_line(string adUnitId)
    {
        // Rows with the wrong form have too few or too many digits, a letter, full-width digits,
        // which char.IsDigit would accept, a missing or extra slash, no publisher, a space, or
        // nothing at all. The last row is well formed but names another publisher.
        var host = game();
        // The banner comes up first, so the sheets checked at the end can change only through the
        // bad ad.
        settle(host);
        var ad = host.engine.ads.createInterstitial(adUnitId);
        int loaded = 0;
        ad.onAdLoaded += (_, _) => loaded++;
        ad.loadAd(request);
        settle(host);
        Assert.Equal(0, loaded);
        Assert.Equal(AdState.Idle, ad.state);
        Assert.Equal(["banner-ad"], sheetNames(host));
        var line = Assert.Single(host.logLines);
        Assert.EndsWith("the interstitial was not loaded.", line);
    }

    [Theory]
    [InlineData("bannerAdUnitId", "pebblonia-house/123")]
    [InlineData("bannerAdUnitId", "")]
    // The three units must share a publisher; when they do not, none can be trusted.
    [InlineData("rewardedAdUnitId", "someone-else/1000000003")]
    public void a_deployment_with_a_bad_banner_unit_leaves_the_window_without_a_banner(string setting, string value)
    {
        // with() replaces one setting of House and keeps the rest. In the last row the banner's
        // own unit is fine, but it is refused because the units' publishers differ.
        var host = game(House.with((setting, value)));
        // The game keeps the whole window from the start: no strip waits for a banner that cannot come.
        Assert.Equal(AdState.Loading, host.engine.ads.banners[0].state);
        // Checked before and after the load fails, so the design area never jumps when the failure
        // arrives.
        Assert.Equal(0, host.engine.camera.stripBottom);
        settle(host);
        Assert.Equal(0, host.engine.camera.stripBottom);
        Assert.False(host.engine.ads.banners[0].isOnScreen);
        Assert.Empty(host.engine.sheets.sheets);
        Assert.EndsWith("the banner was not loaded.", Assert.Single(host.logLines));
    }

    /// <summary>Runs frames until the layer has its answer from the server, in real time, after the server has answered.</summary>
    static void waitForCatalogue(HeadlessHost host, CatalogueServer server)
    {
        // The answer is waited for before any frame is run. Frames move the host's clock on faster
        // than real time, so running them first could use up the layer's own waiting time and turn
        // a slow test machine into a failed test.
        Assert.True(server.answered.Wait(TimeSpan.FromSeconds(20)), "the ad server was never asked");
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!host.engine.ads.catalogueSettled && DateTime.UtcNow < until)
        {
            // The download may end a little after the server has closed the connection, so frames
            // are run with short pauses until the layer has taken the result, for 20 s of real
            // time at most.
            Thread.Sleep(5);
            host.frames();
        }
        Assert.True(host.engine.ads.catalogueSettled);
    }

    [Fact]
    public void a_catalogue_from_the_ad_server_is_preferred_and_entries_naming_foreign_pictures_are_skipped()
    {
        // Four of the five entries must be dropped: a path that climbs out of the pictures, a
        // picture that is not shipped, a picture given as an address, and a link that is no web
        // page. That leaves the dolphin entry, whose title shows which one was taken.
        const string served = """
        {
          "interstitial": [
            { "picture": "pictures/../deployment.json", "title": "Outside the pictures", "link": "http://127.0.0.1:18080/pages/maker" },
            { "picture": "pictures/not_shipped.png", "title": "A picture the game lacks", "link": "http://127.0.0.1:18080/pages/maker" },
            { "picture": "http://127.0.0.1:9/evil.png", "title": "A picture to download", "link": "http://127.0.0.1:18080/pages/maker" },
            { "picture": "pictures/cat.png", "title": "A link that runs something", "link": "file:///bin/sh" },
            { "picture": "pictures/dolphin.png", "title": "Swim with the dolphins in Pebblonia English!", "link": "http://127.0.0.1:18080/pages/maker?from=server" }
          ]
        }
        """;
        using var server = new CatalogueServer(served);
        using var http = new Pebblonia.Services.HttpDownloader(TimeSpan.FromSeconds(20));
        var host = game(House.with(("adServerUrl", server.url)), http);
        waitForCatalogue(host, server);
        Assert.True(host.engine.ads.usingServerCatalogue);
        // Formats share one download: the banner and the interstitial do not each ask the server.
        Assert.Equal(1, server.requests);

        host.clickNode("interstitial");
        settle(host);
        Assert.Equal("Swim with the dolphins in Pebblonia English!", host.labelAt("interstitial-ad/title"));
        Assert.Equal("pictures/dolphin.png", host.sheetNode("interstitial-ad/picture").firstAttached<Picture>()!.image);
        // The server has no banners, so the banner comes from the shipped catalogue.
        Assert.Equal("Learn your letters with Pebblonia English!", host.labelAt("banner-ad/title"));

        host.clickSheet("interstitial-ad/more");
        host.answerGrownUpCheck();
        // The link arrives with its query intact, and only after the grown-up check was answered.
        Assert.Equal(["http://127.0.0.1:18080/pages/maker?from=server"], host.backend.linksOpened);
        Assert.Empty(host.logLines);
    }

    [Fact]
    public async Task the_local_services_host_serves_a_catalogue_that_is_used()
    {
        await using var services = await Pebblonia.ServicesHost.LocalServices.start(Pebblonia.ServicesHost.HostOptions.ephemeral);
        using var http = new Pebblonia.Services.HttpDownloader(TimeSpan.FromSeconds(20));
        // The address is built from the base the services report, so the test does not fix a port.
        var host = game(House.with(("adServerUrl", new Uri(services.httpBase, "ads/catalogue.json").AbsoluteUri)), http);
        // There is no event here to tell that the answer was sent, so the layer itself is asked
        // between single frames, with a limit in real time.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!host.engine.ads.catalogueSettled && DateTime.UtcNow < until) { Thread.Sleep(5); host.frames(); }
        Assert.True(host.engine.ads.usingServerCatalogue);
        host.clickNode("interstitial");
        settle(host);
        // This title differs from that of the first shipped interstitial, so it also proves where
        // the entry came from.
        Assert.Equal("All aboard the transport words in Pebblonia English!", host.labelAt("interstitial-ad/title"));
        Assert.Empty(host.logLines);
    }

    [Theory]
    [InlineData(500, "{}", "the ad server did not answer (HTTP 500)")]
    [InlineData(200, "<html>a captive portal</html>", "the catalogue is not JSON")]
    [InlineData(200, "[1, 2]", "the catalogue is not a JSON object")]
    [InlineData(200, """{ "interstitial": "every one" }""", "'interstitial' is not a list")]
    public void a_failing_ad_server_falls_back_to_the_shipped_catalogue_with_one_line(int status, string body, string why)
    {
        // The rows fail one step later each time: the HTTP status, the JSON itself, the kind of
        // its root, and the kind of one format's value.
        using var server = new CatalogueServer(body, status);
        using var http = new Pebblonia.Services.HttpDownloader(TimeSpan.FromSeconds(20));
        var host = game(House.with(("adServerUrl", server.url)), http);
        waitForCatalogue(host, server);
        Assert.False(host.engine.ads.usingServerCatalogue);
        host.clickNode("interstitial");
        settle(host);
        // The title of the first shipped interstitial.
        Assert.Equal("Dive into the sea words with Pebblonia English!", host.labelAt("interstitial-ad/title"));
        var line = Assert.Single(host.logLines);
        Assert.StartsWith("The shipped advertisements are used: " + why, line);
    }

    [Fact]
    public void an_ad_server_that_never_answers_holds_loads_only_so_long()
    {
        using var server = new CatalogueServer("{}", hang: true);
        // The downloader is given 60 s, far longer than the layer waits, so it is the layer's own
        // limit that ends the wait.
        using var http = new Pebblonia.Services.HttpDownloader(TimeSpan.FromSeconds(60));
        var host = game(House.with(("adServerUrl", server.url)), http);
        // Half a second before the limit nothing may show, and half a second after it the shipped
        // banner must be up.
        host.seconds(HouseAdSource.ServerWaitSeconds - 0.5);
        Assert.Empty(host.engine.sheets.sheets);
        host.seconds(1);
        Assert.Equal(["banner-ad"], sheetNames(host));
        Assert.Equal(["The shipped advertisements are used: the ad server took too long."], host.logLines);
    }

    [Fact]
    public void while_a_full_screen_ad_is_up_presses_on_the_scene_and_the_banner_do_nothing()
    {
        var host = game();
        settle(host);
        // Read while the banner is free, so the later click lands exactly where its link would be
        // pressed.
        var bannerAt = (Vec2)host.sheetNode("banner-ad/press").worldPosition;
        host.clickNode("interstitial");
        settle(host);
        host.clickNode("rewarded");
        host.click(bannerAt);
        settle(host);
        // The script makes a rewarded ad as soon as its node is pressed, so an empty list shows
        // that the press never reached the scene.
        Assert.Empty(host.engine.ads.rewardedAds);
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());
        Assert.Equal(["banner-ad", "interstitial-ad"], sheetNames(host));
    }

    [Fact]
    public void the_interstitial_close_button_appears_only_after_its_delay()
    {
        var host = game();
        host.clickNode("interstitial");
        settle(host);
        var close = host.sheetNode("interstitial-ad/close");
        // The position can be read while the button is still inactive, so the same spot is clicked
        // before and after the delay.
        var at = (Vec2)close.worldPosition;
        Assert.False(close.activeSelf);
        host.click(at);                      // the backdrop takes it
        // Up to 0.1 s of the delay has already passed in settle, so this still ends before it. The
        // 0.4 s below then goes past it.
        host.seconds(InterstitialSheet.CloseDelay - 0.3);
        Assert.False(close.activeSelf);
        Assert.NotNull(sheet(host, "interstitial-ad"));
        host.seconds(0.4);
        Assert.True(close.activeSelf);
        host.click(at);
        Assert.Null(sheet(host, "interstitial-ad"));
        // The closing event may come a frame after the sheet has gone.
        host.frames();
        var ad = host.engine.ads.interstitials[0];
        Assert.Equal(AdState.Finished, ad.state);
        Assert.Equal("raise onAdClosed", ad.calls[^1]);
    }

    [Fact]
    public void pressing_the_banner_asks_a_grown_up_before_its_link_leaves_the_game()
    {
        var host = game();
        settle(host);
        Assert.Equal("Learn your letters with Pebblonia English!", host.labelAt("banner-ad/title"));
        host.clickSheet("banner-ad/press");
        var check = host.engine.sheets.find<GrownUpCheck>();
        Assert.NotNull(check);
        Assert.Empty(host.backend.linksOpened);
        // The answer is read from the check itself and typed as key presses, as a grown-up would
        // do it.
        host.type(check.answer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.clickSheet(check.name + "/panel/ok");
        Assert.Equal([Store], host.backend.linksOpened);
        Assert.Equal(["banner-ad"], sheetNames(host));
    }

    /// <summary>Offline the house ads' links name settings left empty: nothing to find out more about, nothing to press.</summary>
    [Fact]
    public void an_advertisement_that_leads_nowhere_shows_no_link_and_its_banner_is_no_button()
    {
        var host = game(House.with(("appStorePageUrl", ""), ("developerPageUrl", "")));
        settle(host);
        var press = host.sheetNode("banner-ad/press");
        Assert.False(press.activeSelf);
        // Pressed where the button would be if it were active.
        host.click((Vec2)press.worldPosition);
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());
        Assert.Equal(["banner-ad"], sheetNames(host));
        host.clickNode("interstitial");
        settle(host);
        Assert.False(host.sheetNode("interstitial-ad/more").activeSelf);
        // The ad itself still shows: a missing link costs it only its button.
        Assert.True(host.sheetNode("interstitial-ad/picture").activeInHierarchy);

        // With somewhere to go, both are there.
        var online = game();
        settle(online);
        Assert.True(online.sheetNode("banner-ad/press").activeSelf);
        online.clickNode("interstitial");
        settle(online);
        Assert.True(online.sheetNode("interstitial-ad/more").activeSelf);
    }

    [Theory]
    [InlineData(480, 270, 32)]
    [InlineData(800, 400, 32)]
    [InlineData(2000, 600, 50)]
    [InlineData(1280, 720, 50)]
    [InlineData(1024, 721, 90)]
    [InlineData(1920, 1080, 90)]
    [InlineData(3840, 2160, 120)]
    // Taller than the design area: the design area sits in the middle of what the banner leaves.
    [InlineData(900, 1200, 90)]
    public void the_smart_banner_spans_the_window_along_its_bottom_edge_and_the_game_fits_above_it(int width, int height, int bannerHeight)
    {
        // The banner's height follows the window's height and not its width. In these rows windows
        // up to 400 high get 32 pixels, 600 and 720 get 50, 721 to 1200 get 90, and 2160 gets 120.
        // The pair 720 and 721 stands on either side of a step.
        var host = game(width: width, height: height);
        settle(host);
        var strip = host.sheetNode("banner-ad/strip");
        var size = strip.firstAttached<Picture>()!.size;
        var scale = strip.worldScale;
        var centre = host.screenOf((Vec2)strip.worldPosition);
        float ppu = host.engine.camera.pixelsPerUnit;
        // Size times scale is in world units, and pixelsPerUnit turns that into window pixels.
        float w = size.x * scale.x * ppu, h = size.y * scale.y * ppu;
        Assert.Equal(width, w, 0.01f);
        Assert.Equal(bannerHeight, h, 0.01f);
        // The centre less half the width is the left edge, which must be the window's own. The
        // next line does the same for the bottom edge.
        Assert.Equal(0f, centre.x - w / 2, 0.01f);
        Assert.Equal(height, centre.y + h / 2, 0.01f);
        // The press covers the strip, edge to edge.
        Assert.Equal(scale, host.sheetNode("banner-ad/press").worldScale);
        // The design area is as large as the rest of the window allows, and ends at or above the strip.
        var design = host.engine.camera.designRect;
        Assert.True(design.y + design.height <= height - bannerHeight + 0.01f, $"the design area reaches {design.y + design.height}");
        Assert.True(design.x >= -0.01f && design.y >= -0.01f);
        // The design area is 16 by 9 units, and the tighter side decides. At 1280 by 720 with a 50
        // pixel banner, min(80, 670 / 9) gives about 74.4, so height limits it. At 900 by 1200 it
        // is min(56.25, 123.3), so width does.
        Assert.Equal(Math.Min(width / 16f, (height - bannerHeight) / 9f), host.engine.camera.pixelsPerUnit, 0.001f);
    }

    [Fact]
    public void a_banner_goes_with_the_scene_that_asked_for_it_and_however_often_one_is_asked_for_the_layer_keeps_only_the_newest()
    {
        var host = game();
        settle(host);
        var ads = host.engine.ads;
        var first = Assert.Single(ads.banners);

        // Into the scene again: the banner of the scene that ended went with it, and the new one keeps the strip
        // while it loads.
        host.engine.changeScene("ads");
        host.frames();
        Assert.Equal(AdState.Finished, first.state);
        Assert.Equal("destroy", first.calls[^1]);
        Assert.Equal([AdState.Loading], ads.banners.Select(b => b.state));
        Assert.Empty(host.engine.sheets.sheets);
        // game() opens a window 720 high, and the strip is kept free while the new banner is
        // loading, so the scene does not shift when it arrives.
        Assert.Equal(AdSize.smartBanner.heightIn(720), host.engine.camera.stripBottom);
        settle(host);
        var second = Assert.Single(ads.banners);
        Assert.NotSame(first, second);
        // The rotation moved on: the newer banner got the next shipped creative.
        Assert.Equal("Count from one to ten with Pebblonia English!", host.labelAt("banner-ad/title"));

        // On to a scene that asks for none: the window is the game's again.
        host.engine.changeScene("main");
        host.frames();
        Assert.Empty(ads.banners);
        Assert.Empty(host.engine.sheets.sheets);
        Assert.Equal(0, host.engine.camera.stripBottom);

        // A child passing through again and again, half the time before the new banner has loaded.
        for (int visit = 0; visit < 500; visit++)
        {
            host.engine.changeScene("ads");
            host.frames();
            // Even visits let the banner load before the scene changes, and odd ones leave while
            // it is still loading. Neither may leave an old banner in the list.
            if (visit % 2 == 0) settle(host);
            Assert.Single(ads.banners);
        }
        settle(host);
        var shown = Assert.Single(ads.banners);
        Assert.True(shown.isOnScreen);

        // Asked for again while one is up: it stays while the newer one loads, then gives way to it.
        var newer = ads.createBanner(shown.adUnitId, AdSize.smartBanner, AdPosition.Bottom);
        newer.loadAd(request);
        // The older banner stays first in the list and on the screen until the newer one is ready.
        Assert.Equal([AdState.Showing, AdState.Loading], ads.banners.Select(b => b.state));
        settle(host);
        Assert.Same(newer, Assert.Single(ads.banners));
        Assert.Equal(AdState.Finished, shown.state);
        Assert.Equal(["banner-ad"], sheetNames(host));

        // A banner let go stays gone, even when something still holding it asks it to load.
        first.loadAd(request);
        // Gives the refused load time to do harm: had it been taken, it would have pushed out the
        // newer banner by now.
        settle(host);
        Assert.Equal(AdState.Finished, first.state);
        Assert.Same(newer, Assert.Single(ads.banners));
        Assert.Equal(["banner-ad"], sheetNames(host));
        Assert.Empty(host.logLines);
    }

    static string starsShown(HeadlessHost host) => host.node("stars/earned/count").firstAttached<TextLabel>()!.text;

    /// <summary>Watches the grown-ups' rewarded advertisement to its end and closes it on the menu it led to.</summary>
    static void earnAStar(HeadlessHost host)
    {
        // Must be called in the "parents" scene, with no other sheet in the way of the press.
        host.clickNode("adverts/rewarded");
        settle(host);
        host.seconds(RewardedSheet.CountdownSeconds + 0.1);
        Assert.Equal("main", host.scene.name);
        host.seconds(Engine.PressQuietTime);   // presses count again a moment after the scene changed
        // The ad must still be up here, so PressQuietTime has to stay well below EarnedShownFor.
        // Otherwise the sheet would have closed itself and there would be no button to press.
        host.clickSheet("rewarded-ad/close");
        host.seconds(Engine.PressQuietTime + 0.1);
        Assert.Equal(["banner-ad"], sheetNames(host));
    }

    [Fact]
    public void the_star_a_rewarded_advertisement_promises_shows_on_the_menu_for_this_run_only()
    {
        var host = Harness.shippedWithDeployment();
        Assert.True(host.start("main"));
        host.seconds(1);
        // With no stars earned the node exists but is switched off, so the menu shows no zero.
        var earned = host.node("stars/earned");
        Assert.False(earned.activeInHierarchy);

        host.engine.changeScene("parents");
        host.seconds(1);
        earnAStar(host);
        // Looked up again, because returning to the menu builds its nodes anew and the earlier
        // reference belongs to a scene that has ended.
        earned = host.node("stars/earned");
        Assert.True(earned.activeInHierarchy);
        Assert.Equal("1", starsShown(host));
        // An active node could still draw nothing, so the star's picture is also looked for among
        // the parts that were drawn.
        Assert.Contains(host.drawn, d => d.part is Picture { image: "pictures/star.png" } && d.part.node.isInside(earned));

        // Another star counts on; the menu keeps showing it as the child comes and goes.
        host.engine.changeScene("parents");
        host.seconds(1);
        earnAStar(host);
        Assert.Equal("2", starsShown(host));
        // Goes through a scene that has nothing to do with ads, to show that the count does not
        // belong to a scene.
        host.engine.changeScene("Level1");
        host.seconds(1);
        host.engine.changeScene("main");
        host.seconds(1);
        Assert.True(host.node("stars/earned").activeInHierarchy);
        Assert.Equal("2", starsShown(host));

        // A new run starts with none.
        var next = Harness.shippedWithDeployment();
        // A second host stands for the new run, as it has its own engine and services.
        Assert.True(next.start("main"));
        next.seconds(1);
        Assert.False(next.node("stars/earned").activeInHierarchy);
        Assert.DoesNotContain(next.drawn, d => d.part.node.isInside(next.node("stars")));
    }
}
