using System.Collections.Concurrent;

namespace Pebblonia.Platform;

/// <summary>
/// Work handed to the main thread by background services (push events, ad events). The engine runs it between
/// frames, before the next frame's hooks, so a handler may touch scripts and ask for a scene change.
/// </summary>
public sealed class MainThread
{
    readonly ConcurrentQueue<Action> pending = new();
    Thread? owner;

    /// <summary>The thread that runs the frames: the one that started the engine or ran the latest frame.</summary>
    internal void claim() => owner = Thread.CurrentThread;

    /// <summary>Throws when called off the thread that runs the frames (once the engine has started).</summary>
    public void assertHere()
    {
        if (owner is not null && owner != Thread.CurrentThread)
            throw new InvalidOperationException("this call must come from the main thread; post it with MainThread.post");
    }

    static readonly Action noWork = static () => { };

    Action? waking;

    /// <summary>
    /// How the host is woken when work is posted, from the posting thread: a host that sleeps while nothing is due
    /// (<see cref="Engine.nextDue"/>) must run a frame soon after.
    /// </summary>
    public void wakeWith(Action wake) => Volatile.Write(ref waking, wake);

    /// <summary>Queues work from any thread; it runs at the start of the next frame, which the host is woken for.</summary>
    public void post(Action work)
    {
        pending.Enqueue(work);
        Volatile.Read(ref waking)?.Invoke();
    }

    /// <summary>From any thread: something a frame polls (a download that ended) is ready, so a frame should run soon.</summary>
    public void wake() => post(noWork);

    public bool hasPending => !pending.IsEmpty;

    /// <summary>
    /// Runs what was queued before this call; work queued while it runs waits for the next frame. A handler that
    /// throws is logged and the rest still run.
    /// </summary>
    internal void runPending(Log log, Func<bool> stop)
    {
        for (int n = pending.Count; n > 0 && !stop() && pending.TryDequeue(out var work); n--)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.line($"An event handler threw {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
