namespace Pebblonia.Game;

/// <summary>
/// A full-screen advertisement that gives a reward when watched to the end of its countdown. It can be closed at any
/// time; closed early, it gives nothing.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    public static readonly Reward star = new(1);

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
