namespace Pebblonia.Game;

/// <summary>
/// The game's own advertising: house advertisements for the game itself, in three formats (a banner, a full-screen
/// interstitial, a rewarded advertisement), from the catalogue <see cref="HouseAdSource"/> gives. A load ends at the
/// start of the frame after it was asked for, or once the ad server's catalogue is settled; every event and callback
/// reaches its handler through the main-thread hand-over. The layer outlives scenes, as an SDK's state outlives an
/// app's screens, and keeps the banner's strip of the window. Its operations are for the main thread only.
/// </summary>
public sealed class AdLayer : IWindowStrips
{
    readonly Engine engine;
    readonly HouseAdSource source;
    readonly AdUnits units;
    readonly Action tickAction;
    readonly List<Ad> loading = new();
    readonly List<Action<InitialisationStatus>> waitingForStart = new();
    readonly List<BannerView> bannerList = new();
    readonly List<InterstitialAd> interstitialList = new();
    readonly List<RewardedAd> rewardedList = new();
    readonly bool[] reportedMissing = new bool[3];
    FrameHandle? ticking;

    /// <param name="catalogueFile">The shipped house advertisements, below the assets folder.</param>
    public AdLayer(Engine engine, string catalogueFile)
    {
        this.engine = engine;
        source = new HouseAdSource(engine, catalogueFile);
        units = new AdUnits(engine.setup.deployment);
        tickAction = tick;
    }

    MainThread mainThread => engine.setup.mainThread;

    /// <summary>
    /// The banners the layer keeps, oldest first: the newest one made, and the one on screen while that newer one
    /// loads. Every other banner is let go, however often a scene asks for one.
    /// </summary>
    public IReadOnlyList<BannerView> banners => bannerList;
    public IReadOnlyList<InterstitialAd> interstitials => interstitialList;
    public IReadOnlyList<RewardedAd> rewardedAds => rewardedList;

    /// <summary>Whether the question of the ad server's catalogue is settled: there is none, it came, or it failed.</summary>
    public bool catalogueSettled => source.settled;

    /// <summary>Whether the ad server's catalogue came and is preferred to the shipped one.</summary>
    public bool usingServerCatalogue => source.usingServer;

    /// <summary>
    /// Starts the layer: fetches the ad server's catalogue if the deployment names one. <paramref name="done"/> is
    /// called on the main thread once that is settled. Starting again only waits for the same answer.
    /// </summary>
    public void initialise(Action<InitialisationStatus> done)
    {
        mainThread.assertHere();
        source.start();
        waitingForStart.Add(done);
        schedule();
    }

    public BannerView createBanner(string adUnitId, AdSize size, AdPosition position)
    {
        mainThread.assertHere();
        var banner = new BannerView(this, adUnitId, size, position);
        // Only the newest banner may take the screen, so an older one off it never will: it is let go.
        for (int i = bannerList.Count - 1; i >= 0; i--)
            if (!bannerList[i].isOnScreen) letGo(bannerList[i]);
        bannerList.Add(banner);
        engine.stripsChanged();
        return banner;
    }

    public InterstitialAd createInterstitial(string adUnitId)
    {
        mainThread.assertHere();
        var ad = new InterstitialAd(this, adUnitId);
        interstitialList.Add(ad);
        return ad;
    }

    public RewardedAd createRewardedAd(string adUnitId)
    {
        mainThread.assertHere();
        var ad = new RewardedAd(this, adUnitId);
        rewardedList.Add(ad);
        return ad;
    }

    /// <summary>Why an identifier cannot be loaded, or null when it can (<see cref="AdUnits"/>).</summary>
    public string? refusal(string adUnitId) => units.refusal(adUnitId);

