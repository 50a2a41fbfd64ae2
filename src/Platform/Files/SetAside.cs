namespace Pebblonia.Platform;

/// <summary>
/// Moves a data file the game cannot use out of its way under a name of its own time
/// (<c>settings.json.20270104T050102123Z.bad</c>), so that one damaged file never overwrites the copy of another; only
/// the newest few copies of a name are kept.
/// </summary>
public static class SetAside
{
    /// <summary>Copies kept of one file; an older one goes when a newer is set aside.</summary>
    public const int Kept = 3;

    const string Suffix = ".bad";

    /// <summary>The name the file now has, or null when it could not be moved (it is then left where it is).</summary>
    public static string? move(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string aside = $"{path}.{stamp}{(n == 0 ? "" : "_" + n)}{Suffix}";
            try
            {
                // Never over another copy: a second file set aside in the same millisecond takes the next number.
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                pruneOlder(path);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    /// <summary>The copies of one file set aside so far, oldest first (their names sort by time).</summary>
    public static string[] copiesOf(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var found = Directory.GetFileSystemEntries(folder, Path.GetFileName(path) + ".*" + Suffix);
        Array.Sort(found, StringComparer.Ordinal);
        return found;
    }

    /// <summary>Only plain files are removed: a folder set aside may hold what someone put there, and stays.</summary>
    static void pruneOlder(string path)
    {
        try
        {
            var copies = copiesOf(path).Where(File.Exists).ToArray();
            for (int i = 0; i < copies.Length - Kept; i++) File.Delete(copies[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
