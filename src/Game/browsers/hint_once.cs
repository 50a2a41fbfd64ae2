namespace Pebblonia.Game;

/// <summary>
/// Keeps a hint to the first visit of its scene in a run: on a later visit the child has seen how the screen
/// works, and the hand would only point at pieces already placed. Nothing is kept between runs.
/// </summary>
public sealed class hint_once : NodeScript
{
    public override void onBegin()
    {
        if (!service<HintVisits>().firstVisit(sceneName)) node.setActiveFlag(false);
    }
}
