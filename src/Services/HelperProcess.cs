using System.Diagnostics;
using System.Text;

namespace Pebblonia.Services;

/// <summary>
/// A program the game starts for the desktop (the link opener, the notifier) with its standard output and error
/// drained: what it writes never reaches the game's own, only the first <see cref="KeptBytes"/> of it are kept, for
/// the game to log or drop, and a helper that writes without end never waits on a full pipe.
/// </summary>
public sealed class HelperProcess : IDisposable
{
    /// <summary>What is kept of a helper's two streams together; the rest is read and dropped.</summary>
    public const int KeptBytes = 4096;

    readonly byte[] kept = new byte[KeptBytes];
    int keptLength;
    // The process is let go once both streams have ended and its owner is done with it, whichever comes last.
    int holds = 3;

    HelperProcess(Process process) => this.process = process;

    public Process process { get; }

    readonly TaskCompletionSource streamsEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int streamsOpen = 2;

    /// <summary>Done when both streams have ended: what it wrote is then all read (a program it started may still hold them).</summary>
    public Task outputEnded => streamsEnded.Task;

    /// <summary>The first of what it wrote, on either stream, as text.</summary>
    public string output
    {
        get { lock (kept) return Encoding.UTF8.GetString(kept, 0, keptLength); }
    }

    /// <summary>Starts the program, never through a shell; throws as <see cref="Process.Start(ProcessStartInfo)"/> does.</summary>
    public static HelperProcess start(ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the helper did not start");
        var helper = new HelperProcess(process);
        _ = helper.drain(process.StandardOutput.BaseStream);
        _ = helper.drain(process.StandardError.BaseStream);
        return helper;
    }

    async Task drain(Stream from)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await from.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                lock (kept)
                {
                    int take = Math.Min(n, KeptBytes - keptLength);
                    buffer.AsSpan(0, take).CopyTo(kept.AsSpan(keptLength));
                    keptLength += take;
                }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The pipe went with the helper.
        }
        finally
        {
            if (Interlocked.Decrement(ref streamsOpen) == 0) streamsEnded.TrySetResult();
            release();
        }
    }

    void release()
    {
        if (Interlocked.Decrement(ref holds) == 0) process.Dispose();
    }

    /// <summary>The owner is done with it: the process is let go as soon as its output has ended too.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 0) release();
    }

    int disposed;
}
