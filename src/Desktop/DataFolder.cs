namespace Pebblonia.Desktop;

/// <summary>Where the game keeps its settings and log: the per-user application data folder.</summary>
static class DataFolder
{
    /// <summary>~/.local/share on Linux, ~/Library/Application Support on macOS, %LOCALAPPDATA% on Windows.</summary>
    public static string forUser() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "PebbloniaEnglish");

    /// <summary>The log, which moves itself aside to log.old.txt when it grows past its size.</summary>
    public static string logFile(string folder) => Path.Combine(folder, "log.txt");

    /// <summary>
    /// One running game per data folder (<see cref="FolderLock"/>). False when another game holds it. A folder that
    /// cannot be locked is no reason to stop: the game runs, and <see cref="FolderLock.problem"/> says why for the log.
    /// </summary>
    public static bool claim(string folder, out FolderLock held)
    {
        held = FolderLock.take(folder);
        return !held.inUse;
    }
}
