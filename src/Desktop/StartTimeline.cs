using System.Diagnostics;

namespace Pebblonia.Desktop;

/// <summary>Start-up steps with their time since launch, written to standard error at the first frame when PEBBLONIA_START_TIMELINE is set.</summary>
static class StartTimeline
{
    static readonly bool on = Environment.GetEnvironmentVariable("PEBBLONIA_START_TIMELINE") is { Length: > 0 };
    static readonly DateTime launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    static readonly List<(double ms, int thread, string step)> steps = [];

    public static void mark(string step)
    {
        if (!on) return;
        double ms = (DateTime.UtcNow - launched).TotalMilliseconds;
        lock (steps) steps.Add((ms, Environment.CurrentManagedThreadId, step));
    }

    public static void write()
    {
        if (!on) return;
        lock (steps)
            foreach (var (ms, thread, step) in steps.OrderBy(s => s.ms))
                Console.Error.WriteLine(FormattableString.Invariant($"timeline {ms,7:0.0} ms  t{thread,-2} {step}"));
    }
}
