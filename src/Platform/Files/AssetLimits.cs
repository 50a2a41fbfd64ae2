using System.Buffers.Binary;

namespace Pebblonia.Platform;

/// <summary>
/// Sane caps on the game's own pictures and sounds, checked from their headers before a decoder gives them any
/// memory: a picture of at most <see cref="MaxPictureSide"/> pixels a side, and a WAV sound that holds all the data
/// its header promises (a small file claiming gigabytes would otherwise have them allocated).
/// </summary>
public static class AssetLimits
{
    public const int MaxPictureSide = 4096;

    static ReadOnlySpan<byte> pngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when the picture may be decoded; otherwise why not.</summary>
    public static string? pictureProblem(string path)
    {
        Span<byte> head = stackalloc byte[24];
        if (!readHead(path, head, out string? problem)) return problem;
        // A PNG opens with its signature and then its header chunk: length, "IHDR", width and height (big-endian).
        if (!head[..8].SequenceEqual(pngSignature) || !head[12..16].SequenceEqual("IHDR"u8)) return "it is not a PNG picture";
        uint width = BinaryPrimitives.ReadUInt32BigEndian(head[16..]), height = BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
        if (width == 0 || height == 0 || width > MaxPictureSide || height > MaxPictureSide)
            return $"it is {width}x{height} pixels; a picture may have at most {MaxPictureSide} a side";
        return null;
    }

    /// <summary>
    /// The WAV formats the game's decoder plays: whole-number and floating-point samples, A-law and μ-law, and the two
    /// ADPCM kinds. Another (MPEG inside a WAV, tag 85, say) decodes to silence, or not at all.
    /// </summary>
    static readonly ushort[] playableWavFormats = [1, 2, 3, 6, 7, 0x11];
    const ushort ExtensibleWavFormat = 0xFFFE;

    /// <summary>Null when the sound may be decoded; otherwise why not. Only WAV files carry a size and a format to check.</summary>
    public static string? soundProblem(string path)
    {
        if (notPlain(path)) return "it is empty, or not a plain file";
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = stream.Length;
            Span<byte> chunk = stackalloc byte[12];
            if (stream.ReadAtLeast(chunk, 12, throwOnEndOfStream: false) < 12 || !chunk[..4].SequenceEqual("RIFF"u8) || !chunk[8..12].SequenceEqual("WAVE"u8))
                return "it is not a WAV sound";
            // Chunks follow one another: an id and a little-endian size, padded to an even length.
            long at = 12;
            int format = -1;
            Span<byte> fmt = stackalloc byte[26];
            while (at + 8 <= length)
            {
                stream.Position = at;
                if (stream.ReadAtLeast(chunk[..8], 8, throwOnEndOfStream: false) < 8) break;
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..8]);
                if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
                {
                    int read = stream.ReadAtLeast(fmt, fmt.Length, throwOnEndOfStream: false);
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                    // An extensible format names its own kind at the start of its sub-format.
                    if (format == ExtensibleWavFormat) format = size >= 26 && read >= 26 ? BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]) : -1;
                }
                if (chunk[..4].SequenceEqual("data"u8))
                {
                    if (format < 0) return "its sound comes before any format the game can read";
                    if (Array.IndexOf(playableWavFormats, (ushort)format) < 0) return $"its sound is in WAV format {format}, which the game cannot play";
                    return size <= length - at - 8 ? null : $"its header promises {size} bytes of sound, but the file holds {length - at - 8}";
                }
                at += 8 + size + (size & 1);
            }
            return "it holds no sound data";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message})";
        }
    }

    /// <summary>A pipe or a device reports no size, and opening a pipe waits for a writer: such a file is never opened.</summary>
    static bool notPlain(string path)
    {
        try { return File.Exists(path) && new FileInfo(path).Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }   // the read that follows says why
    }

    static bool readHead(string path, Span<byte> head, out string? problem)
    {
        problem = null;
        try
        {
            if (notPlain(path))
            {
                problem = "it is empty, or not a plain file";
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length) return true;
            problem = "it is too short to be a picture";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
        }
        return false;
    }
}
