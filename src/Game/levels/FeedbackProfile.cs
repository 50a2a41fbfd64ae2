namespace Pebblonia.Game;

/// <summary>Which sound a drag piece plays on press and on snap, and whether it has a burst effect.</summary>
public enum FeedbackProfile
{
    /// <summary>Press: first emitter. Snap: first emitter again, and the effect.</summary>
    PressAndSnap,
    /// <summary>Snap: first emitter and the effect.</summary>
    SnapOnly,
    /// <summary>Press: emitter 0 (<c>SwooshIn</c>). Snap: emitter 1 (<c>clap</c>) and the effect.</summary>
    TwoSounds,
    /// <summary>Snap: first emitter. No effect field.</summary>
    SnapSoundOnly,
    /// <summary>Nothing, and no effect field.</summary>
    Silent,
}

static class FeedbackProfiles
{
    public static bool hasEffect(this FeedbackProfile p) => p is FeedbackProfile.PressAndSnap or FeedbackProfile.SnapOnly or FeedbackProfile.TwoSounds;
    public static int soundFields(this FeedbackProfile p) => p switch
    {
        FeedbackProfile.TwoSounds => 2,
        FeedbackProfile.Silent => 0,
        _ => 1,
    };
}
