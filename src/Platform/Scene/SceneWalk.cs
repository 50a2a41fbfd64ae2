using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Pebblonia.Platform;

/// <summary>
/// The walk of a scene's nodes: every node below a root, each before its own children, siblings in scene order.
/// <see cref="activeBelow"/> reaches active nodes only, and a node switched off while the walk stands on it (by its
/// own hook) keeps its children out. Each step reads the tree as it stands then, as an index loop does, so a child
/// added meanwhile is reached. A struct that allocates nothing unless a scene is more than 16 levels deep.
/// <code>foreach (var node in SceneWalk.below(root)) ...</code>
/// </summary>
public struct SceneWalk
{
    const int InlineDepth = 16;

    [InlineArray(InlineDepth)] struct Parents { SceneNode? first; }
    [InlineArray(InlineDepth)] struct Positions { int first; }

    readonly bool activeOnly;
    Parents parents;
    Positions positions;
    SceneNode?[]? deepParents;
    int[]? deepPositions;
    int depth;
    SceneNode? current;
    bool skipping;

    SceneWalk(SceneNode root, bool activeOnly)
    {
        this.activeOnly = activeOnly;
        push(root);
    }

    /// <summary>Every node below the root, active or not.</summary>
    public static SceneWalk below(SceneNode root) => new(root, false);

    /// <summary>The active nodes below the root: an inactive node and everything under it are passed over.</summary>
    public static SceneWalk activeBelow(SceneNode root) => new(root, true);

#pragma warning disable IDE1006 // foreach finds these members by these names
    public readonly SceneWalk GetEnumerator() => this;

    public readonly SceneNode Current => current!;
#pragma warning restore IDE1006

    /// <summary>The next step does not go down into the children of the node the walk stands on.</summary>
    public void skipChildren() => skipping = true;

#pragma warning disable IDE1006 // foreach finds this member by this name
    public bool MoveNext()
#pragma warning restore IDE1006
    {
        if (current is { } at && !skipping && (!activeOnly || at.activeSelf) && at.children.Count > 0) push(at);
        skipping = false;
        while (depth > 0)
        {
            var children = parentAt(depth - 1)!.children;
            int i = ++positionAt(depth - 1);
            if (i >= children.Count)
            {
                depth--;
                continue;
            }
            var child = children[i];
            if (activeOnly && !child.activeSelf) continue;
            current = child;
            return true;
        }
        current = null;
        return false;
    }

    void push(SceneNode parent)
    {
        if (depth >= InlineDepth)
        {
            int deep = depth - InlineDepth;
            if (deepParents is null || deep == deepParents.Length)
            {
                Array.Resize(ref deepParents, Math.Max(16, deep * 2));
                Array.Resize(ref deepPositions, deepParents.Length);
            }
        }
        depth++;
        parentAt(depth - 1) = parent;
        positionAt(depth - 1) = -1;
    }

    [UnscopedRef]
    ref SceneNode? parentAt(int level) => ref level < InlineDepth ? ref parents[level] : ref deepParents![level - InlineDepth];

    [UnscopedRef]
    ref int positionAt(int level) => ref level < InlineDepth ? ref positions[level] : ref deepPositions![level - InlineDepth];
}
