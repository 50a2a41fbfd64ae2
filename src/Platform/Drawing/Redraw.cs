namespace Pebblonia.Platform;

/// <summary>
/// What one frame asks of the window: nothing, some rectangles of window pixels, or the whole frame. Overlapping
/// rectangles are joined, and many small ones give way to a whole redraw, which then costs no more.
/// </summary>
public sealed class Redraw
{
    /// <summary>More rectangles than this are drawn as the one that holds them all.</summary>
    const int MostRectangles = 8;

    /// <summary>Past this share of the window, drawing the whole frame costs about the same and is simpler.</summary>
    const float WholeShare = 0.6f;

    readonly List<Rect> list = new(64);
    Rect window;

    public RedrawKind kind { get; private set; }

    /// <summary>The rectangles to draw again, in window pixels, none overlapping; for a whole redraw, the window.</summary>
    public IReadOnlyList<Rect> rectangles => list;

    /// <summary>Why the whole frame is drawn ("scene", "resize", "focus", ...); null otherwise.</summary>
    public string? wholeBecause { get; private set; }

    /// <summary>The pixels redrawn: the sum of the rectangles' areas.</summary>
    public float area
    {
        get
        {
            float sum = 0;
            for (int i = 0; i < list.Count; i++) sum += Bounds.area(list[i]);
            return sum;
        }
    }

    internal void begin(int windowWidth, int windowHeight)
    {
        list.Clear();
        kind = RedrawKind.Nothing;
        wholeBecause = null;
        window = new Rect(0, 0, windowWidth, windowHeight);
    }

    internal void whole(string because)
    {
        list.Clear();
        list.Add(window);
        kind = RedrawKind.Whole;
        wholeBecause = because;
    }

    internal void add(Rect r)
    {
        if (kind == RedrawKind.Whole) return;
        r = Bounds.cut(r, window);
        if (Bounds.isEmpty(r)) return;
        list.Add(r);
        kind = RedrawKind.Rectangles;
    }

    /// <summary>Joins overlapping rectangles until none overlap; too many, or too much of the window, is a whole redraw.</summary>
    internal void finish()
    {
        if (kind != RedrawKind.Rectangles) return;
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < list.Count && !joined; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    if (!Bounds.overlap(list[i], list[j])) continue;
                    list[i] = Bounds.union(list[i], list[j]);
                    list.RemoveAt(j);
                    joined = true;
                    break;
                }
        }
        if (list.Count > MostRectangles)
        {
            var all = list[0];
            for (int i = 1; i < list.Count; i++) all = Bounds.union(all, list[i]);
            list.Clear();
            list.Add(all);
        }
        if (area >= WholeShare * Bounds.area(window)) whole("large");
    }
}
