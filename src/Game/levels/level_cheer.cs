namespace Pebblonia.Game;

/// <summary>
/// What a level's celebration says, kept honest: while a piece of the level is still at home it asks the child to
/// place the last ones, and the cheer, confetti and "Well done!" come once every piece of the level is placed,
/// whichever pieces its watcher tests. Lives on the celebration itself, so it starts when the watcher shows it. It
/// reads the placed flags and writes none.
/// </summary>
/// <remarks>
/// The celebration's first sound is the cheer and its second the spoken invitation; its burst is the confetti. Its
/// children <c>invite</c> (the invitation) and <c>trophy</c>, <c>party</c>, <c>message</c> (the cheer) take turns.
/// </remarks>
public sealed class level_cheer : NodeScript
{
    static readonly string[] cheerParts = ["trophy", "party", "message"];

    Func<bool>[] placed = [];
    bool cheered;

    public override void onBegin()
    {
        var root = node;
        while (root.parent is not null) root = root.parent;
        var pieces = new List<(SceneNode, PieceRow row, ISceneBoundPiece)>();
        LevelChecks.collect(root, pieces, null);
        placed = pieces.Select(p => p.row.isPlaced).ToArray();
        if (allPlaced()) cheer();
        else invite();
    }

    public override void onFrame()
    {
        if (!cheered && allPlaced()) cheer();
    }

    bool allPlaced()
    {
        for (int i = 0; i < placed.Length; i++)
            if (!placed[i]()) return false;
        return true;
    }

    void invite()
    {
        show(false);
        var sounds = node.allAttached<SoundEmitter>();
        if (sounds.Length > 1) sounds[1].play();
    }

    void cheer()
    {
        cheered = true;
        show(true);
        node.firstAttached<SoundEmitter>()?.play();
        node.firstAttached<BurstEffect>()?.play();
    }

    void show(bool cheering)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.childAt(i);
            if (child.name == "invite") child.setActiveFlag(!cheering);
            else if (Array.IndexOf(cheerParts, child.name) >= 0) child.setActiveFlag(cheering);
        }
    }
}
