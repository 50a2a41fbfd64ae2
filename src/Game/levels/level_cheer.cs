namespace Pebblonia.Game;

/// <summary>
/// What the celebration of a level or a matching game says, kept honest: while a piece of the scene is still at
/// home it asks the child to do the last ones, and the cheer, confetti and its words come once every piece is
/// placed, whichever pieces its watcher tests or however the tally counted. Lives on the celebration itself, so it
/// starts when the watcher or tally shows it. It reads the pieces' placed state and writes none.
/// </summary>
/// <remarks>
/// The celebration's first sound is the cheer and its second the spoken invitation; its burst is the confetti. Its
/// children <c>invite</c> (the invitation) and <c>trophy</c>, <c>party</c>, <c>message</c> (the cheer) take turns.
/// </remarks>
public sealed class level_cheer : NodeScript
{
    static readonly string[] cheerParts = ["trophy", "party", "message"];

    IDragPiece[] pieces = [];
    bool cheered;

    public override void onBegin()
    {
        var root = node;
        while (root.parent is not null) root = root.parent;
        var found = new List<IDragPiece>();
        collect(root, found);
        pieces = found.ToArray();
        if (allPlaced()) cheer();
        else invite();
    }

    public override void onFrame()
    {
        if (!cheered && allPlaced()) cheer();
    }

    /// <summary>Every piece under a node, in scene order: a level's drag pieces, a matching game's shapes.</summary>
    internal static void collect(SceneNode node, List<IDragPiece> found)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.childAt(i);
            foreach (var script in child.attachedScripts)
                if (script is IDragPiece piece) found.Add(piece);
            collect(child, found);
        }
    }

    bool allPlaced()
    {
        for (int i = 0; i < pieces.Length; i++)
            if (!pieces[i].placed) return false;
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
