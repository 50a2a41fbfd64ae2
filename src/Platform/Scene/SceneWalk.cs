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

    [InlineArray(InlineDepth)] struct Lists { List<SceneNode>? first; }
    [InlineArray(InlineDepth)] struct Positions { int first; }

    readonly bool activeOnly;
    /// <summary>The children being walked, and the position in them of the node the walk stands on.</summary>
    List<SceneNode> siblings;
    int at;
    /// <summary>The levels above, each its children and the position in them to go on from.</summary>
    Lists lists;
    Positions positions;
    List<SceneNode>?[]? deepLists;
    int[]? deepPositions;
    int stacked;
    SceneNode? current;
    bool skipping;

    SceneWalk(SceneNode root, bool activeOnly)
    {
        this.activeOnly = activeOnly;
        siblings = root.children;
        at = -1;
    }

    /// <summary>Every node below the root, active or not.</summary>
    public static SceneWalk below(SceneNode root) => new(root, false);

    /// <summary>The active nodes below the root: an inactive node and everything under it are passed over.</summary>
    public static SceneWalk activeBelow(SceneNode root) => new(root, true);

#pragma warning disable IDE1006 // foreach finds these members by these names
    public readonly SceneWalk GetEnumerator() => this;

    public readonly SceneNode Current => current!;
#pragma warning restore IDE1006

    /// <summary>How far below the root the node the walk stands on is: 1 for the root's own children.</summary>
    public readonly int depth => stacked + 1;

    /// <summary>The next step does not go down into the children of the node the walk stands on.</summary>
    public void skipChildren() => skipping = true;

#pragma warning disable IDE1006 // foreach finds this member by this name
    public bool MoveNext()
#pragma warning restore IDE1006
    {
        if (current is { } on && !skipping && (!activeOnly || on.activeSelf) && on.children.Count > 0)
        {
            push();
            siblings = on.children;
            at = -1;
        }
        skipping = false;
        while (true)
        {
            if (++at < siblings.Count)
            {
                var child = siblings[at];
                if (activeOnly && !child.activeSelf) continue;
                current = child;
                return true;
            }
            if (stacked == 0)
            {
                current = null;
                return false;
            }
            stacked--;
            siblings = listAt(stacked)!;
            at = positionAt(stacked);
        }
    }

    void push()
    {
        if (stacked >= InlineDepth)
        {
            int deep = stacked - InlineDepth;
            if (deepLists is null || deep == deepLists.Length)
            {
                Array.Resize(ref deepLists, Math.Max(16, deep * 2));
                Array.Resize(ref deepPositions, deepLists.Length);
            }
        }
        listAt(stacked) = siblings;
        positionAt(stacked) = at;
        stacked++;
    }

    [UnscopedRef]
    ref List<SceneNode>? listAt(int level) => ref level < InlineDepth ? ref lists[level] : ref deepLists![level - InlineDepth];

    [UnscopedRef]
    ref int positionAt(int level) => ref level < InlineDepth ? ref positions[level] : ref deepPositions![level - InlineDepth];
}
