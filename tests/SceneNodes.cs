namespace Pebblonia.Tests;

static class SceneNodes
{
    /// <summary>Every node below this one, each before its own children, in scene order.</summary>
    public static IEnumerable<SceneNode> below(SceneNode node)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.childAt(i);
            yield return child;
            foreach (var n in below(child)) yield return n;
        }
    }
}
