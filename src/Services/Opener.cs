using System.Diagnostics;

namespace Pebblonia.Services;

/// <summary>
/// How this desktop opens a web or mail link: xdg-open, open, or the Windows shell. One per window, which ends the
/// openers it started as it closes.
/// </summary>
public sealed class Opener
{
    /// <summary>
    /// How long an opener that is still running is watched for a failing exit; one still running then hangs, and is
    /// ended. xdg-open may wait for the browser it started; a browser that ends badly long after the page showed is no
    /// link that failed to open.
    /// </summary>
    public static readonly TimeSpan watchTime = TimeSpan.FromSeconds(20);

    public static ProcessStartInfo forLink(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        // One argument, passed as is: no shell ever sees the link.
        start.ArgumentList.Add(url);
        return start;
    }

    /// <summary>The openers started and not yet ended, so the game can end them on its way out.</summary>
    readonly HashSet<Process> running = new();

    /// <summary>
    /// Hands a link to the system's opener and never waits for it. When the opener cannot be started, or exits with
    /// a failure within <see cref="watchTime"/>, <paramref name="couldNotOpen"/> is called with why (never the link),
    /// at once or later from a background thread. An opener still running after that is ended.
    /// </summary>
    public void open(string url, Action<string> couldNotOpen) => open(url, couldNotOpen, watchTime);

    internal void open(string url, Action<string> couldNotOpen, TimeSpan watchTime)
    {
        // The Windows shell hands the link on itself: a process it leaves, if any, is the browser, whose exit says
        // nothing about the link.
        if (OperatingSystem.IsWindows())
        {
            try { Process.Start(forLink(url))?.Dispose(); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
                couldNotOpen(e.GetType().Name);
            }
            return;
        }
        HelperProcess opener;
        try
        {
            // Its output is drained and dropped: what an opener prints (the link among it, maybe) is no part of the game's.
            opener = HelperProcess.start(forLink(url));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            couldNotOpen(e.GetType().Name);
            return;
        }
        lock (running) running.Add(opener.process);
        _ = watch(opener, couldNotOpen, watchTime);
    }

    /// <summary>
    /// Ends every opener still running, as the game closes. Only the opener itself: a browser it started and waits
    /// for is the page the grown-up asked for, and stays open.
    /// </summary>
    public void endAll()
    {
        lock (running)
        {
            foreach (var process in running) end(process);
            running.Clear();
        }
    }

    async Task watch(HelperProcess opener, Action<string> couldNotOpen, TimeSpan watchTime)
    {
        var process = opener.process;
        using (opener)
        {
            using var stop = new CancellationTokenSource(watchTime);
            try
            {
                await process.WaitForExitAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            lock (running)
            {
                // No longer listed: the game ended it on its way out, which says nothing about the link.
                if (!running.Remove(process)) return;
                if (!process.HasExited)
                {
                    end(process);
                    return;
                }
            }
            if (process.ExitCode != 0) couldNotOpen($"the opener exited with {process.ExitCode}");
        }
    }

    static void end(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: false);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended by itself meanwhile.
        }
    }
}
