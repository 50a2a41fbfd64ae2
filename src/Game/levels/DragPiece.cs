namespace Pebblonia.Game;

/// <summary>
/// A picture or word that the child drags onto its target. Every piece kind is a class of its own deriving from
/// this one, so each kind has its own static <see cref="locked"/>; its field names and feedback profile come from
/// its row of <see cref="LevelCatalogue"/>. While held, a piece is drawn over everything else and its target glows
/// whenever a drop would snap; a piece sent home is there at once, and only its drawing glides back.
/// </summary>
public abstract class DragPiece<TKind> : CarriedPiece, ISceneBoundPiece where TKind : DragPiece<TKind>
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

    public static FeedbackProfile profile => row.profile;

    SceneNode ISceneBoundPiece.target { set => target = value; }
    BurstEffect ISceneBoundPiece.effect { set => effect = value; }
    SceneNode? ISceneBoundPiece.boundTarget => target;
    BurstEffect? ISceneBoundPiece.boundEffect => effect;
    public override SceneNode dropPlace => target;
    public override bool placed => locked;

    /// <summary>Between a press on the unplaced piece and its release.</summary>
    protected override bool held { get; set; }

    protected override Vec3 position => node.worldPosition;

    protected override void moveTo(float x, float y) => node.worldPosition = new Vec3(x, y, 0f);

    protected override void standHome() => node.worldPosition = new Vec3(initialPosition.x, initialPosition.y, 0f);

    /// <summary>World x, then y, each within half a unit of the target's, edges included.</summary>
    protected override bool dropWouldSnap() => SnapWindow.holds(node.worldPosition, target.worldPosition);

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
        (deltaX, deltaY) = pickUp();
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
        mousePosition = follow(deltaX, deltaY);
    }

    /// <summary>Runs for placed pieces too: a tap on a placed piece snaps it again and replays its snap feedback.</summary>
    public override void onRelease()
    {
        if (!letGo()) return;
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
}
