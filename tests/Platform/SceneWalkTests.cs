/*
 * Pins down the order, depth, pruning and allocation of a SceneWalk on small trees added under a
 * fixture scene's root. tree() builds the tree most tests share, and names() joins a walk's node
 * names so that an order can be compared as one string. The starting node itself is not part of
 * the walk. Tests that need depth or skipChildren drive the walk by hand with MoveNext, since a
 * foreach gives them the nodes alone.
 */
namespace Pebblonia.Tests.Platform;

/// <summary>The one walk of a scene's nodes, which the engine's hooks, searches and checks all take.</summary>
public sealed class SceneWalkTests
{
    /// <summary>
    /// a (b (c), d off (e)), f: a tree under a fresh node of a fixture scene, with one inactive branch.
    /// </summary>
    static SceneNode tree()
    {
        var root = Harness.fixture("tasks").scene.root.addChild("tree", true);
        var a = root.addChild("a", true);
        a.addChild("b", true).addChild("c", true);
        a.addChild("d", false).addChild("e", true);
        root.addChild("f", true);
        return root;
    }

    static string names(SceneWalk walk)
    {
        var seen = new List<string>();
        foreach (var node in walk) seen.Add(node.name);
        return string.Join(" ", seen);
    }

    [Fact]
    public void each_node_comes_before_its_children_and_siblings_in_scene_order()
    {
        var root = tree();
        Assert.Equal("a b c d e f", names(SceneWalk.below(root)));
        // The inactive d takes e out with it, although e's own flag is on.
        Assert.Equal("a b c f", names(SceneWalk.activeBelow(root)));
        // childAt(1) is f, a leaf, so the walk ends at once.
        Assert.Equal("", names(SceneWalk.below(root.childAt(1))));
        var depths = new List<int>();
        for (var walk = SceneWalk.below(root); walk.MoveNext();) depths.Add(walk.depth);
        Assert.Equal([1, 2, 3, 2, 3, 1], depths);
    }

    [Fact]
    public void a_node_switched_off_where_the_walk_stands_keeps_its_children_out_and_one_added_is_reached()
    {
        var root = tree();
        var seen = new List<string>();
        foreach (var node in SceneWalk.activeBelow(root))
        {
            seen.Add(node.name);
            // Both changes come while the walk stands on the node, before it moves on to that
            // node's children.
            if (node.name == "a") node.setActiveFlag(false);
            if (node.name == "f") node.addChild("g", true);
        }
        Assert.Equal(["a", "f", "g"], seen);
    }

    [Fact]
    public void skipped_children_are_not_walked()
    {
        var walk = SceneWalk.below(tree());
        var seen = new List<string>();
        while (walk.MoveNext())
        {
            seen.Add(walk.Current.name);
            if (walk.Current.name == "a") walk.skipChildren();
        }
        Assert.Equal(["a", "f"], seen);
    }

    [Fact]
    public void a_scene_deeper_than_the_walk_holds_inline_is_walked_whole()
    {
        var root = Harness.fixture("tasks").scene.root.addChild("deep", true);
        var node = root;
        for (int i = 0; i < 40; i++)
        {
            node.addChild($"side{i}", true);
            node = node.addChild($"level{i}", true);
        }
        var seen = new List<string>();
        foreach (var n in SceneWalk.below(root)) seen.Add(n.name);
        // 40 levels of two nodes each make 80.
        Assert.Equal(80, seen.Count);
        Assert.Equal(["side0", "level0", "side1", "level1"], seen.Take(4));
        Assert.Equal("level39", seen[^1]);
    }

    [Fact]
    public void walking_allocates_nothing()
    {
        var root = tree();
        int count = 0;
        // This first walk is left out of the measurement, so one-time costs are paid before the
        // count starts.
        foreach (var _ in SceneWalk.activeBelow(root)) count++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            foreach (var _ in SceneWalk.activeBelow(root)) count++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Four active nodes (a, b, c, f) in 1 + 100 walks make 404.
        Assert.Equal(404, count);
    }
}
