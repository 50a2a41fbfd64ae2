namespace Pebblonia.Game;

/// <summary>
/// Brings a level's celebration once its last piece is placed, whether or not a watcher exists for its group (the
/// homes have none) and whatever the watcher tests; a watcher may still show it earlier, by its own rule. It reads
/// the pieces' placed state and writes none.
/// </summary>
public sealed class level_end : NodeScript
{
    /// <summary>The level's celebration.</summary>
    [SceneField] public SceneNode panel = null!;

    IDragPiece[] pieces = [];
    bool shown;

    public override void onBegin()
    {
        var root = node;
        while (root.parent is not null) root = root.parent;
        var found = new List<IDragPiece>();
        level_cheer.collect(root, found);
        pieces = found.ToArray();
    }

    public override void onFrame()
    {
        if (shown || pieces.Length == 0) return;
        for (int i = 0; i < pieces.Length; i++)
            if (!pieces[i].placed) return;
        shown = true;
        panel.setActiveFlag(true);
    }
}
