namespace Pebblonia.Game;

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
