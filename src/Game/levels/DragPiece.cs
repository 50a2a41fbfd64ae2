namespace Pebblonia.Game;

/// <summary>
/// A picture or word that the child drags onto its target. Every piece kind is a class of its own deriving from
/// this one, so each kind has its own static <see cref="locked"/>; its field names and feedback profile come from
/// its row of <see cref="LevelCatalogue"/>. While held, a piece is drawn over everything else and its target glows
/// whenever a drop would snap; a piece sent home is there at once, and only its drawing glides back.
/// </summary>
public abstract class DragPiece<TKind> : NodeScript, ISceneBoundPiece, IDragPiece where TKind : DragPiece<TKind>
{
    static readonly PieceRow row = LevelCatalogue.piece(typeof(TKind));

    /// <summary>The placed flag of the kind, shared by every instance in every scene. Only a snap sets it, and nothing clears it.</summary>
    public static bool locked;

    /// <summary>The target (the field named kind + "_B"); only its world x and y are used.</summary>
    internal SceneNode target = null!;

    /// <summary>Home: the piece's world x, y when the scene began.</summary>
    public Vec2 initialPosition;

    /// <summary>The pointer's world x, y in the latest drag frame.</summary>
    public Vec2 mousePosition;

    /// <summary>Grab offset: where the finger holds the piece, relative to its centre.</summary>
    public float deltaX;
    public float deltaY;

    /// <summary>The effect played on snap (the kind's effect field), for profiles that have one.</summary>
    internal BurstEffect? effect;

    /// <summary>The kind's sound field, or <c>SwooshIn</c> of a two-sound piece. Taken from the piece's own node.</summary>
    internal SoundEmitter? sound;

    /// <summary><c>clap</c> of a two-sound piece.</summary>
    internal SoundEmitter? secondSound;

    /// <summary>Drops that missed the target since the scene began; from the second one on, the place glows a moment.</summary>
    int misses;

    /// <summary>Between a press on the unplaced piece and its release.</summary>
    bool held;

    /// <summary>Seconds a missed piece's place glows for, to show the way without a word.</summary>
    const float ShowPlaceFor = 1.2f;

    public static FeedbackProfile profile => row.profile;

    SceneNode ISceneBoundPiece.target { set => target = value; }
    BurstEffect ISceneBoundPiece.effect { set => effect = value; }
    SceneNode? ISceneBoundPiece.boundTarget => target;
    BurstEffect? ISceneBoundPiece.boundEffect => effect;
    SceneNode IDragPiece.dropPlace => target;
    bool IDragPiece.placed => locked;

    public override void onBegin()
    {
        var p = node.worldPosition;
        initialPosition = new Vec2(p.x, p.y);
        if (row.profile == FeedbackProfile.TwoSounds)
        {
            var emitters = node.allAttached<SoundEmitter>();
            sound = emitters.Length > 0 ? emitters[0] : null;
            secondSound = emitters.Length > 1 ? emitters[1] : null;
        }
        // A kind placed on an earlier visit of this run stands on its place from the first frame, so the level
        // looks as far along as it is; home stays the scene's, which is where a tap-and-miss would send it.
        if (locked) standOnTarget();
    }

    void standOnTarget()
    {
        var t = target.worldPosition;
        node.worldPosition = new Vec3(t.x, t.y, 0f);
        // A filled place (a target that lights up) stops showing its empty frame and shadow around the piece.
        if (target.firstAttached<Glow>() is not null) target.setActiveFlag(false);
    }

    public override void onPress()
    {
        if (locked) return;
        var pointer = screenToWorld(pointerScreenPosition);
        var p = node.worldPosition;
        deltaX = pointer.x - p.x;
        deltaY = pointer.y - p.y;
        held = true;
        liftWhileHeld();
        switch (row.profile)
        {
            case FeedbackProfile.PressAndSnap:
                sound = node.firstAttached<SoundEmitter>();
                sound?.play();
                break;
            case FeedbackProfile.TwoSounds:
                sound?.play();
                break;
        }
    }

    public override void onDrag()
    {
        if (locked) return;
        var pointer = screenToWorld(pointerScreenPosition);
        mousePosition = new Vec2(pointer.x, pointer.y);
        node.worldPosition = new Vec3(mousePosition.x - deltaX, mousePosition.y - deltaY, 0f);
        // The target lights up while a drop here would snap.
        target.firstAttached<Glow>()?.light(SnapWindow.holds(node.worldPosition, target.worldPosition));
    }

    /// <summary>Runs for placed pieces too: a tap on a placed piece snaps it again and replays its snap feedback.</summary>
    public override void onRelease()
    {
        held = false;
        target.firstAttached<Glow>()?.light(false);
        var t = target.worldPosition;
        if (!SnapWindow.holds(node.worldPosition, t))
        {
            // Home at once, as far as anything but the eye can tell: only the drawing glides back.
            var dropped = node.worldPosition;
            node.worldPosition = new Vec3(initialPosition.x, initialPosition.y, 0f);
            node.glideFrom(dropped);
            // The way home stays silent; a second miss shows where the piece goes instead.
            if (!locked && ++misses >= 2 && target.firstAttached<Glow>() is { } glow) startTask(showPlace(glow));
            return;
        }
        // Position and flag first: missing feedback never prevents or undoes a placement.
        locked = true;
        standOnTarget();
        switch (row.profile)
        {
            case FeedbackProfile.PressAndSnap:
            case FeedbackProfile.SnapOnly:
            case FeedbackProfile.SnapSoundOnly:
                sound = node.firstAttached<SoundEmitter>();
                sound?.play();
                break;
            case FeedbackProfile.TwoSounds:
                secondSound?.play();
                break;
        }
        if (row.profile.hasEffect()) effect?.play();
    }

    IEnumerator<Wait> showPlace(Glow glow)
    {
        glow.light(true);
        yield return waitSeconds(ShowPlaceFor);
        // A piece picked up again meanwhile owns the glow: it lights while a drop would snap.
        if (!held) glow.light(false);
    }
}
