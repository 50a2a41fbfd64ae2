namespace Pebblonia.Game;

/// <summary>
/// The pictures under this node answer a counter in turn: when the count reaches n, the nth picture (from the first
/// again after the last) hops up, swells and glows for a moment, so a child sees each number land on a picture.
/// Each answer moves only that picture's node, and puts it back exactly where it was.
/// </summary>
public sealed class count_hop : NodeScript
{
    /// <summary>Seconds one answer lasts.</summary>
    public const float HopSeconds = 0.5f;

    /// <summary>How high a picture hops, in world units, at the top of its hop.</summary>
    public const float HopHeight = 0.4f;

    /// <summary>How much bigger a picture grows at the top of its hop: a fifth.</summary>
    public const float Swell = 0.2f;

    /// <summary>The counter whose count the pictures follow.</summary>
    [SceneField] public _score counter = null!;

    // Where each picture rests, and when its answer started (NaN while it rests): filled once, so frames allocate nothing.
    Vec3[] restAt = [];
    Vec3[] restScale = [];
    float[] startedAt = [];
    int seen;

    public override void onBegin()
    {
        int n = node.childCount;
        restAt = new Vec3[n];
        restScale = new Vec3[n];
        startedAt = new float[n];
        for (int i = 0; i < n; i++)
        {
            restAt[i] = node.childAt(i).localPosition;
            restScale[i] = node.childAt(i).localScale;
            startedAt[i] = float.NaN;
        }
        // A count the scene starts at is not a tap: no picture answers it.
        seen = counter.score;
    }

    public override void onFrame()
    {
        int n = startedAt.Length;
        if (n == 0) return;
        // The count of n lands on picture n - 1; two taps in one frame make two pictures answer.
        for (; seen < counter.score; seen++) answer(seen % n);
        // A count that went down is followed without an answer.
        seen = counter.score;
        for (int i = 0; i < n; i++)
            if (!float.IsNaN(startedAt[i])) { pose(i); needNextFrame(); }
    }

    void answer(int i)
    {
        // A picture reached again while it still hops starts its hop over.
        startedAt[i] = frameTime;
        node.childAt(i).firstAttached<Glow>()?.light(true);
    }

    void pose(int i)
    {
        var picture = node.childAt(i);
        float t = (frameTime - startedAt[i]) / HopSeconds;
        if (t >= 1f)
        {
            startedAt[i] = float.NaN;
            picture.localPosition = restAt[i];
            picture.localScale = restScale[i];
            picture.firstAttached<Glow>()?.light(false);
            return;
        }
        // Up and down like a thrown ball; the swell follows the same arc.
        float arc = 4f * t * (1f - t);
        picture.localPosition = restAt[i] + new Vec3(0f, HopHeight * arc, 0f);
        float grow = 1f + Swell * arc;
        picture.localScale = Vec3.scale(restScale[i], new Vec3(grow, grow, 1f));
    }
}
