using System.Buffers.Binary;

namespace Pebblonia.Tests.Game;

/// <summary>
/// Every shipped sound is a short, mono, levelled clip, so a regenerated voice or a dropped-in file that is stereo,
/// clipping, quiet, long or trails silence (which delays the sparkle and the next word) is caught before it ships.
/// How loud the speech itself is, clip against clip, tools/measure-voice.py holds (CI runs it).
/// </summary>
public sealed class ShippedClipsTests
{
    /// <summary>The longest instruction, said at a young child's pace, lasts about 4 s.</summary>
    const double LongestSeconds = 4.5;

    readonly record struct Clip(string name, int channels, int bits, double seconds, double peakDb, double tailSeconds);

    static Clip read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int channels = 0, bits = 0, rate = 0;
        ReadOnlySpan<byte> data = default;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = bytes.AsSpan(at + 8, Math.Min(size, bytes.Length - at - 8));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id == "data") data = body;
            at += 8 + size + (size & 1);
        }
        Assert.True(bits == 16 && rate > 0, $"{Path.GetFileName(path)} is not 16-bit PCM");

        int frames = data.Length / 2 / channels;
        int peak = 0, lastLoud = -1;
        int floor = (int)(32768 * Math.Pow(10, -60 / 20.0));
        for (int i = 0; i < frames * channels; i++)
        {
            int v = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]));
            peak = Math.Max(peak, v);
            if (v > floor) lastLoud = i / channels;
        }
        return new Clip(Path.GetFileName(path), channels, bits, frames / (double)rate,
            20 * Math.Log10(Math.Max(peak, 1) / 32768.0), (frames - 1 - lastLoud) / (double)rate);
    }

    [Fact]
    public void every_clip_is_mono_short_levelled_with_headroom_and_ends_where_its_sound_ends()
    {
        var clips = Directory.GetFiles(Path.Combine(Repo.assets, "sounds"), "*.wav").Select(read).ToList();
        Assert.NotEmpty(clips);
        Assert.All(clips, c =>
        {
            Assert.True(c.channels == 1, $"{c.name} has {c.channels} channels");
            Assert.True(c.seconds < LongestSeconds, $"{c.name} lasts {c.seconds:0.00} s");
            Assert.True(c.peakDb is > -20 and < -1, $"{c.name} peaks at {c.peakDb:0.0} dBFS, not between -20 and -1");
            Assert.True(c.tailSeconds < 0.05, $"{c.name} trails {c.tailSeconds:0.00} s of silence");
        });
    }
}
