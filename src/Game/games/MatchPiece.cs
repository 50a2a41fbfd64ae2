namespace Pebblonia.Game;

/// <summary>
/// A shape the child drags onto its outline in a matching scene. It follows the pointer from <c>onFrame</c> while
/// <see cref="moving"/>, tests the drop in local coordinates, and on a hit jumps onto the outline's world position
/// and scores on the tally of kind <typeparamref name="TTally"/> on the node named "winner". Its outline glows while
/// a drop would snap there, and for a moment from the second missed drop on, as a level's place does.
/// </summary>
public abstract class MatchPiece<TTally> : CarriedPiece where TTally : WinTally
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

    public override SceneNode dropPlace => correctForm;
    public override bool placed => finish;

    protected override bool held
    {
        get => moving;
        set => moving = value;
    }

    protected override Vec3 position => node.localPosition;

    /// <summary>A held shape keeps its own z.</summary>
    protected override void moveTo(float x, float y) => node.localPosition = new Vec3(x, y, node.localPosition.z);

    protected override void standHome() => node.localPosition = resetPosition;

    /// <summary>Half a unit either way on each axis, edges included, between the shape's and the outline's local positions.</summary>
    protected override bool dropWouldSnap() => SnapWindow.holds(node.localPosition, correctForm.localPosition);

    public override void onBegin()
    {
        resetPosition = node.localPosition;
        join = node.firstAttached<SoundEmitter>();
    }

    public override void onPress()
    {
        if (!pointerWentDown) return;
        (startPosX, startPosY) = pickUp();
    }

    public override void onFrame()
    {
        if (finish || !moving) return;
        follow(startPosX, startPosY);
    }

    /// <summary>Runs for a placed shape too: released on its outline again, it scores again.</summary>
    public override void onRelease()
    {
        if (!letGo()) return;
        node.worldPosition = correctForm.worldPosition;
        finish = true;
        // Looked up at every placement: nothing is cached.
        findNode("winner")?.firstAttached<TTally>()?.AddPoints();
        ps1.play();
        join?.play();
    }
}

// The three pairs: each match piece kind scores on the tally kind of its number.
public sealed class winner1 : WinTally;
public sealed class _winner2 : WinTally;
public sealed class _winner3 : WinTally;
public sealed class MATCH1 : MatchPiece<winner1>;
public sealed class MATCH2 : MatchPiece<_winner2>;
public sealed class MATCH3 : MatchPiece<_winner3>;
