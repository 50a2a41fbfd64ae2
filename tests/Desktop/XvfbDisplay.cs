using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pebblonia.Tests.Desktop;

/// <summary>A virtual X display (Xvfb) on :83 or :84, started once for the tests that need a real one and ended after them.</summary>
public sealed class XvfbDisplay : IDisposable
{
    public const string Missing = "Xvfb is not installed here (apt-get install xvfb); CI installs it and runs these tests";

    static readonly string[] Candidates = [":83", ":84"];

    readonly Process? server;

    public string display { get; } = "";

    public static string? binary =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    public XvfbDisplay()
    {
        if (binary is not { } xvfb) return;
        foreach (var candidate in Candidates)
        {
            // Xvfb writes the display's number on this descriptor once it takes connections, and clears a stale lock itself.
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { candidate, "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var ready = p.StandardOutput.ReadLineAsync();
            if (ready.Wait(TimeSpan.FromSeconds(10)) && ready.Result?.Trim() == candidate[1..])
            {
                server = p;
                display = candidate;
                return;
            }
            if (!p.HasExited) stop(p);
            p.Dispose();
        }
        problem = $"Xvfb could not start on {string.Join(" or ", Candidates)}";
    }

    /// <summary>Why the display could not be started; the tests that need it fail with this, the others run on.</summary>
    readonly string? problem;

    /// <summary>The display's name, for a test that cannot run without it.</summary>
    public string required => problem is null ? display : throw new InvalidOperationException(problem);

    public void Dispose()
    {
        if (server is null) return;
        stop(server);
        server.Dispose();
    }

    /// <summary>Asks the server to end, so it takes its lock file and socket with it; a kill would leave them behind.</summary>
    static void stop(Process p)
    {
        if (!p.HasExited && kill(p.Id, SIGTERM) == 0 && p.WaitForExit(TimeSpan.FromSeconds(5))) return;
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
    }

    const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}

/// <summary>A test that needs Xvfb; skipped, saying so, only where it is not installed.</summary>
sealed class NeedsXvfbAttribute : FactAttribute
{
    public NeedsXvfbAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the X11 checks run on Linux";
        else if (XvfbDisplay.binary is null) Skip = XvfbDisplay.Missing;
    }
}

/// <summary>A table of cases that needs Xvfb.</summary>
sealed class NeedsXvfbTheoryAttribute : TheoryAttribute
{
    public NeedsXvfbTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the X11 checks run on Linux";
        else if (XvfbDisplay.binary is null) Skip = XvfbDisplay.Missing;
    }
}
