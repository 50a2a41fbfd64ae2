namespace Pebblonia.Desktop;

/// <summary>Where the game keeps its settings and log: the per-user application data folder.</summary>
static class DataFolder
{
    /// <summary>~/.local/share on Linux, ~/Library/Application Support on macOS, %LOCALAPPDATA% on Windows.</summary>
    public static string Default() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "PebbloniaEnglish");

    /// <summary>Keeps the log from growing without end: a log over 1 MB at start is moved aside.</summary>
    public static string LogFile(string folder)
    {
        Directory.CreateDirectory(folder);
        string log = Path.Combine(folder, "log.txt");
        try
        {
            if (File.Exists(log) && new FileInfo(log).Length > 1 << 20) File.Move(log, Path.Combine(folder, "log.old.txt"), overwrite: true);
        }
        catch (IOException) { }
        return log;
    }
}
