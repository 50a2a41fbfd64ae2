namespace Pebblonia.Services;

/// <summary>The last few message ids seen, so a message delivered twice is shown once; the oldest are forgotten.</summary>
sealed class RecentIds(int capacity)
{
    readonly object gate = new();
    readonly HashSet<string> seen = new(StringComparer.Ordinal);
    readonly Queue<string> order = new();

    /// <summary>True the first time an id is seen.</summary>
    public bool add(string id)
    {
        lock (gate)
        {
            if (!seen.Add(id)) return false;
            order.Enqueue(id);
            if (order.Count > capacity) seen.Remove(order.Dequeue());
            return true;
        }
    }
}
