namespace Pebblonia.Tests;

static class SceneNodes
{
    /// <summary>Every node below this one, each before its own children, in scene order: the engine's own walk, for LINQ.</summary>
    public static IEnumerable<SceneNode> below(SceneNode node)
    {
        foreach (var n in SceneWalk.below(node)) yield return n;
    }
}
