namespace Pebblonia.Game;

/// <summary>
/// The game's own advertising: house advertisements for the game itself, in three formats (a banner, a full-screen
/// interstitial, a rewarded advertisement). The catalogue ships in the assets; when the deployment names an ad
/// server, its catalogue is fetched once and preferred, format by format, and any failure there falls back to the
/// shipped one. Loads take a moment of frame time and end at the start of a frame; every event and callback reaches
/// its handler through the main-thread hand-over. The layer outlives scenes, as an SDK's state outlives an app's
/// screens. Its operations are for the main thread only.
/// </summary>
public sealed class AdLayer : IWindowStrips
{
    /// <summary>Frame time a load takes, as a fetch from an ad server would.</summary>
    public const double LoadSeconds = 0.4;

    /// <summary>Frame time loads wait for the ad server's catalogue before the shipped one is used.</summary>
    public const double ServerWaitSeconds = 4;

    /// <summary>The digits after the publisher and the slash in an ad unit identifier.</summary>
    public const int UnitDigits = 10;

    readonly Engine engine;
    readonly string catalogueFile;
    readonly Action tickAction;
    readonly List<Ad> loading = new();
    readonly List<Action<InitialisationStatus>> waitingForStart = new();
    readonly List<BannerView> bannerList = new();
    readonly List<InterstitialAd> interstitialList = new();
    readonly List<RewardedAd> rewardedList = new();
    readonly int[] nextEntry = new int[3];
    readonly bool[] reportedMissing = new bool[3];
    AdCatalogue? shipped;
    AdCatalogue? served;
    Download? fetch;
    double fetchStarted;
    bool started;
    bool settled;
    FrameHandle? ticking;
    string? publisher;
    bool publisherKnown;

