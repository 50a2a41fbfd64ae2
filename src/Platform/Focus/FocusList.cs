namespace Pebblonia.Platform;

/// <summary>
/// Nodes the focus can stand on, in layout order: rows from the top down, each row from left to right. Filled in
/// place as often as the screen changes, so finding the focus allocates nothing once its arrays have grown.
/// </summary>
sealed class FocusList
{
    /// <summary>Centres closer than this in height share a row: a row of cards is never quite level.</summary>
    const float RowTolerance = 0.35f;

    SceneNode[] nodes = new SceneNode[64];
    Vec2[] centres = new Vec2[64];
    int[] rows = new int[64];

    public int count { get; private set; }

    public SceneNode this[int i] => nodes[i];
    public Vec2 centreAt(int i) => centres[i];

    public void clear()
    {
        Array.Clear(nodes, 0, count);
        count = 0;
    }

    public void add(SceneNode node, Vec2 centre)
    {
        if (count == nodes.Length)
        {
            Array.Resize(ref nodes, count * 2);
            Array.Resize(ref centres, count * 2);
            Array.Resize(ref rows, count * 2);
        }
        nodes[count] = node;
        centres[count] = centre;
        count++;
    }

    public int indexOf(SceneNode? node)
    {
        for (int i = 0; i < count; i++)
            if (nodes[i] == node) return i;
        return -1;
    }

    public void removeAt(int i)
    {
        count--;
        Array.Copy(nodes, i + 1, nodes, i, count - i);
        Array.Copy(centres, i + 1, centres, i, count - i);
        nodes[count] = null!;
    }

    /// <summary>Puts the nodes in layout order: by height into rows, then each row from left to right. Stable.</summary>
    public void sort()
    {
        sortTopDown();
        int row = 0;
        float rowTop = count > 0 ? centres[0].y : 0;
        for (int i = 0; i < count; i++)
        {
            if (rowTop - centres[i].y > RowTolerance) { row++; rowTop = centres[i].y; }
            rows[i] = row;
        }
        // Rows are already in order, so sorting by x within equal rows keeps them.
        for (int i = 1; i < count; i++)
        {
            var n = nodes[i]; var c = centres[i]; int r = rows[i];
            int j = i - 1;
            while (j >= 0 && rows[j] == r && centres[j].x > c.x)
            {
                nodes[j + 1] = nodes[j]; centres[j + 1] = centres[j]; rows[j + 1] = rows[j];
                j--;
            }
            nodes[j + 1] = n; centres[j + 1] = c; rows[j + 1] = r;
        }
    }

    /// <summary>By height, highest first; an insertion sort, stable and quick on the few controls of a screen.</summary>
    void sortTopDown()
    {
        for (int i = 1; i < count; i++)
        {
            var n = nodes[i]; var c = centres[i];
            int j = i - 1;
            while (j >= 0 && c.y > centres[j].y)
            {
                nodes[j + 1] = nodes[j]; centres[j + 1] = centres[j];
                j--;
            }
            nodes[j + 1] = n; centres[j + 1] = c;
        }
    }

    /// <summary>
    /// The nearest node from <paramref name="from"/> in a direction (a unit step along x or y), weighing a step aside
    /// twice a step ahead; -1 when nothing lies that way.
    /// </summary>
    public int nearest(int from, float dx, float dy)
    {
        var c = centres[from];
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            if (i == from) continue;
            float ax = centres[i].x - c.x, ay = centres[i].y - c.y;
            float ahead = ax * dx + ay * dy, aside = MathF.Abs(ax * dy - ay * dx);
            // Ahead means ahead: a card level with this one is not "up" from it.
            if (ahead <= 0.1f || aside > ahead * 3f + RowTolerance) continue;
            float score = ahead + 2f * aside;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }
}
