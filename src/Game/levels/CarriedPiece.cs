namespace Pebblonia.Game;

/// <summary>
/// How a piece the child drags onto its place is carried, the same for a level's pictures and a matching game's
/// shapes: picked up where the finger holds it and drawn over everything while held, following the pointer with its
/// place lit whenever a drop would snap, and sent home on a miss, where it is at once while only its drawing glides
/// back; from the second miss on its place glows a moment. Each kind says where it stands and what a drop on its
/// place is (<see cref="dropWouldSnap"/>), when it follows, and what a snap does; keys, a gamepad or a switch carry
/// it through <see cref="IDragPiece"/>.
/// </summary>
public abstract class CarriedPiece : NodeScript, IDragPiece
{
    /// <summary>Drops that missed since the scene began; from the second one on, the place glows a moment.</summary>
    int misses;

    /// <summary>Seconds a missed piece's place glows for, to show the way without a word.</summary>
    const float ShowPlaceFor = 1.2f;

    /// <summary>Where the piece belongs; its glow, if it has one, is the one lit.</summary>
    public abstract SceneNode dropPlace { get; }

    public abstract bool placed { get; }

    /// <summary>Between a press that picked the piece up and its release.</summary>
    protected abstract bool held { get; set; }

    /// <summary>The piece's position in the space its drop test reads.</summary>
    protected abstract Vec3 position { get; }

    /// <summary>Puts the piece at x, y of that space.</summary>
    protected abstract void moveTo(float x, float y);

    /// <summary>Puts the piece back where it stood when the scene began.</summary>
    protected abstract void standHome();

    /// <summary>The kind's drop test: whether the piece, where it lies, is on its place.</summary>
    protected abstract bool dropWouldSnap();

    /// <summary>From the press hook: the piece is held and drawn on top; returns the grab offset, pointer minus piece.</summary>
    protected Vec2 pickUp()
    {
        var pointer = screenToWorld(pointerScreenPosition);
        var at = position;
        held = true;
        liftWhileHeld();
        return new Vec2(pointer.x - at.x, pointer.y - at.y);
    }

    /// <summary>Keeps the piece under the pointer at its grab offset and lights its place while a drop would snap; returns the pointer.</summary>
    protected Vec2 follow(float grabX, float grabY)
    {
        var pointer = screenToWorld(pointerScreenPosition);
        moveTo(pointer.x - grabX, pointer.y - grabY);
        dropPlace.firstAttached<Glow>()?.light(dropWouldSnap());
        return new Vec2(pointer.x, pointer.y);
    }

    /// <summary>From the release hook: lets go and puts the place's glow out; a miss goes home. True when the drop snaps.</summary>
    protected bool letGo()
    {
        held = false;
        var glow = dropPlace.firstAttached<Glow>();
        glow?.light(false);
        if (dropWouldSnap()) return true;
        // Home at once, as far as anything but the eye can tell: only the drawing glides back.
        var dropped = node.worldPosition;
        standHome();
        node.glideFrom(dropped);
        // The way home stays silent; a second miss shows where the piece goes instead.
        if (!placed && ++misses >= 2 && glow is not null) startTask(showPlace(glow));
        return false;
    }

    IEnumerator<Wait> showPlace(Glow glow)
    {
        glow.light(true);
        yield return waitSeconds(ShowPlaceFor);
        // A piece picked up again meanwhile owns the glow: it lights while a drop would snap.
        if (!held) glow.light(false);
    }
}
