namespace Pebblonia.Game;

/// <summary>
/// A shape the child drags onto its outline in a matching scene. It follows the pointer from <c>onFrame</c> while
/// <see cref="moving"/>, tests the drop in local coordinates, and on a hit jumps onto the outline's world position
/// and scores on the tally of kind <typeparamref name="TTally"/> on the node named "winner". Its outline glows while
/// a drop would snap there, and for a moment from the second missed drop on, as a level's place does.
/// </summary>
public abstract class MatchPiece<TTally> : NodeScript, IDragPiece where TTally : WinTally
{
    /// <summary>The outline this shape belongs on.</summary>
    [SceneField] public SceneNode correctForm = null!;

    public bool moving;

    /// <summary>Placed; never cleared, and never consulted by press or release.</summary>
    public bool finish;

    /// <summary>Grab offset: pointer world position minus the shape's local position at the press.</summary>
    public float startPosX;
    public float startPosY;

    /// <summary>Home: the local position at begin, z included.</summary>
    public Vec3 resetPosition;

    [SceneField] public BurstEffect ps1 = null!;

    public SoundEmitter? join;

    /// <summary>Drops that missed the outline since the scene began; from the second one on, the outline glows a moment.</summary>
    int misses;

    /// <summary>Seconds a missed shape's outline glows for, to show the way without a word.</summary>
    const float ShowOutlineFor = 1.2f;

    SceneNode IDragPiece.dropPlace => correctForm;
    bool IDragPiece.placed => finish;

    public override void onBegin()
    {
        resetPosition = node.localPosition;
        join = node.firstAttached<SoundEmitter>();
    }

    public override void onPress()
    {
        if (!pointerWentDown) return;
        var p = screenToWorld(pointerScreenPosition);
        var local = node.localPosition;
        startPosX = p.x - local.x;
        startPosY = p.y - local.y;
        moving = true;
        liftWhileHeld();
    }

    public override void onFrame()
    {
        if (finish || !moving) return;
        var p = screenToWorld(pointerScreenPosition);
        node.localPosition = new Vec3(p.x - startPosX, p.y - startPosY, node.localPosition.z);
        correctForm.firstAttached<Glow>()?.light(SnapWindow.holds(node.localPosition, correctForm.localPosition));
    }

    /// <summary>Runs for a placed shape too: released on its outline again, it scores again.</summary>
    public override void onRelease()
    {
        moving = false;
        var glow = correctForm.firstAttached<Glow>();
        glow?.light(false);
        if (!SnapWindow.holds(node.localPosition, correctForm.localPosition))
        {
            var dropped = node.worldPosition;
            node.localPosition = resetPosition;
            node.glideFrom(dropped);
            if (!finish && ++misses >= 2 && glow is not null) startTask(showOutline(glow));
            return;
        }
        node.worldPosition = correctForm.worldPosition;
        finish = true;
        // Looked up at every placement: nothing is cached.
        findNode("winner")?.firstAttached<TTally>()?.AddPoints();
        ps1.play();
        join?.play();
    }

    IEnumerator<Wait> showOutline(Glow glow)
    {
        glow.light(true);
        yield return waitSeconds(ShowOutlineFor);
        // A shape picked up again meanwhile owns the glow: it lights while a drop would snap.
        if (!moving) glow.light(false);
    }
}

// The three pairs: each match piece kind scores on the tally kind of its number.
public sealed class winner1 : WinTally;
public sealed class _winner2 : WinTally;
public sealed class _winner3 : WinTally;
public sealed class MATCH1 : MatchPiece<winner1>;
public sealed class MATCH2 : MatchPiece<_winner2>;
public sealed class MATCH3 : MatchPiece<_winner3>;
