namespace Pebblonia.Game;

/// <summary>
/// Counts the minutes a child plays into the word record, and ends play gently once the day's play time a grown-up
/// set is reached: the activity in hand is finished first (a level or game until its screen changes, a listening
/// round until its celebration), then a calm goodbye covers the game until a grown-up goes on.
/// </summary>
/// <remarks>
/// Time is counted from the engine's frame clock, which only moves forward, and a gap of more than
/// <see cref="LongestGap"/> between frames (the computer asleep) counts for nothing; the day it counts for never
/// goes back with the system's clock (<see cref="WordRecord.playDay"/>). The grown-ups' screens count no play.
/// </remarks>
public sealed class PlayTime
{
    /// <summary>
    /// The longest a frame step counts: the game sleeps between frames while nothing moves, and a still screen
    /// still draws once a minute (<see cref="Engine.Heartbeat"/>).
    /// </summary>
    public const double LongestGap = Engine.Heartbeat * 1.5;

    /// <summary>A game left alone this long (no press, no pointer or focus moving, no new screen) counts no more play.</summary>
    public const double LeftAloneAfter = 5 * 60;

    /// <summary>How long an activity in hand may go on past the limit before the goodbye comes anyway.</summary>
    public const double MostToFinish = 5 * 60;

    /// <summary>Screens that are no activity: the goodbye comes at once there.</summary>
    static readonly string[] between = ["splash", "start", "main", "name"];

    /// <summary>The grown-ups' screens, where no play is counted and no goodbye comes.</summary>
    static readonly string[] forGrownUps = ["parents", "learning"];

    readonly Engine engine;
    double lastFrame = double.NaN;
    double lastTouched;
    Vec3 pointerBefore;
    SceneNode? focusBefore;
    Scene? sceneBefore;
    Scene? sceneAtLimit;
    double limitReachedAt = double.NaN;
    bool activityEnded;
    DateOnly goOnUntilAfter = DateOnly.MinValue;   // a grown-up let play go on for this day

    public PlayTime(Engine engine)
    {
        this.engine = engine;
        engine.inFramesThatRun(tick);
    }

    /// <summary>Whether the goodbye is up.</summary>
    public bool sayingGoodbye => engine.sheets.find<Goodbye>() is not null;

    /// <summary>A listening round (or another activity that goes on in one screen) has ended.</summary>
    public void activityDone() => activityEnded = true;

    void tick()
    {
        if (engine.services.find<WordRecord>() is not { } record) return;
        double now = engine.frameTime, step = now - lastFrame;
        lastFrame = now;
        string scene = engine.scene.name;
        bool grownUps = Array.IndexOf(forGrownUps, scene) >= 0;
        if (touched()) lastTouched = now;
        bool alone = now - lastTouched > LeftAloneAfter;
        if (step > 0 && step <= LongestGap && !grownUps && !sayingGoodbye && !alone) record.played(step);

        int minutes = PlayLimit.minutes(engine.store);
        if (minutes == 0 || grownUps || sayingGoodbye || record.playDay <= goOnUntilAfter) { forget(); return; }
        if (double.IsNaN(limitReachedAt))
        {
            if (record.secondsPlayedToday < minutes * 60) return;
            limitReachedAt = now;
            sceneAtLimit = engine.scene;
            activityEnded = false;
        }
        bool done = Array.IndexOf(between, scene) >= 0 || engine.scene != sceneAtLimit || activityEnded || now - limitReachedAt >= MostToFinish;
        if (!done) return;
        record.flush();
        engine.log.line($"The day's play time of {minutes} minutes is over; the goodbye is up until a grown-up goes on.");
        engine.sheets.show(new Goodbye(() => engine.services.get<GrownUpGate>().ask(goOn)));
        forget();
    }

    /// <summary>Whether anyone did anything since the last frame: a press, the pointer or the focus moved, a new screen, or one switch scanning.</summary>
    bool touched()
    {
        bool any = engine.pointerWentDown || engine.pointerScreenPosition != pointerBefore || engine.focus != focusBefore
                   || engine.scene != sceneBefore || engine.scanning;
        pointerBefore = engine.pointerScreenPosition;
        focusBefore = engine.focus;
        sceneBefore = engine.scene;
        return any;
    }

    void forget()
    {
        limitReachedAt = double.NaN;
        sceneAtLimit = null;
        activityEnded = false;
    }

    /// <summary>A grown-up passed the check: play goes on for the rest of the day.</summary>
    void goOn()
    {
        if (engine.services.find<WordRecord>() is { } record) goOnUntilAfter = record.playDay;
        engine.sheets.find<Goodbye>()?.close();
    }
}
