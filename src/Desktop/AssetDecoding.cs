using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// Decodes every shipped picture and sound with the window library's own loaders, as the game will: a file whose
/// header is sound but whose body is damaged passes every header check and fails only here. The loaders need no
/// window and no audio device, so the check runs on a machine without either.
/// </summary>
static class AssetDecoding
{
    public static List<string> check(string assetsRoot, out int decoded)
    {
        var faults = new List<string>();
        decoded = 0;
        foreach (var path in files(assetsRoot, "pictures"))
        {
            // A picture over the limits is refused before decoding; the scene check names it where a scene shows it.
            if (AssetLimits.pictureProblem(path) is not null) continue;
            var image = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
            else faults.Add($"{relative(assetsRoot, path)}: the picture cannot be decoded");
            decoded++;
        }
        foreach (var path in files(assetsRoot, "sounds"))
        {
            if (AssetLimits.soundProblem(path) is not null) continue;
            var wave = Raylib.LoadWave(path);
            if (Raylib.IsWaveValid(wave)) Raylib.UnloadWave(wave);
            else faults.Add($"{relative(assetsRoot, path)}: the sound cannot be decoded");
            decoded++;
        }
        return faults;
    }

    static string[] files(string assetsRoot, string folder)
    {
        string at = Path.Combine(assetsRoot, folder);
        if (!Directory.Exists(at)) return [];
        var found = Directory.GetFiles(at, "*", SearchOption.AllDirectories);
        Array.Sort(found, StringComparer.Ordinal);
        return found;
    }

    static string relative(string assetsRoot, string path) => Path.GetRelativePath(assetsRoot, path).Replace('\\', '/');
}
