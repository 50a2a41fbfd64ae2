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

    /// <summary>
    /// What a folder of assets can hold besides its pictures and sounds: links out of it and round in a loop, a pipe,
    /// an empty picture, one damaged only in a checksum the decoder overlooks, a WAV in a format the game cannot
    /// play. Each is named; no link out or round is followed, and nothing is waited on.
    /// </summary>
    [Fact]
    public void every_file_that_is_no_picture_or_sound_the_game_plays_is_named_and_no_link_out_or_round_is_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        string pictures = Directory.CreateDirectory(Path.Combine(folder, "pictures")).FullName;
        string sounds = Directory.CreateDirectory(Path.Combine(folder, "sounds")).FullName;
        var apple = shipped("pictures/apple.png");
        File.WriteAllBytes(Path.Combine(pictures, "apple.png"), apple);
        Directory.CreateSymbolicLink(Path.Combine(pictures, "up"), "/");
        Directory.CreateSymbolicLink(Path.Combine(pictures, "loop"), ".");
        File.CreateSymbolicLink(Path.Combine(pictures, "same apple.png"), "apple.png");
        File.CreateSymbolicLink(Path.Combine(pictures, "through up.png"), "up/etc/hostname");
        File.CreateSymbolicLink(Path.Combine(pictures, "zero.png"), "/dev/zero");
        HostileFiles.fifo(Path.Combine(pictures, "pipe.png"));
        File.WriteAllBytes(Path.Combine(pictures, "blank.png"), []);
        var checksum = (byte[])apple.Clone();
        checksum[29] ^= 0xFF;   // the last byte of the header chunk's checksum; every pixel is as it was
        File.WriteAllBytes(Path.Combine(pictures, "checksum.png"), checksum);
        File.WriteAllBytes(Path.Combine(sounds, "apple.wav"), shipped("sounds/apple.wav"));
        var mpeg = shipped("sounds/apple.wav");
        mpeg[20] = 85;   // the format tag: MPEG layer 3 inside a WAV
        mpeg[21] = 0;
        File.WriteAllBytes(Path.Combine(sounds, "mpeg.wav"), mpeg);

        var faults = HostileFiles.within(() => AssetDecoding.check(folder, out _));
        Assert.Equal([
            "pictures/blank.png: it is empty, or not a plain file",
            "pictures/checksum.png: the picture is damaged: its IHDR chunk fails its checksum",
            "pictures/loop: it is a link to a folder, which the check does not follow",
            "pictures/pipe.png: it is empty, or not a plain file",
            "pictures/through up.png: it is a link out of the assets (to up/etc/hostname), which the check does not follow",
            "pictures/up: it is a link to a folder, which the check does not follow",
            "pictures/zero.png: it is a link out of the assets (to /dev/zero), which the check does not follow",
            "sounds/mpeg.wav: the game would refuse the sound: its sound is in WAV format 85, which the game cannot play",
        ], faults.Order(StringComparer.Ordinal));
        AssetDecoding.check(folder, out int decoded);
        Assert.Equal(4, decoded);   // the apple twice (once by its link), the damaged checksum, the sound
    }
}
