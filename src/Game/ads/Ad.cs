namespace Pebblonia.Game;

public enum AdState
{
    /// <summary>Made, or its last load failed: a load may start.</summary>
    Idle,
    Loading,
    /// <summary>Loaded and waiting to be shown.</summary>
    Ready,
    Showing,
    /// <summary>Shown and closed (a full-screen advertisement is shown once), or a banner the layer let go.</summary>
    Finished,
}

/// <summary>
/// An advertisement of one ad unit, made by the <see cref="AdLayer"/>. Its events are raised on the main thread,
/// between frames, never inside <see cref="loadAd"/> or a show. Every call, subscription and raised event is written
/// to <see cref="calls"/>, in order, so the order a script uses them in can be checked.
/// </summary>
public abstract class Ad
{
    readonly List<string> journal = new();
    EventHandler<EventArgs>? loaded;

    private protected Ad(AdLayer layer, AdFormat format, string adUnitId)
    {
        this.layer = layer;
        this.format = format;
        this.adUnitId = adUnitId;
        journal.Add("create");
    }

    private protected AdLayer layer { get; }

    public AdFormat format { get; }
    public string adUnitId { get; }
    public AdState state { get; internal set; }

    /// <summary>The house advertisement the last successful load picked.</summary>
    public HouseAd? creative { get; internal set; }

    public IReadOnlyList<string> calls => journal;

    /// <summary>Frame time at which a load in progress ends.</summary>
    internal double loadDue;

    public event EventHandler<EventArgs>? onAdLoaded
    {
        add { record("subscribe onAdLoaded"); loaded += value; }
        remove { record("unsubscribe onAdLoaded"); loaded -= value; }
    }

    /// <summary>Starts a load; it ends a moment later, between frames. A load already under way is not started again.</summary>
    public void loadAd(AdRequest request)
    {
        record("load");
        layer.load(this, request);
    }

    internal void record(string entry) => journal.Add(entry);

    /// <summary>The load found a creative; the ad decides what happens next.</summary>
    internal abstract void loadSucceeded();

    private protected void raiseLoaded() => layer.raise(this, "onAdLoaded", () => loaded?.Invoke(this, EventArgs.Empty));
}

/// <summary>A banner: once loaded it shows by itself along an edge of the window and stays until it is destroyed.</summary>
public sealed class BannerView : Ad
{
    internal BannerView(AdLayer layer, string adUnitId, AdSize size, AdPosition position) : base(layer, AdFormat.Banner, adUnitId)
    {
        this.size = size;
        this.position = position;
    }

    public AdSize size { get; }
    public AdPosition position { get; }

    internal BannerSheet? sheet;

    /// <summary>Whether the load under way keeps the banner's strip free: its unit may load.</summary>
    internal bool keepsStrip;

    /// <summary>Whether this banner's sheet is on the layer (it is drawn unless a full-screen sheet lies over it).</summary>
    public bool isOnScreen => sheet is { isOpen: true };

    internal override void loadSucceeded()
    {
        layer.showBanner(this);
        raiseLoaded();
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void destroy()
    {
        record("destroy");
        layer.destroy(this);
    }
}

/// <summary>What both full-screen formats share: shown once, after loading, over the whole game, and closed by the user.</summary>
public abstract class FullScreenAd : Ad
{
    EventHandler<EventArgs>? closedHandlers;

    private protected FullScreenAd(AdLayer layer, AdFormat format, string adUnitId) : base(layer, format, adUnitId) { }

    public event EventHandler<EventArgs>? onAdClosed
    {
        add { record("subscribe onAdClosed"); closedHandlers += value; }
        remove { record("unsubscribe onAdClosed"); closedHandlers -= value; }
    }

    public bool isLoaded => state == AdState.Ready;

    /// <summary>Shows the advertisement if it has loaded and has not been shown; otherwise does nothing.</summary>
    public void show()
    {
        record("show");
        if (state != AdState.Ready) return;
        state = AdState.Showing;
        layer.open(makeSheet());
    }

    private protected abstract Sheet makeSheet();

    internal override void loadSucceeded()
    {
        state = AdState.Ready;
        raiseLoaded();
    }

    internal void sheetClosed()
    {
        state = AdState.Finished;
        layer.raise(this, "onAdClosed", () => closedHandlers?.Invoke(this, EventArgs.Empty));
    }
}

/// <summary>A full-screen advertisement between two moments of play, closed by a button that appears after a short wait.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdLayer layer, string adUnitId) : base(layer, AdFormat.Interstitial, adUnitId) { }

    private protected override Sheet makeSheet() => new InterstitialSheet(this);
}

/// <summary>
/// A full-screen advertisement that gives a reward when watched to the end of its countdown. It can be closed at any
/// time; closed early, it gives nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    public static readonly Reward star = new("star", 1);

    EventHandler<Reward>? earnedHandlers;

    internal RewardedAd(AdLayer layer, string adUnitId) : base(layer, AdFormat.Rewarded, adUnitId) { }

    public event EventHandler<Reward>? onUserEarnedReward
    {
        add { record("subscribe onUserEarnedReward"); earnedHandlers += value; }
        remove { record("unsubscribe onUserEarnedReward"); earnedHandlers -= value; }
    }

    public bool rewardEarned { get; private set; }

    private protected override Sheet makeSheet() => new RewardedSheet(this);

    internal void countdownEnded()
    {
        if (rewardEarned) return;
        rewardEarned = true;
        layer.raise(this, "onUserEarnedReward", () => earnedHandlers?.Invoke(this, star));
    }
}
