namespace Pebblonia.Game;

/// <summary>The pop-up that asks before the game quits: hidden on entering its scene, shown and hidden by buttons.</summary>
public sealed class exit_pop : NodeScript
{
    /// <summary>The pop-up panel.</summary>
    [SceneField] public SceneNode exit_popz = null!;

    public override void onBegin() => exit_popz.setActiveFlag(false);

    public void exitPop() => exit_popz.setActiveFlag(true);

    public void exit_hide() => exit_popz.setActiveFlag(false);
}
