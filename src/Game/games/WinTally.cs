namespace Pebblonia.Game;

/// <summary>
/// Counts placed shapes; once the points reach the number of children of <see cref="myAns"/>, it shows the win
/// display, the first child of its own node.
/// </summary>
public abstract class WinTally : NodeScript
{
    public int pointsToWin;
    public int currentPoints;

    /// <summary>Its number of children is the number of points needed.</summary>
    [SceneField] public SceneNode myAns = null!;

    public void AddPoints() => currentPoints++;

    public override void onBegin() => pointsToWin = myAns.childCount;

    public override void onFrame()
    {
        if (currentPoints >= pointsToWin) node.childAt(0).setActiveFlag(true);
    }
}
