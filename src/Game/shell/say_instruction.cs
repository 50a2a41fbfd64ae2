namespace Pebblonia.Game;

/// <summary>
/// The speaker beside a screen's title: says the screen's instruction (its node's first sound) once the first frame
/// is on screen, and again whenever the child taps it. Speaking never waits: the scene goes on at once.
/// </summary>
public sealed class say_instruction : NodeScript
{
    long begunAt;
    bool said;

    public override void onBegin() => begunAt = frameCount;

    public override void onFrame()
    {
        if (said || frameCount <= begunAt) return;
        said = true;
        say();
    }

    public override void onPress() => say();

    void say() => node.firstAttached<SoundEmitter>()?.play();
}
