namespace Pebblonia.Game;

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

    public event EventHandler<EventArgs>? onAdLoaded
    {
        add { record("subscribe onAdLoaded"); loaded += value; }
        remove { record("unsubscribe onAdLoaded"); loaded -= value; }
    }

    /// <summary>Starts a load; it ends at the start of a later frame, once the catalogue is known. A load already under way is not started again.</summary>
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