    /// <param name="catalogueFile">The shipped house advertisements, below the assets folder.</param>
    public AdLayer(Engine engine, string catalogueFile)
    {
        this.engine = engine;
        this.catalogueFile = catalogueFile;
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
    public bool catalogueSettled => settled;

    /// <summary>Whether the ad server's catalogue came and is preferred to the shipped one.</summary>
    public bool usingServerCatalogue => served is not null;

    /// <summary>
    /// Starts the layer: fetches the ad server's catalogue if the deployment names one. <paramref name="done"/> is
    /// called on the main thread once that is settled. Starting again only waits for the same answer.
    /// </summary>
    public void initialise(Action<InitialisationStatus> done)
    {
        mainThread.assertHere();
        start();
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

    /// <summary>
    /// Why an identifier cannot be loaded, or null when it can: it must be a publisher, a slash and exactly ten
    /// digits, and the publisher must be the one the deployment's ad units share.
    /// </summary>
    public string? refusal(string adUnitId)
    {
        if (publisherOf(adUnitId) is not { } owner) return $"Ad unit '{adUnitId}' is not a publisher, a slash and {UnitDigits} digits";
        var house = housePublisher();
        if (house is null) return "The deployment's ad units do not share one publisher";
        if (owner != house) return $"Ad unit '{adUnitId}' does not belong to the deployment's publisher";
        return null;
    }

    /// <summary>The publisher part of a well-formed identifier, or null.</summary>
    public static string? publisherOf(string adUnitId)
    {
        int slash = adUnitId.IndexOf('/');
        if (slash <= 0 || adUnitId.Length - slash - 1 != UnitDigits) return null;
        for (int i = 0; i < slash; i++)
            if (adUnitId[i] is not ((>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' or '.')) return null;
        for (int i = slash + 1; i < adUnitId.Length; i++)
            if (adUnitId[i] is not (>= '0' and <= '9')) return null;
        return adUnitId[..slash];
    }

    /// <summary>The publisher of the deployment's well-formed ad units when they agree; null when they do not, or there are none.</summary>
    string? housePublisher()
    {
        if (publisherKnown) return publisher;
        publisherKnown = true;
        var d = engine.setup.deployment;
        foreach (var id in (ReadOnlySpan<string>)[d.bannerAdUnitId, d.interstitialAdUnitId, d.rewardedAdUnitId])
        {
            if (publisherOf(id) is not { } p) continue;
            if (publisher is null) publisher = p;
            else if (publisher != p) { publisher = null; break; }
        }
        return publisher;
    }

    internal void load(Ad ad, AdRequest request)
    {
        mainThread.assertHere();
        if (ad.state is AdState.Loading or AdState.Finished) return;
        // A full-screen advertisement that is up is used up; a banner on screen may load a new creative.
        if (ad is not BannerView && ad.state == AdState.Showing) return;
        start();
        ad.state = AdState.Loading;
        ad.loadDue = engine.frameTime + LoadSeconds;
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

    void start()
    {
        if (started) return;
        started = true;
        string url = engine.setup.deployment.adServerUrl;
        if (url.Length == 0) { settled = true; return; }
        fetch = engine.services.get<IDownloader>().startDownload(url);
        fetchStarted = engine.frameTime;
    }

    /// <summary>Runs at the start of each frame while something waits: the catalogue, a callback, a load.</summary>
    void schedule() => ticking ??= engine.everyFrame(tickAction);

    void tick()
    {
        double now = engine.frameTime;
        if (!settled) poll(now);
        if (settled && waitingForStart.Count > 0)
        {
            var status = new InitialisationStatus(served is not null);
            foreach (var done in waitingForStart) mainThread.post(() => done(status));
            waitingForStart.Clear();
        }
        if (settled)
        {
            for (int i = 0; i < loading.Count;)
            {
                var ad = loading[i];
                if (now + Engine.TimeEpsilon < ad.loadDue) { i++; continue; }
                loading.RemoveAt(i);
                finish(ad);
            }
        }
        if (settled && loading.Count == 0 && waitingForStart.Count == 0)
        {
            ticking!.cancel();
            ticking = null;
        }
    }

    void poll(double now)
    {
        if (fetch is { isDone: true } d)
        {
            settled = true;
            if (d.error is { } error) { fallBack($"the ad server did not answer ({error})"); return; }
            try
            {
                served = AdCatalogue.parse(d.downloadText, engine.setup.assetsRoot, engine.setup.deployment);
            }
            catch (FormatException e)
            {
                fallBack(e.Message);
            }
        }
        else if (now - fetchStarted >= ServerWaitSeconds - Engine.TimeEpsilon)
        {
            settled = true;
            fallBack("the ad server took too long");
        }
    }

    void fallBack(string why) => engine.log.line($"The shipped advertisements are used: {why}.");

    void finish(Ad ad)
    {
        // A banner whose new creative failed keeps the one it shows.
        var failed = ad is BannerView { isOnScreen: true } ? AdState.Showing : AdState.Idle;
        if (refusal(ad.adUnitId) is { } why)
        {
            ad.state = failed;
            engine.log.line($"{why}; the {words(ad.format)} was not loaded.");
        }
        else if (pick(ad.format) is not { } creative)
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

    /// <summary>The next entry of the format, in turn: the server's when it has any, else the shipped ones.</summary>
    HouseAd? pick(AdFormat format)
    {
        var list = served?.of(format) is { Count: > 0 } fromServer ? fromServer : shippedCatalogue().of(format);
        if (list.Count == 0) return null;
        int f = (int)format;
        var ad = list[nextEntry[f] % list.Count];
        nextEntry[f]++;
        // Loading takes a moment: time enough to decode the picture before the advertisement shows it.
        engine.pictureSoon(ad.picture);
        return ad;
    }

    AdCatalogue shippedCatalogue()
    {
        if (shipped is not null) return shipped;
        string path = Path.Combine(engine.setup.assetsRoot, catalogueFile);
        try
        {
            shipped = AdCatalogue.parse(File.ReadAllText(path), engine.setup.assetsRoot, engine.setup.deployment);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            engine.log.line($"The shipped advertisements {Path.GetFileName(path)} could not be read ({e.Message}).");
            shipped = AdCatalogue.empty;
        }
        return shipped;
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
