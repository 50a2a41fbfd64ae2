using System.Diagnostics;

namespace Pebblonia.Tests;

/// <summary>Things a disk can put where the game expects a plain file.</summary>
static class HostileFiles
{
    /// <summary>A named pipe: opening it to read waits until something opens it to write.</summary>
    public static void fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts a pipe, a folder or nothing at all in the place of a file, by name.</summary>
    public static void make(string what, string path)
    {
        switch (what)
        {
            case "pipe": fifo(path); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>Runs a step that must not wait on anything; fails the test instead of hanging it.</summary>
    public static T within<T>(Func<T> step, double seconds = 10)
    {
        var run = Task.Run(step);
        Assert.True(run.Wait(TimeSpan.FromSeconds(seconds)), "the step waited on the file");
        return run.Result;
    }
}
