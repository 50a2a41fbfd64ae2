using Pebblonia.Platform;

namespace Pebblonia.Desktop;

/// <summary>
/// The game reads everything it shows from the assets folder beside its executable. Started away from it (the
/// executable copied out alone, or opened from inside the zip without unpacking it), it stops with a sentence a
/// parent can act on instead of failing on the first file it cannot read.
/// </summary>
static class MissingAssets
{
    public static string sentence(string assets) =>
        $"Pebblonia English cannot start: the folder with its pictures and sounds is missing ({assets}). "
        + "Unpack the whole package and start the game from the unpacked folder.";

    /// <summary>Says so in the log, on standard error and, on Windows where no console may be seen, in a message box.</summary>
    public static int stop(string assets, Log log)
    {
        string text = sentence(assets);
        log.line(text);
        Console.Error.WriteLine(text);
        WindowsConsole.tell(text);
        return ExitCode.DamagedFiles;
    }
}
