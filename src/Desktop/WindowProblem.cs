using System.Diagnostics;
using System.Runtime.InteropServices;
using Pebblonia.Platform;
using Pebblonia.Services;

namespace Pebblonia.Desktop;

/// <summary>
/// Says in one plain sentence why the window cannot open: in the log, on standard error, and where the game was
/// likely started from a menu, where no terminal shows it, in the system's own message box or notification.
/// </summary>
static partial class WindowProblem
{
    const string Title = "Pebblonia English";

    public static void tell(Log log, string sentence, bool logOnTerminal)
    {
        log.line(sentence);
        if (!logOnTerminal) Console.Error.WriteLine(sentence);   // the log's own copy is already there otherwise
        try
        {
            if (OperatingSystem.IsWindows()) _ = MessageBoxW(IntPtr.Zero, sentence, Title, MB_OK | MB_ICONWARNING);
            else if (OperatingSystem.IsMacOS()) run(log, "osascript", "-e", $"display alert \"{Title}\" message \"{appleScriptText(sentence)}\" as critical");
            else if (onPath("notify-send") is { } notifier) run(log, notifier, "--app-name=" + Title, "--icon=dialog-warning", Title, sentence);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // The sentence is already in the log and on standard error; a desktop without a message box changes nothing.
        }
    }

    /// <summary>
    /// Runs a helper with its arguments as a list, never through a shell; a notifier that hangs is left behind. What
    /// it says (a notifier without a session bus or notification service says why) goes to the log, not to the
    /// terminal, in one line.
    /// </summary>
    static void run(Log log, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var helper = HelperProcess.start(start);
        // An alert waits for the parent's click; a notifier without a notification service must not hold the exit for long.
        if (!helper.process.WaitForExit(OperatingSystem.IsMacOS() ? TimeSpan.FromMinutes(10) : TimeSpan.FromSeconds(3))) return;
        helper.outputEnded.Wait(TimeSpan.FromSeconds(1));
        if (helper.process.ExitCode != 0)
            log.line($"{Path.GetFileName(program)} could not show the message (exit {helper.process.ExitCode}): {firstLine(helper.output)}");
    }

    static string firstLine(string output)
    {
        string line = output.Trim().Split('\n', 2)[0].Trim();
        return line.Length <= 200 ? line : line[..200] + "…";
    }

    static string appleScriptText(string text) => text.Replace("\\", "\\\\").Replace("\"", "\\\"");

    static string? onPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    const uint MB_OK = 0x0, MB_ICONWARNING = 0x30;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr window, string text, string caption, uint type);
}
