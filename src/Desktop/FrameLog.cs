using Pebblonia.Platform;

namespace Pebblonia.Desktop;

/// <summary>
/// For measurements: once a second the log gets how many steps ran, how many frames were drawn (whole or in part),
/// the share of the window drawn, and the process's CPU time in that second.
/// </summary>
sealed class FrameLog(Log log, string presenting)
{
    readonly System.Diagnostics.Process self = System.Diagnostics.Process.GetCurrentProcess();
    double since = double.NaN;
    TimeSpan cpuBefore;
    int steps, drawn, whole;
    double pixels;

    /// <summary>When the next line is due: the loop wakes for it even on a still screen.</summary>
    public double nextLine => double.IsNaN(since) ? 0 : since + 1.0;

    public void count(Redraw redraw, double now)
    {
        if (double.IsNaN(since)) { since = now; cpuBefore = cpu(); log.line($"Frame log: frames are shown by {presenting}."); }
        steps++;
        if (redraw.kind != RedrawKind.Nothing) drawn++;
        if (redraw.kind == RedrawKind.Whole) whole++;
        pixels += redraw.area;
        if (now - since < 1.0) return;
        var used = cpu();
        log.line(FormattableString.Invariant(
            $"Frame log: {steps} steps, {drawn} drawn ({whole} whole), {pixels / Math.Max(drawn, 1):0} pixels a frame, {(used - cpuBefore).TotalMilliseconds:0.0} ms CPU in {now - since:0.000} s"));
        since = now;
        cpuBefore = used;
        steps = drawn = whole = 0;
        pixels = 0;
    }

    TimeSpan cpu()
    {
        self.Refresh();
        return self.TotalProcessorTime;
    }
}