    internal void load(Ad ad, AdRequest request)
    {
        mainThread.assertHere();
        if (ad.state is AdState.Loading or AdState.Finished) return;
        // A full-screen advertisement that is up is used up; a banner on screen may load a new creative.
        if (ad is not BannerView && ad.state == AdState.Showing) return;
        source.start();
        ad.state = AdState.Loading;
        loading.Add(ad);
        // The strip is kept from the request on, so the scene does not move under the child's finger when it loads;
        // a unit that cannot load keeps none.
        if (ad is BannerView banner)
        {
            banner.keepsStrip = refusal(banner.adUnitId) is null;
            engine.stripsChanged();
        }
        schedule();
    }

    /// <summary>Runs at the start of each frame while something waits: the catalogue, a callback, a load.</summary>
    void schedule() => ticking ??= engine.everyFrame(tickAction);

    void tick()
    {
        source.poll(engine.frameTime);
        if (!source.settled) return;
        foreach (var done in waitingForStart) mainThread.post(() => done(InitialisationStatus.started));
        waitingForStart.Clear();
        // A load ends as soon as the catalogue it picks from is known.
        while (loading.Count > 0)
        {
            var ad = loading[0];
            loading.RemoveAt(0);
            finish(ad);
        }
        ticking!.cancel();
        ticking = null;
    }

    void finish(Ad ad)
    {
        // A banner whose new creative failed keeps the one it shows.
        var failed = ad is BannerView { isOnScreen: true } ? AdState.Showing : AdState.Idle;
        if (refusal(ad.adUnitId) is { } why)
        {
            ad.state = failed;
            engine.log.line($"{why}; the {words(ad.format)} was not loaded.");
        }
        else if (source.pick(ad.format) is not { } creative)
        {
            ad.state = failed;
            int f = (int)ad.format;
            if (!reportedMissing[f]) { reportedMissing[f] = true; engine.log.line($"There is no house advertisement for the {words(ad.format)} format."); }
        }
        else
        {
            ad.creative = creative;
            ad.loadSucceeded();
        }
        // A banner that failed gives its strip back, unless an earlier one is still on screen.
        if (ad is BannerView) engine.stripsChanged();
    }

    /// <summary>
    /// The window pixels kept along the top and bottom edges: a banner's height while it is on screen or loading
    /// to be shown, by the same rule that sizes its strip.
    /// </summary>
    public (int top, int bottom) strips(int windowHeight)
    {
        int top = 0, bottom = 0;
        for (int i = 0; i < bannerList.Count; i++)
        {
            var b = bannerList[i];
            if (!b.isOnScreen && !(b.state == AdState.Loading && b.keepsStrip)) continue;
            int h = b.size.heightIn(windowHeight);
            if (b.position == AdPosition.Top) top = Math.Max(top, h);
            else bottom = Math.Max(bottom, h);
        }
        return (top, bottom);
    }

    static string words(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        _ => "rewarded advertisement",
    };

    /// <summary>Hands an event to the main thread; it reaches its handlers at the start of the next frame.</summary>
    internal void raise(Ad ad, string name, Action handlers) => mainThread.post(() =>
    {
        ad.record("raise " + name);
        handlers();
    });

    internal void open(Sheet sheet) => engine.sheets.show(sheet);

    /// <summary>
    /// Puts a loaded banner on screen in place of the one there, which is let go: only the newest is drawn. (An
    /// older banner never loads after a newer one, as it is let go when the newer one is made.)
    /// </summary>
    internal void showBanner(BannerView banner)
    {
        for (int i = bannerList.Count - 1; i >= 0; i--)
            if (bannerList[i] != banner) letGo(bannerList[i]);
        banner.sheet?.close();
        banner.state = AdState.Showing;
        banner.sheet = new BannerSheet(banner);
        open(banner.sheet);
    }

    internal void destroy(BannerView banner)
    {
        letGo(banner);
        engine.stripsChanged();
    }

    /// <summary>Takes a banner off the screen and out of the layer for good; a script still holding it can no longer load it.</summary>
    void letGo(BannerView banner)
    {
        loading.Remove(banner);
        bannerList.Remove(banner);
        banner.sheet?.close();
        banner.sheet = null;
        banner.state = AdState.Finished;
    }
}
