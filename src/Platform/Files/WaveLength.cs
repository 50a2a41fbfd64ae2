namespace Pebblonia.Platform;

/// <summary>How long a WAV clip plays, read from its header alone: the data chunk's size over the format's byte rate.</summary>
public static class WaveLength
{
    /// <summary>Seconds of sound in the file; 0 when it is missing or not a PCM WAV file this can read.</summary>
    public static double seconds(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            using var r = new BinaryReader(file);
            if (file.Length < 12 || r.ReadUInt32() != 0x46464952 /* RIFF */) return 0;
            r.ReadUInt32();
            if (r.ReadUInt32() != 0x45564157 /* WAVE */) return 0;
            uint byteRate = 0;
            while (file.Position + 8 <= file.Length)
            {
                uint id = r.ReadUInt32(), size = r.ReadUInt32();
                long next = file.Position + size + (size & 1);
                if (id == 0x20746D66 /* "fmt " */ && size >= 12)
                {
                    r.ReadUInt32();   // format and channels
                    r.ReadUInt32();   // sample rate
                    byteRate = r.ReadUInt32();
                }
                else if (id == 0x61746164 /* data */)
                    return byteRate == 0 ? 0 : Math.Min(size, file.Length - file.Position) / (double)byteRate;
                file.Position = next;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
