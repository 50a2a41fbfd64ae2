namespace Pebblonia.Game;

/// <summary>
/// The pop-up that asks before the game quits: hidden on entering its scene, shown and hidden by buttons. It says
/// its question (the pop-up's own sound) as it shows, for a child who cannot read it.
/// </summary>
public sealed class exit_pop : NodeScript
{
    /// <summary>The pop-up panel.</summary>
    [SceneField] public SceneNode exit_popz = null!;

    public override void onBegin() => exit_popz.setActiveFlag(false);

    public void exitPop()
    {
        exit_popz.setActiveFlag(true);
        exit_popz.firstAttached<SoundEmitter>()?.play();
    }

    public void exit_hide() => exit_popz.setActiveFlag(false);
}
