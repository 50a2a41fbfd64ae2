namespace Pebblonia.Game;

/// <summary>What a level scene must supply for its drag pieces and watchers.</summary>
static class LevelChecks
{
    public static void check(Scene scene, Action<SceneNode, string> fault)
    {
        var pieces = new List<(SceneNode node, PieceRow row, ISceneBoundPiece script)>();
        var watchers = new List<(SceneNode node, WatcherRow row, SceneNode? panel)>();
        collect(scene.root, pieces, watchers);

        foreach (var (node, row, script) in pieces)
        {
            if (script.boundTarget is not { } target) fault(node, $"{row.name} has no target");
            else if (SnapWindow.holds(node.worldPosition, target.worldPosition))
                fault(node, $"{row.name} starts within the snap window of its target, so a tap would place it");
            if (row.effectField is not null && script.boundEffect is null) fault(node, $"{row.name} has no effect ({row.effectField})");
            int emitters = node.allAttached<SoundEmitter>().Length, needed = row.profile.soundFields();
            if (emitters < needed) fault(node, $"{row.name} needs {needed} sound emitter(s) on its node and has {emitters}");
            if (node.firstAttached<HitArea>() is null) fault(node, $"{row.name} has no hit area, so it cannot be pressed");
        }

        foreach (var (node, row, panel) in watchers)
        {
            if (panel is null) { fault(node, $"{row.name} has no panel ({row.panelField})"); continue; }
            if (node.isInside(panel)) fault(node, $"{row.name} sits in its own panel, which it hides at begin, so it would never show it");
        }

        // A watcher waits for every kind it tests to be placed: a kind no piece in the scene is never is, and the level never ends.
        foreach (var (node, row, _) in watchers)
        {
            var missing = row.testedKinds.Where(kind => !pieces.Exists(p => p.row.name == kind)).ToList();
            if (missing.Count > 0)
                fault(node, $"{row.name} waits for {string.Join(", ", missing)}, which no piece in this scene is, so the level can never be finished");
        }

        // Every group whose pieces a watcher tests needs that watcher in the scene.
        foreach (var watcher in LevelCatalogue.watchers)
        {
            var member = pieces.Find(p => groupOf(p.row.name) == groupOf(watcher.testedKinds[0]));
            if (member.node is not null && !watchers.Exists(w => w.row == watcher))
                fault(member.node, $"group {groupOf(watcher.testedKinds[0])} has no watcher {watcher.name} in this scene");
        }
    }

    /// <summary>"L6_ob12" belongs to group "L6"; Hare and Koala to none.</summary>
    static string groupOf(string kind) => kind.Contains("_ob") ? kind[..kind.LastIndexOf("_ob")] : kind;

    /// <summary>Every drag piece under a node, and every watcher when <paramref name="watchers"/> is given, in scene order.</summary>
    internal static void collect(SceneNode node, List<(SceneNode, PieceRow, ISceneBoundPiece)> pieces, List<(SceneNode, WatcherRow, SceneNode?)>? watchers)
    {
        foreach (var child in SceneWalk.below(node))
            foreach (var script in child.attachedScripts)
            {
                if (script is ISceneBoundPiece piece) pieces.Add((child, LevelCatalogue.piece(script.GetType()), piece));
                else if (script is ISceneBoundWatcher watcher) watchers?.Add((child, LevelCatalogue.watcher(script.GetType()), watcher.boundPanel));
            }
    }
}
