using System.Diagnostics;

namespace Pebblonia.Services;

/// <summary>How this desktop opens a web or mail link: xdg-open, open, or the Windows shell.</summary>
public static class Opener
{
    /// <summary>
    /// How long an opener that is still running is watched for a failing exit. xdg-open may wait for the browser it
    /// started; a browser that ends badly long after the page showed is no link that failed to open.
    /// </summary>
    public static readonly TimeSpan WatchTime = TimeSpan.FromSeconds(20);

    public static ProcessStartInfo forLink(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        // One argument, passed as is: no shell ever sees the link.
        start.ArgumentList.Add(url);
        return start;
    }

    /// <summary>
    /// Hands a link to the system's opener and never waits for it. When the opener cannot be started, or exits with
    /// a failure within <see cref="WatchTime"/>, <paramref name="couldNotOpen"/> is called with why (never the link),
    /// at once or later from a background thread.
    /// </summary>
    public static void open(string url, Action<string> couldNotOpen)
    {
        Process? process;
        try
        {
            process = Process.Start(forLink(url));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            couldNotOpen(e.GetType().Name);
            return;
        }
        // The Windows shell hands the link on itself: a process it leaves, if any, is the browser, whose exit says
        // nothing about the link.
        if (process is null) return;
        if (OperatingSystem.IsWindows())
        {
            process.Dispose();
            return;
        }
        _ = watch(process, couldNotOpen);
    }

    static async Task watch(Process process, Action<string> couldNotOpen)
    {
        using (process)
        {
            using var stop = new CancellationTokenSource(WatchTime);
            try
            {
                await process.WaitForExitAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (process.ExitCode != 0) couldNotOpen($"the opener exited with {process.ExitCode}");
        }
    }
}
