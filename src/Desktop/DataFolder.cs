namespace Pebblonia.Desktop;

/// <summary>Where the game keeps its settings and log: the per-user application data folder.</summary>
static class DataFolder
{
    /// <summary>~/.local/share on Linux, ~/Library/Application Support on macOS, %LOCALAPPDATA% on Windows.</summary>
    public static string Default() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "PebbloniaEnglish");

    /// <summary>The log, which moves itself aside to log.old.txt when it grows past its size.</summary>
    public static string LogFile(string folder) => Path.Combine(folder, "log.txt");

    /// <summary>
    /// One running game per data folder: an exclusive lock by the operating system on "running.lock" in it, held
    /// until the game ends and let go by the system even when the game is killed. False when another game holds it.
    /// A folder that cannot hold the lock file (read-only, or not a folder) is no reason to stop: the game runs
    /// without the lock, and <paramref name="held"/> is null.
    /// </summary>
    public static bool claim(string folder, out IDisposable? held)
    {
        held = null;
        string path = Path.Combine(folder, "running.lock");
        try
        {
            Directory.CreateDirectory(folder);
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;   // the file is there and another process has it locked
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
