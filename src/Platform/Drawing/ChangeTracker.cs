namespace Pebblonia.Platform;

/// <summary>
/// Finds the window pixels a frame changed by comparing its draw list with the last one drawn: the old and new
/// bounds of every drawing that moved, appeared, disappeared, changed look or changed places in the drawing order.
/// </summary>
sealed class ChangeTracker
{
    readonly List<DrawItem> before = new(256);
    readonly Dictionary<Part, int> beforeAt = new(256);
    bool[] matched = new bool[256];

    /// <summary>Adds what changed since the last call to <paramref name="redraw"/>, and keeps <paramref name="now"/> as the new last.</summary>
    public void compare(IReadOnlyList<DrawItem> now, Redraw redraw)
    {
        int n = before.Count, m = now.Count, k = 0;
        // Most frames draw the same drawings in the same order: walk both lists side by side.
        for (; k < n && k < m && before[k].part == now[k].part; k++)
            if (!before[k].sameAs(now[k])) { add(before[k], redraw); add(now[k], redraw); }
        if (k < n || k < m) compareRest(now, k, redraw);
        keep(now);
    }

    /// <summary>From the first drawing that differs on: match by part, in any order.</summary>
    void compareRest(IReadOnlyList<DrawItem> now, int from, Redraw redraw)
    {
        beforeAt.Clear();
        if (matched.Length < before.Count) matched = new bool[before.Count * 2];
        for (int i = from; i < before.Count; i++) { beforeAt[before[i].part] = i; matched[i] = false; }
        int latest = -1;
        for (int j = from; j < now.Count; j++)
        {
            var item = now[j];
            if (beforeAt.TryGetValue(item.part, out int i) && !matched[i])
            {
                matched[i] = true;
                // Drawn before something it used to be drawn after (or the other way round): what overlaps it changes.
                if (!before[i].sameAs(item) || i < latest) { add(before[i], redraw); add(item, redraw); }
                latest = Math.Max(latest, i);
            }
            else add(item, redraw);
        }
        for (int i = from; i < before.Count; i++)
            if (!matched[i]) add(before[i], redraw);
    }

    /// <summary>Keeps <paramref name="now"/> as what the window shows, without comparing (after a whole redraw).</summary>
    public void keep(IReadOnlyList<DrawItem> now)
    {
        before.Clear();
        for (int i = 0; i < now.Count; i++) before.Add(now[i]);
    }

    static void add(in DrawItem item, Redraw redraw)
    {
        if (!item.hidden) redraw.add(item.bounds);
    }
}
