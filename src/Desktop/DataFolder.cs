namespace Pebblonia.Desktop;

/// <summary>
/// Where the game keeps what it remembers, the per-user application data folder, and every file in it, named here
/// and nowhere else. Beside them their writers make their own: log.old.txt (the log moved aside), a damaged
/// file's set-aside copy (settings.json.TIME.bad), words.json.lock, and a write's temporary NAME.ID.new.
/// </summary>
static class DataFolder
{
    /// <summary>~/.local/share on Linux, ~/Library/Application Support on macOS, %LOCALAPPDATA% on Windows.</summary>
    public static string forUser() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "PebbloniaEnglish");

    /// <summary>The settings: the child's name, sound and scanning.</summary>
    public static string settingsFile(string folder) => Path.Combine(folder, "settings.json");

    /// <summary>The record of the words the child knows; it stays on the device.</summary>
    public static string wordsFile(string folder) => Path.Combine(folder, "words.json");

    /// <summary>The login the push service gave this device, readable by its user only.</summary>
    public static string pushLoginFile(string folder) => Path.Combine(folder, "push-login.json");

    /// <summary>The log, which moves itself aside to log.old.txt when it grows past its size.</summary>
    public static string logFile(string folder) => Path.Combine(folder, "log.txt");

    /// <summary>The file held open to lock the folder on Windows (elsewhere the folder itself is locked).</summary>
    public static string lockFile(string folder) => Path.Combine(folder, "running.lock");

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
