namespace Pebblonia.Tests.Game;

/// <summary>The drag pieces of a scene, and the shipped scene that holds a kind.</summary>
static class ShippedPieces
{
    static readonly SceneList list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));

    /// <summary>Every drag piece under a node, with its node, in scene order.</summary>
    public static IEnumerable<(SceneNode node, ISceneBoundPiece piece)> under(SceneNode node) =>
        SceneNodes.below(node).SelectMany(n => n.attachedScripts.OfType<ISceneBoundPiece>().Select(s => (n, s)));

    /// <summary>The shipped scene that holds a piece of this kind.</summary>
    public static string sceneOf(string kind)
    {
        var loader = new SceneLoader(GameKinds.create(), Repo.assets, deployment: DeploymentSettings.offline);
        for (int i = 0; i < list.names.Count; i++)
            if (under(loader.inspect(list.names[i], i).root).Any(p => ((NodeScript)p.piece).kindName == kind)) return list.names[i];
        throw new InvalidOperationException($"no shipped scene holds {kind}");
    }
}
