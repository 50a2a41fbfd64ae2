namespace Pebblonia.Tests;

/// <summary>Script kinds that exist only in fixture scenes.</summary>
static class TestKinds
{
    public static void register(KindRegistry kinds)
    {
        kinds.add<Recorder>();
        kinds.add<Thrower>();
        kinds.add<Switcher>();
        kinds.add<Waiter>();
        kinds.add<Typed>();
        kinds.add<Painter>();
        kinds.add<FrameSteps>();
    }
}

/// <summary>Writes "#node.hook" to the log for every hook, so a test can read the order of calls.</summary>
public sealed class Recorder : NodeScript
{
    void note(string hook) => logLine($"#{node.name}.{hook}");
    public override void onCreate() => note("create");
    public override void onBegin() => note("begin");
    public override void onFrame() => note("frame");
    public override void onPress() => note("press");
    public override void onDrag() => note("drag");
    public override void onRelease() => note("release");
    public override void onGuiPass() => note("gui");
    public override void onFocusChange(bool focused) => note($"focus {focused}");
    public override void onEnd() => note("end");

    public void ping() => note("ping");
    public void say(string word) => note($"say {word}");
    public void count(int n) => note($"count {n}");
}

/// <summary>Throws from every frame, to show that a broken script stops nothing else.</summary>
public sealed class Thrower : NodeScript
{
    public override void onFrame() => throw new InvalidOperationException("broken on purpose");
}

/// <summary>Changes scene from its first frame or as its scene ends, or shows and hides nodes from operations.</summary>
public sealed class Switcher : NodeScript
{
    [SceneField(optional = true)] public string goTo = "";
    [SceneField(optional = true)] public string goOnEnd = "";
    [SceneField(optional = true)] public SceneNode? other;

    public override void onFrame()
    {
        if (goTo.Length > 0) { changeScene(goTo); logLine("#after change request"); }
    }

    public override void onEnd()
    {
        if (goOnEnd.Length > 0) changeScene(goOnEnd);
    }

    public void show() => other!.setActiveFlag(true);
    public void hide() => other!.setActiveFlag(false);
    public void go(string name) => changeScene(name);
    public void goAt(int position) => changeSceneAt(position);
}

/// <summary>Runs a task of timed waits and logs each resumption with the frame time.</summary>
public sealed class Waiter : NodeScript
{
    [SceneField] public float seconds;
    [SceneField] public int times;
    public bool flag;

    public override void onBegin() => startTask(steps());

    IEnumerator<Wait> steps()
    {
        logLine(FormattableString.Invariant($"#start {frameTime}"));
        for (int i = 0; i < times; i++)
        {
            yield return waitSeconds(seconds);
            logLine(FormattableString.Invariant($"#tick {i + 1} {frameTime}"));
        }
        yield return waitForTrue(() => flag);
        logLine(FormattableString.Invariant($"#flag {frameTime}"));
    }
}

/// <summary>
/// Runs a task that waits a frame between its steps, started from the hook that <c>from</c> names ("begin",
/// "frame", "press"), and logs "#NODE stepN FRAME" for each step. From "task", a task started by a task's step,
/// waiting for what already holds, logs its second step as "#NODE joined FRAME".
/// </summary>
public sealed class FrameSteps : NodeScript
{
    [SceneField] public string from = "";
    bool started;

    public override void onBegin() { if (from is "begin" or "task") go(); }
    public override void onFrame() { if (from == "frame") go(); }
    public override void onPress() { if (from == "press") go(); }

    void go()
    {
        if (started) return;
        started = true;
        startTask(from == "task" ? starter() : steps());
    }

    void note(string what) => logLine(FormattableString.Invariant($"#{node.name} {what} {frameCount}"));

    IEnumerator<Wait> steps()
    {
        note("step0");
        yield return Wait.nextFrame;
        note("step1");
        yield return Wait.nextFrame;
        note("step2");
    }

    IEnumerator<Wait> starter()
    {
        yield return waitForTrue(static () => true);
        note("step1");
        startTask(joined());
    }

    IEnumerator<Wait> joined()
    {
        yield return waitForTrue(static () => true);
        note("joined");
    }
}

/// <summary>Holds every type of field a scene can set, to check binding and refusals.</summary>
public sealed class Typed : NodeScript
{
    [SceneField] public int whole;
    [SceneField] public float real;
    [SceneField] public bool yes;
    [SceneField] public string text = "";
    [SceneField] public Vec2 flat;
    [SceneField] public Vec3 deep;
    [SceneField] public SceneNode? other;
    [SceneField] public SoundEmitter? sound;
    [SceneField] public BurstEffect? burst;
    [SceneField] public TextLabel? label;
    [SceneField] public PushButton? button;
    [SceneField(optional = true)] public int spare = 7;
    public int runtimeOnly;
}

/// <summary>Draws one overlay label a pass: the frame count so far, top-right.</summary>
public sealed class Painter : NodeScript
{
    int passes;

    public override void onGuiPass()
    {
        passes++;
        var style = new OverlayStyle { fontSize = 30, alignment = TextAnchor.UpperRight, textColour = new Rgba(1, 0.92f, 0.02f) };
        drawOverlayLabel(new Rect(displayWidth - 100, 0, 100, 40), passes.ToString(), style);
    }
}
