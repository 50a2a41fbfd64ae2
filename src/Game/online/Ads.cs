namespace Pebblonia.Game;

/// <summary>
/// The game's advertising: a smart banner along the bottom from the moment the scene begins until it ends, and two
/// buttons' worth of full-screen advertisements. An interstitial is shown as soon as it has loaded; a rewarded
/// advertisement too, and its reward is a star the menu shows, where it takes the child. Failed loads are left to
/// the layer: nothing is shown and nothing is tried again.
/// </summary>
public sealed class Ads : NodeScript
{
    AdLayer ads => service<AdLayer>();
    EarnedStars stars => service<EarnedStars>();

    BannerView? bannerView;
    InterstitialAd? interstitial;
    RewardedAd? rewardedAd;

    public override void onBegin()
    {
        ads.initialise(static _ => { });
        RequestBanner();
    }

    // The banner is this screen's: the screens after it, where a child plays, have none to tap by mistake.
    public override void onEnd() => bannerView?.destroy();

#pragma warning disable IDE1006 // the game's design names this routine so
    void RequestBanner()
#pragma warning restore IDE1006
    {
        bannerView = ads.createBanner(deployment.bannerAdUnitId, AdSize.smartBanner, AdPosition.Bottom);
        var request = new AdRequest.Builder().build();
        bannerView.loadAd(request);
    }

    public void RequestInterstitial()
    {
        interstitial = ads.createInterstitial(deployment.interstitialAdUnitId);
        var request = new AdRequest.Builder().build();
        interstitial.loadAd(request);
        interstitial.onAdLoaded += interstitialLoaded;
    }

    // Shows whichever interstitial was asked for last, which need not be the one that loaded.
    void interstitialLoaded(object? sender, EventArgs args) => interstitial?.show();

    public void CreateAndLoadRewardedAd()
    {
        rewardedAd = ads.createRewardedAd(deployment.rewardedAdUnitId);
        rewardedAd.onAdLoaded += rewardedAdLoaded;
        rewardedAd.onUserEarnedReward += userEarnedReward;
        rewardedAd.onAdClosed += rewardedAdClosed;
        var request = new AdRequest.Builder().build();
        rewardedAd.loadAd(request);
    }

    void rewardedAdLoaded(object? sender, EventArgs args) => rewardedAd?.show();

    void userEarnedReward(object? sender, Reward reward)
    {
        stars.earn(reward);
        changeScene(SceneNames.Main);
    }

    void rewardedAdClosed(object? sender, EventArgs args) { }
}
