using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// The window library ships beside the game. Without it, or with a copy that cannot be loaded, the first call into it
/// throws, so it is looked for before anything calls it and a missing one is told like a missing graphics driver.
/// </summary>
static class WindowLibrary
{
    public static string fileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    public static string missing(string file) =>
        $"Pebblonia English cannot open its window because its window library ({file}) is missing from the game's folder; unpack the whole package again and start the game from the unpacked folder.";

    public static string unloadable(string file) =>
        $"Pebblonia English cannot open its window because its window library ({file}) cannot be loaded; unpack the whole package again, or install the game afresh.";

    /// <summary>
    /// The sentence that says why the library cannot be used, or null once it is loaded. It is found as the binding
    /// finds it, so what loads here is what every later call uses, and loading it now costs nothing extra.
    /// </summary>
    public static string? problem()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _)) return null;
        string here = AppContext.BaseDirectory;
        string[] places = [Path.Combine(here, fileName), Path.Combine(here, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", fileName)];
        return places.Any(File.Exists) ? unloadable(fileName) : missing(fileName);
    }
}
