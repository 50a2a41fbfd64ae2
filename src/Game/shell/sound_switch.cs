namespace Pebblonia.Game;

/// <summary>
/// The menu's sound button: a tap mutes or unmutes everything (kept across runs, like Ctrl+M). It shows its child
/// "on" while sound plays and "off" while muted, following Ctrl+M too.
/// </summary>
public sealed class sound_switch : NodeScript
{
    SceneNode? on, off;
    bool? shownMuted;

    public override void onBegin()
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.childAt(i);
            if (child.name == "on") on = child;
            else if (child.name == "off") off = child;
        }
        show();
    }

    public override void onFrame() => show();

    public override void onPress()
    {
        muted = !muted;
        show();
    }

    void show()
    {
        if (shownMuted == muted) return;
        shownMuted = muted;
        on?.setActiveFlag(!muted);
        off?.setActiveFlag(muted);
    }
}
