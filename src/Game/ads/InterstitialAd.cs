namespace Pebblonia.Game;

/// <summary>A full-screen advertisement between two moments of play, closed by a button that appears after a short wait.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdLayer layer, string adUnitId) : base(layer, AdFormat.Interstitial, adUnitId) { }

    private protected override Sheet makeSheet() => new InterstitialSheet(this);
}
