namespace Pebblonia.Game;

/// <summary>What a matching scene must supply: pressable, sounding shapes, and a "winner" node with the paired tally and its win display.</summary>
static class MatchChecks
{
    public static void check(Scene scene, Action<SceneNode, string> fault)
    {
        var winner = scene.findNode("winner");
        check(scene.root, winner, fault);
    }

    static void check(SceneNode root, SceneNode? winner, Action<SceneNode, string> fault)
    {
        foreach (var child in SceneWalk.below(root))
        {
            foreach (var script in child.attachedScripts)
            {
                var tally = tallyOf(script);
                if (tally is null) continue;
                string kind = script.kindName;
                if (child.firstAttached<HitArea>() is null) fault(child, $"{kind} has no hit area, so it cannot be pressed");
                if (child.firstAttached<SoundEmitter>() is null) fault(child, $"{kind} has no sound emitter on its node");
                if (winner is null) fault(child, $"{kind} scores on a node named \"winner\", which this scene does not have");
                else if (!winner.attachedScripts.Any(s => s.GetType() == tally))
                    fault(winner, $"winner carries no {tally.Name}, the tally that {kind} scores on");
                else if (winner.childCount == 0) fault(winner, $"{tally.Name} shows its first child, and winner has none");
            }
        }
    }

    /// <summary>The tally kind a match piece scores on, or null for any other script.</summary>
    static Type? tallyOf(NodeScript script)
    {
        for (var t = script.GetType(); t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(MatchPiece<>)) return t.GetGenericArguments()[0];
        return null;
    }
}
