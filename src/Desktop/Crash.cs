using Pebblonia.Platform;

namespace Pebblonia.Desktop;

/// <summary>The game's exit statuses, also listed in the usage text.</summary>
static class ExitCode
{
    public const int Ok = 0;
    public const int DamagedFiles = 1;
    public const int NoWindow = 1;
    public const int BadCommandLine = 2;
    public const int AlreadyRunning = 3;
    public const int Fault = 70;
}

/// <summary>A fault nothing else caught ends the game with one log line that names it, and a non-zero exit.</summary>
static class Crash
{
    /// <summary>Runs the game; an exception that reaches here is logged and turned into <see cref="ExitCode.Fault"/>.</summary>
    public static async Task<int> guard(Log log, Func<Task<int>> game)
    {
        try
        {
            return await game();
        }
        catch (Exception e)
        {
            report(log, e);
            return ExitCode.Fault;
        }
    }

    /// <summary>
    /// Logs a fault on another thread, which the runtime then ends the process for (with a non-zero status of its
    /// own); the line is written first, so the log still says what happened.
    /// </summary>
    public static void watch(Log log) =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) => report(log, e.ExceptionObject as Exception);

    public static void report(Log log, Exception? e)
    {
        while (e is AggregateException { InnerExceptions.Count: 1 } a) e = a.InnerException;
        // The innermost frame says where; the whole trace would take many lines.
        string where = e?.StackTrace?.TrimStart().Split('\n', 2)[0].Trim() is { Length: > 0 } frame ? $" ({frame})" : "";
        log.line($"The game stopped on a fault it did not expect: {e?.GetType().FullName ?? "unknown"}{where}: {e?.Message}");
        Console.Error.WriteLine("The game stopped on a fault; the log names it.");
    }
}
