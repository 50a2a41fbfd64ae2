using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

public sealed class AssetFolderTests
{
    [Theory]
    // Inside a macOS app the assets are data in Contents/Resources, with or without the trailing separator
    // AppContext.BaseDirectory gives.
    [InlineData("/Applications/Pebblonia English.app/Contents/MacOS/", "/Applications/Pebblonia English.app/Contents/Resources/assets")]
    [InlineData("/Users/sam/Downloads/Pebblonia English.app/Contents/MacOS", "/Users/sam/Downloads/Pebblonia English.app/Contents/Resources/assets")]
    // Everywhere else they sit beside the executable, even in folders that look part-way like a bundle.
    [InlineData("/home/sam/.local/lib/pebblonia-english/", "/home/sam/.local/lib/pebblonia-english/assets")]
    [InlineData("/opt/game/Contents/MacOS/", "/opt/game/Contents/MacOS/assets")]
    [InlineData("/Volumes/Game.app/MacOS/", "/Volumes/Game.app/MacOS/assets")]
    [InlineData("/Volumes/Game.app/Contents/Resources/", "/Volumes/Game.app/Contents/Resources/assets")]
    [InlineData("/Volumes/macos.app/Contents/macos/", "/Volumes/macos.app/Contents/macos/assets")]
    public void assets_are_found_beside_the_executable_or_in_the_bundles_resources(string executableFolder, string expected)
    {
        if (Path.DirectorySeparatorChar != '/') return; // the cases are written with Unix separators
        Assert.Equal(expected, AssetFolder.beside(executableFolder));
    }
}
