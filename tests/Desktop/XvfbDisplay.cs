using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pebblonia.Tests.Desktop;

/// <summary>
/// A virtual X display (Xvfb) on a number it finds free itself, started once for the tests that need a real one and
/// ended after them: no fixed number another test run, window test or desktop on the machine may hold.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    public const string Missing = "Xvfb is not installed here (apt-get install xvfb); CI installs it and runs these tests";


    readonly Process? server;

    public string display { get; } = "";

    public static readonly string? binary =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Why tests that need Xvfb are skipped here, or null where they run.</summary>
    public static string? unavailable => !OperatingSystem.IsLinux() ? "the X11 checks run on Linux" : binary is null ? Missing : null;

    public XvfbDisplay()
    {
        if (binary is not { } xvfb) return;
        // Given no number, Xvfb takes the first free one and writes it on this descriptor once it takes connections.
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var ready = p.StandardOutput.ReadLineAsync();
        if (ready.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(ready.Result?.Trim(), out int number))
        {
            server = p;
            display = $":{number}";
            return;
        }
        if (!p.HasExited) stop(p);
        p.Dispose();
        problem = "Xvfb could not start";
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

/// <summary>
/// The test classes that start the game on the display: one Xvfb for all of them, and one such class at a time, so
/// no two windows open at once on two servers.
/// </summary>
[CollectionDefinition(name)]
public sealed class OnTheDisplay : ICollectionFixture<XvfbDisplay>
{
    public const string name = "on the display";
}

/// <summary>A test that needs Xvfb; skipped, saying so, only where it is not installed.</summary>
sealed class NeedsXvfbAttribute : FactAttribute
{
    public NeedsXvfbAttribute()
    {
        if (XvfbDisplay.unavailable is { } why) Skip = why;
    }
}

/// <summary>A table of cases that needs Xvfb.</summary>
sealed class NeedsXvfbTheoryAttribute : TheoryAttribute
{
    public NeedsXvfbTheoryAttribute()
    {
        if (XvfbDisplay.unavailable is { } why) Skip = why;
    }
}
