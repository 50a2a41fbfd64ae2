/*
 * Writes small picture, sound and scene files into a temporary folder and checks that the asset
 * limits accept or refuse them, and in what words. Most cases call AssetLimits directly, whose
 * problem methods return null for an accepted file and a reason otherwise; others meet the limits
 * through the desktop's picture decoder, the scene loader and the scene checker. The bytes come
 * from HostileFiles or from the WAV builders here, and the shipped assets go through the same
 * checks.
 */
namespace Pebblonia.Tests.Platform;

/// <summary>The game's own files get sane caps, checked before anything is decoded or allocated.</summary>
public sealed class AssetLimitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case writes into a
    /// folder of its own, which Dispose removes with all it holds.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-assets-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only the signature and header chunk are written, with no pixel data, so an accepted size was
    /// judged from the header alone. The name carries the size, and a test can find the file by it:
    /// 60000 by 60000 is p60000x60000.png.
    /// </summary>
    string png(uint width, uint height)
    {
        string path = Path.Combine(folder, $"p{width}x{height}.png");
        File.WriteAllBytes(path, HostileFiles.pngHeader(width, height));
        return path;
    }

    /// <summary>
    /// The file holds 1000 bytes of samples whatever the header claims, so a claim above 1000 is a
    /// false one.
    /// </summary>
    string wav(uint claimed)
    {
        string path = Path.Combine(folder, $"s{claimed}.wav");
        File.WriteAllBytes(path, HostileFiles.wavHeader(claimed));
        return path;
    }

    /// <summary>
    /// The limit includes 4096 itself and holds for each side alone: 4097 by 16 is refused though
    /// it has few pixels, and so is a side of zero.
    /// </summary>
    [Theory]
    [InlineData(4096u, 4096u, true)]
    [InlineData(4097u, 16u, false)]
    [InlineData(16u, 100_000u, false)]
    [InlineData(0u, 16u, false)]
    public void a_picture_may_have_at_most_4096_pixels_a_side(uint width, uint height, bool accepted)
    {
        var problem = AssetLimits.pictureProblem(png(width, height));
        Assert.Equal(accepted, problem is null);
        if (!accepted) Assert.Contains($"{width}x{height}", problem);
    }

    [Fact]
    public void the_desktop_refuses_an_oversized_picture_before_decoding_it()
    {
        png(60_000, 60_000);
        var log = new Log(record: true);
        var image = Pebblonia.Desktop.PictureDecoder.load(folder, "p60000x60000.png", log);
        // A refusal shows as an image of width 0 and one log line, not as an exception.
        Assert.Equal(0, image.Width);
        Assert.Equal(["Picture p60000x60000.png was refused: it is 60000x60000 pixels; a picture may have at most 4096 a side."], log.lines);
    }

    /// <summary>
    /// 4,000,000,000 fits the header's unsigned 32-bit field but is above int.MaxValue; read as a
    /// signed number it would be negative and could slip under a comparison with the file's length.
    /// </summary>
    [Theory]
    [InlineData(1000u, true)]
    [InlineData(1001u, false)]
    [InlineData(4_000_000_000u, false)]
    public void a_sound_whose_header_promises_more_than_its_file_holds_is_refused(uint claimed, bool accepted)
    {
        var problem = AssetLimits.soundProblem(wav(claimed));
        Assert.Equal(accepted, problem is null);
        if (!accepted) Assert.Contains($"promises {claimed} bytes", problem);
    }

    // A sound the game's decoder would play as silence, or a pipe it would wait on, is refused before it is opened.
    [Theory]
    [InlineData("format 85", "its sound is in WAV format 85, which the game cannot play")]
    [InlineData("extensible, MPEG inside", "its sound is in WAV format 85, which the game cannot play")]
    [InlineData("extensible, whole numbers inside", null)]
    [InlineData("a pipe", "it is empty, or not a plain file")]
    [InlineData("a pipe named .ogg", "it is empty, or not a plain file")]
    public void a_sound_in_a_format_the_game_cannot_play_or_no_plain_file_is_refused(string what, string? problem)
    {
        // The pipe is tried under both sound extensions, since a reader may choose its way of
        // opening a file by the name.
        string path = Path.Combine(folder, what.EndsWith(".ogg") ? "s.ogg" : "s.wav");
        if (what.StartsWith("a pipe")) HostileFiles.fifo(path);
        else if (what == "format 85") File.WriteAllBytes(path, withFormat(85));
        else File.WriteAllBytes(path, extensible(what.Contains("MPEG") ? (ushort)85 : (ushort)1));
        // Reading a pipe that nothing writes to would block, so the check runs under the
        // ten-second limit of within, and a wait becomes a failure.
        Assert.Equal(problem, HostileFiles.within(() => AssetLimits.soundProblem(path)));
    }

    static byte[] withFormat(ushort tag)
    {
        var bytes = HostileFiles.wavHeader(1000);
        // The format tag is at byte 20, after 12 bytes of RIFF, size and WAVE and 8 of chunk name
        // and length. Nothing else changes, so the tag is the only ground for refusal.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), tag);
        return bytes;
    }

    /// <summary>The same sound with an extensible format chunk, whose sub-format names the kind of its samples.</summary>
    static byte[] extensible(ushort inside)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        // The RIFF size counts what follows it: 4 for WAVE, 8 + 40 for the format chunk, 8 for the
        // head of the data chunk and 1000 of samples.
        w.Write("RIFF"u8); w.Write(60u + 1000u); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(40u); w.Write((ushort)0xFFFE); w.Write((ushort)1); w.Write(22050u); w.Write(44100u); w.Write((ushort)2); w.Write((ushort)16);
        // The extension is 22 bytes long: 2 + 4 + 2 + 14. With the 16 common bytes and the 2 that
        // hold this length, it fills the 40 the chunk declares.
        w.Write((ushort)22); w.Write((ushort)16); w.Write(4u); w.Write(inside); w.Write(new byte[14]);
        w.Write("data"u8); w.Write(1000u); w.Write(new byte[1000]);
        w.Flush();
        return m.ToArray();
    }

    [Fact]
    public void every_shipped_picture_and_sound_is_within_the_limits()
    {
        // A new asset is covered as soon as it lies in the folder, at any depth.
        foreach (var p in Directory.GetFiles(Path.Combine(Repo.assets, "pictures"), "*", SearchOption.AllDirectories))
            Assert.True(AssetLimits.pictureProblem(p) is null, $"{p}: {AssetLimits.pictureProblem(p)}");
        foreach (var s in Directory.GetFiles(Path.Combine(Repo.assets, "sounds"), "*", SearchOption.AllDirectories))
            Assert.True(AssetLimits.soundProblem(s) is null, $"{s}: {AssetLimits.soundProblem(s)}");
    }

    [Fact]
    public void a_scene_file_of_more_than_a_few_megabytes_is_refused()
    {
        // The JSON is complete and may be followed by spaces, so only the length, 15 characters
        // over the limit, can cause the refusal.
        File.WriteAllText(Path.Combine(folder, "big.json"), "{ \"nodes\": [] }" + new string(' ', SceneLoader.MaxFileBytes));
        var e = Assert.Throws<SceneFileException>(() => new SceneLoader(GameKinds.create(), Repo.assets, folder).inspect("big", 0));
        Assert.Contains("more than the", e.Message);
        Assert.StartsWith("big.json", e.Message);
    }

    [Fact]
    public void checking_scenes_names_each_picture_and_sound_the_game_would_refuse()
    {
        // The temporary folder gets the layout of an assets folder, because the scene names its
        // picture and sound by paths relative to it.
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        Directory.CreateDirectory(Path.Combine(folder, "sounds"));
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.Move(png(5000, 10), Path.Combine(folder, "pictures", "wide.png"));
        File.Move(wav(4_000_000_000), Path.Combine(folder, "sounds", "lie.wav"));
        File.WriteAllText(Path.Combine(folder, "scenes", "level.json"), """
            { "nodes": [ { "name": "a", "picture": { "image": "pictures/wide.png", "size": [1, 1] }, "sounds": [ { "clip": "sounds/lie.wav" } ] } ] }
            """);
        // Both faults sit on one node and both must be listed, so the checker may not stop at the
        // first.
        var faults = SceneChecker.check(folder, new SceneList(["level"], "level"), GameKinds.create());
        Assert.Contains("level: a: picture pictures/wide.png would be refused: it is 5000x10 pixels; a picture may have at most 4096 a side", faults);
        Assert.Contains("level: a: sound sounds/lie.wav would be refused: its header promises 4000000000 bytes of sound, but the file holds 1000", faults);
    }
}
