namespace Pebblonia.Game;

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
