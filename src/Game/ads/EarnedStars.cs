namespace Pebblonia.Game;

/// <summary>
/// The stars the child earned by watching rewarded advertisements to the end, in this run only: one per engine, so
/// nothing is kept between runs.
/// </summary>
public sealed class EarnedStars
{
    public int count { get; private set; }

    public void earn(Reward reward) => count += reward.amount;
}
