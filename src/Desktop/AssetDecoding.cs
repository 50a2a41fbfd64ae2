using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// Decodes every shipped picture and sound with the window library's own loaders, as the game will: a file whose
/// header is sound but whose body is damaged passes every header check and fails only here. Every file is named
/// that the game would refuse, could not decode, or decodes only by overlooking damage (a PNG chunk that fails its
/// checksum). The loaders need no window and no audio device, so the check runs on a machine without either.
/// </summary>
static class AssetDecoding
{
    public static List<string> check(string assetsRoot, out int decoded)
    {
        var faults = new List<string>();
        decoded = 0;
        foreach (var (path, name) in AssetWalk.files(assetsRoot, "pictures", faults))
        {
            if (AssetLimits.pictureProblem(path) is { } refused)
            {
                faults.Add($"{name}: the game would refuse the picture: {refused}");
                continue;
            }
            var image = Raylib.LoadImage(path);
            decoded++;
            if (!Raylib.IsImageValid(image))
            {
                faults.Add($"{name}: the picture cannot be decoded");
                continue;
            }
            Raylib.UnloadImage(image);
            if (PngChunks.problem(path) is { } damaged) faults.Add($"{name}: the picture is damaged: {damaged}");
        }
        foreach (var (path, name) in AssetWalk.files(assetsRoot, "sounds", faults))
        {
            if (AssetLimits.soundProblem(path) is { } refused)
            {
                faults.Add($"{name}: the game would refuse the sound: {refused}");
                continue;
            }
            var wave = Raylib.LoadWave(path);
            decoded++;
            if (Raylib.IsWaveValid(wave)) Raylib.UnloadWave(wave);
            else faults.Add($"{name}: the sound cannot be decoded");
        }
        return faults;
    }
}
