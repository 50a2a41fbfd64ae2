namespace Pebblonia.Platform;

/// <summary>
/// When the next frame is due. A still screen needs no frames at all: a host may sleep until <see cref="nextDue"/>,
/// input, or work posted to the main thread (<see cref="MainThread.wakeWith"/>), and the game is none the wiser.
/// </summary>
public sealed partial class Engine
{
    /// <summary>The answer of <see cref="nextDue"/> while something moves or waits from frame to frame.</summary>
    public const double DueNextFrame = double.NegativeInfinity;

    /// <summary>The answer of <see cref="nextDue"/> when only input or posted work can change anything.</summary>
    public const double DueNever = double.PositiveInfinity;

    /// <summary>The earliest frame time asked for during the current frame (<see cref="needFrameAt"/>).</summary>
    double asked = DueNever;

    /// <summary>Something happened in the current frame; its effects may reach a script only in the next one.</summary>
    bool stirred;

    Vec2 pointerBefore;
    double dueAfterStep = DueNextFrame;

    /// <summary>
    /// The frame time by which the next frame must run even if no input comes: <see cref="DueNextFrame"/> while
    /// anything moves, is held or polled, and for the frame after anything happened (its effects may reach a script
    /// only then); a time when the soonest thing waiting is a task's wait, a node's removal or a timer asked for with
    /// <see cref="needFrameAt"/>; <see cref="DueNever"/> otherwise. Work posted to the main thread makes it the next
    /// frame at once. The heartbeat is apart: <see cref="nextHeartbeat"/>.
    /// </summary>
    public double nextDue => setup.mainThread.hasPending ? DueNextFrame : dueAfterStep;

    /// <summary>When the whole frame is drawn again as a last resort against a lost window (<see cref="Heartbeat"/>).</summary>
    public double nextHeartbeat => lastWhole + Heartbeat;

    /// <summary>
    /// Asks for a frame by this frame time, whatever else happens: for a timer that no task, removal or movement
    /// stands for (a word said again after a pause, a countdown's next figure). Asked during a frame, for that frame
    /// only: a timer still running asks again in its next frame.
    /// </summary>
    public void needFrameAt(double time)
    {
        if (time < asked) asked = time;
    }

    /// <summary>Asks for the next frame: for a script that polls or animates by itself.</summary>
    public void needNextFrame() => asked = DueNextFrame;

    /// <summary>Notes that the frame did something whose effects a script may see only in the next frame.</summary>
    internal void stir() => stirred = true;

    /// <summary>At the start of a frame: the input that came since the last one counts as something happening.</summary>
    void beginDue(InputFrame input)
    {
        asked = DueNever;
        stirred = input.pointerPressed || input.pointerReleased || input.typed.Length > 0 || input.backspaces > 0
            || input.submitted || input.keys.Length > 0 || input.muteToggled || input.focusChanged is not null || input.windowExposed
            || input.pointer != pointerBefore;
        pointerBefore = input.pointer;
    }

    /// <summary>At the end of a step: what the next frame waits for.</summary>
    void decideDue(InputFrame input, bool drew)
    {
        double due = asked;
        if (stirred || drew || input.pointerDown || perFrame.count > 0 || particles.count > 0 || scene.gliders.Count > 0 || swayShown)
            due = DueNextFrame;
        else
        {
            due = Math.Min(due, tasks.nextDue());
            due = Math.Min(due, scene.nextRemoval());
        }
        dueAfterStep = due <= frameTime + TimeEpsilon ? DueNextFrame : due;
    }
}
