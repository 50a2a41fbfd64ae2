namespace Pebblonia.Game;

/// <summary>
/// The speaker beside a screen's title: says the screen's instruction (its node's first sound) once the first frame
/// is on screen, and again whenever the child taps it. Speaking never waits: the scene goes on at once.
/// </summary>
public sealed class say_instruction : NodeScript
{
    long begunAt;
    bool said;
    bool covered;   // a sheet over the game (the day's goodbye, say): the instruction waits until it goes

    public override void onBegin() => begunAt = frameCount;

    public override void onFrame()
    {
        if (said || covered || frameCount <= begunAt) return;
        said = true;
        say();
    }

    public override void onPress() => say();

    public override void onFocusChange(bool focused) => covered = !focused;

    void say() => node.firstAttached<SoundEmitter>()?.play();
}
