namespace Pebblonia.Platform;

/// <summary>
/// Reads a whole data file (settings, deployment, a scene) that is a plain file of a sane size. A folder, a pipe or a
/// device under the file's name is refused without being opened, so the game never waits on one; so is a file larger
/// than the cap.
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes; an <see cref="IOException"/> that says why when it is no plain file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] read(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        // Pipes, sockets and devices report no size, and opening a pipe waits for a writer: a file that reports
        // nothing is never opened. An empty plain file holds nothing to read either.
        long length = new FileInfo(path).Length;
        if (length == 0) throw new IOException("it is empty, or not a plain file");
        if (length > maxBytes) throw new IOException($"it holds {length} bytes, more than the {maxBytes} a file of its kind may");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        // Measured again once open (the name may have been given to a newer file meanwhile), and read to its end but
        // never past one byte over the cap, so a file that grows while it is read is refused too.
        var content = new MemoryStream((int)Math.Min(stream.CanSeek ? stream.Length : 0, maxBytes));
        var chunk = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        int n;
        while (content.Length <= maxBytes && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - content.Length))) > 0) content.Write(chunk, 0, n);
        if (content.Length > maxBytes) throw new IOException($"it holds more than the {maxBytes} bytes a file of its kind may");
        return content.ToArray();
    }

    /// <summary>The same as text (UTF-8; a byte order mark is dropped).</summary>
    public static string readText(string path, int maxBytes)
    {
        var bytes = read(path, maxBytes);
        return new System.Text.UTF8Encoding(false).GetString(withoutBom(bytes));
    }

    public static ReadOnlySpan<byte> withoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;
}
