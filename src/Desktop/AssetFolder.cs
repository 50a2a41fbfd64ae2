namespace Pebblonia.Desktop;

/// <summary>Where the shipped assets are when no --assets is given.</summary>
static class AssetFolder
{
    /// <summary>
    /// Beside the executable, except inside a macOS app: there the executable sits in X.app/Contents/MacOS, which
    /// holds code only, and the assets are data in X.app/Contents/Resources, where the bundle's signature seals them.
    /// </summary>
    public static string beside(string executableFolder)
    {
        string folder = Path.TrimEndingDirectorySeparator(executableFolder);
        string? contents = Path.GetDirectoryName(folder);
        bool inAppBundle = Path.GetFileName(folder) == "MacOS"
            && contents is not null && Path.GetFileName(contents) == "Contents"
            && Path.GetDirectoryName(contents) is { } app && app.EndsWith(".app", StringComparison.Ordinal);
        return inAppBundle ? Path.Combine(contents!, "Resources", "assets") : Path.Combine(folder, "assets");
    }
}
