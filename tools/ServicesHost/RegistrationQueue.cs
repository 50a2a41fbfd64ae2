namespace Pebblonia.ServicesHost;

/// <summary>
/// Registrations waiting for an answer, one per client id: a connection that asks again replaces its own question
/// and keeps its place, so however fast one connection asks it holds one place, and each waiting connection is
/// answered in the order it first asked. Past <see cref="capacity"/> waiting, new ones are dropped (their devices
/// ask again), so a flood from many connections costs a bounded amount of memory.
/// </summary>
sealed class RegistrationQueue(int capacity)
{
    readonly object gate = new();
    readonly Dictionary<string, string> passwords = new(StringComparer.Ordinal);
    readonly Queue<string> order = new();
    readonly SemaphoreSlim waiting = new(0);
    int droppedCount;

    public int capacity { get; } = capacity;
    public int dropped => Volatile.Read(ref droppedCount);

    public void offer(string clientId, string password)
    {
        lock (gate)
        {
            if (passwords.ContainsKey(clientId))
            {
                passwords[clientId] = password;
                return;
            }
            if (passwords.Count >= capacity)
            {
                droppedCount++;
                return;
            }
            passwords[clientId] = password;
            order.Enqueue(clientId);
        }
        waiting.Release();
    }

    /// <summary>The next registration to answer, waiting for one.</summary>
    public async Task<(string clientId, string password)> next(CancellationToken stopping)
    {
        await waiting.WaitAsync(stopping);
        lock (gate)
        {
            string clientId = order.Dequeue();
            passwords.Remove(clientId, out var password);
            return (clientId, password!);
        }
    }
}
