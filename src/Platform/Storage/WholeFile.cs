namespace Pebblonia.Platform;

/// <summary>
/// Writes a data file whole: into a temporary file of its own beside it, flushed to the disk, then moved over the old
/// one, so a crash or a second writer never leaves half a file under the name.
/// </summary>
public static class WholeFile
{
    /// <summary>Puts <paramref name="content"/> under <paramref name="path"/>, making its folder when there is none.</summary>
    public static void write(string path, MemoryStream content)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // A temporary file of this write's own: two writes never share one, so neither can half-replace the other's.
        string? temp = Path.Combine(folder, $"{Path.GetFileName(path)}.{Guid.NewGuid():N}.new");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                content.WriteTo(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        finally
        {
            if (temp is not null)
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Temporary files that a write cut off by a kill or a power cut left behind.</summary>
    public static void removeLeftovers(string path)
    {
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(folder)) return;
            var old = DateTime.UtcNow.AddMinutes(-1);   // a younger one may belong to a write under way
            foreach (var f in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*new"))
                if (File.GetLastWriteTimeUtc(f) < old) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
