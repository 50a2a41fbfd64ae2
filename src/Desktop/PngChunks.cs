using System.Buffers.Binary;

namespace Pebblonia.Desktop;

/// <summary>
/// The chunks of a PNG file, each checked against its checksum: the window library's decoder overlooks a wrong
/// one, so a file damaged on the way decodes there but is refused by other programs and is no file to ship.
/// </summary>
static class PngChunks
{
    static readonly uint[] table = makeTable();

    /// <summary>Null when every chunk up to IEND is whole and sound; otherwise what is wrong.</summary>
    public static string? problem(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);   // a picture the game's limits let through is small
        int at = 8;
        while (at + 12 <= bytes.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            if (length > int.MaxValue || at + 12L + length > bytes.Length) return "a chunk runs past the end of the file";
            var typeAndData = bytes.AsSpan(at + 4, 4 + (int)length);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            if (crc(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + (int)length)))
                return $"its {type} chunk fails its checksum";
            if (type == "IEND") return null;
            at += 12 + (int)length;
        }
        return "it ends before its IEND chunk";
    }

    static uint crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    static uint[] makeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
