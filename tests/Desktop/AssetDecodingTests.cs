/*
 * Runs AssetDecoding.check over the repository's assets, where nothing may fail, and over a
 * temporary folder mixing good files with damaged ones, where just the damaged ones must be named.
 * Both tests also compare the count it gives out, so a skipped file shows.
 */
using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

public sealed class AssetDecodingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests never share this folder.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-decode-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static byte[] shipped(string file) => File.ReadAllBytes(Path.Combine(Repo.assets, file));

    [Fact]
    public void every_shipped_picture_and_sound_decodes()
    {
        var faults = AssetDecoding.check(Repo.assets, out int decoded);
        Assert.Empty(faults);
        // An empty fault list could also come from a check that found no files, so the count must
        // match too.
        Assert.Equal(Directory.GetFiles(Path.Combine(Repo.assets, "pictures"), "*", SearchOption.AllDirectories).Length
            + Directory.GetFiles(Path.Combine(Repo.assets, "sounds"), "*", SearchOption.AllDirectories).Length, decoded);
    }

    /// <summary>Damaged copies whose headers pass every check the game makes before it decodes them.</summary>
    [Fact]
    public void a_damaged_picture_or_sound_behind_a_sound_header_is_named()
    {
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        Directory.CreateDirectory(Path.Combine(folder, "sounds"));
        var apple = shipped("pictures/apple.png");
        File.WriteAllBytes(Path.Combine(folder, "pictures", "apple.png"), apple);
        File.WriteAllBytes(Path.Combine(folder, "pictures", "cut.png"), apple[..(apple.Length / 3)]);
        File.WriteAllBytes(Path.Combine(folder, "sounds", "apple.wav"), shipped("sounds/apple.wav"));
        var odd = HostileFiles.wavHeader(1000);
        odd[22] = 0;   // no channels
        File.WriteAllBytes(Path.Combine(folder, "sounds", "odd.wav"), odd);
        var noise = new byte[4096];
        // The fixed seed repeats the same bytes on each run.
        new Random(7).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(folder, "sounds", "noise.ogg"), [.. "OggS"u8, .. noise]);
        File.WriteAllBytes(Path.Combine(folder, "sounds", "noise.mp3"), [.. "ID3"u8, .. noise]);

        var faults = AssetDecoding.check(folder, out int decoded);
        // Two pictures and four sounds: the four that fail are counted too.
        Assert.Equal(6, decoded);
        // The comparison is ordered: pictures before sounds, then by name, with neither apple file
        // listed.
        Assert.Equal([
            "pictures/cut.png: the picture cannot be decoded",
            "sounds/noise.mp3: the sound cannot be decoded",
            "sounds/noise.ogg: the sound cannot be decoded",
            "sounds/odd.wav: the sound cannot be decoded",
        ], faults);
    }
}
