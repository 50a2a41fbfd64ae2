namespace Pebblonia.Desktop;

/// <summary>
/// The plain files under one of the assets' folders, in name order, for a check that must see every shipped file
/// once and nothing else. A link to a folder is never followed (it could lead out of the assets, or round to a
/// folder already seen); a link to a file only to one inside the assets; anything else in the way (a pipe, a
/// device, a folder that cannot be read, a link out) is a fault named by its place in the assets.
/// </summary>
static class AssetWalk
{
    const int MaxLinks = 8;

    /// <summary>Each file as (the path to read, its name in the assets).</summary>
    public static List<(string path, string name)> files(string assetsRoot, string folder, List<string> faults)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsRoot));
        var found = new List<(string, string)>();
        string start = Path.Combine(root, folder);
        if (Directory.Exists(start) && new DirectoryInfo(start).LinkTarget is null) walk(root, start, found, faults);
        else if (Directory.Exists(start)) faults.Add($"{folder}: it is a link to a folder, which the check does not follow");
        found.Sort((a, b) => StringComparer.Ordinal.Compare(a.Item2, b.Item2));
        return found;
    }

    static void walk(string root, string folder, List<(string, string)> found, List<string> faults)
    {
        FileSystemInfo[] entries;
        try { entries = new DirectoryInfo(folder).GetFileSystemInfos(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add($"{name(root, folder)}: the folder cannot be read ({e.Message})");
            return;
        }
        Array.Sort(entries, (a, b) => StringComparer.Ordinal.Compare(a.Name, b.Name));
        foreach (var entry in entries)
        {
            string here = name(root, entry.FullName);
            if (entry.LinkTarget is null && entry is DirectoryInfo)
            {
                walk(root, entry.FullName, found, faults);
                continue;
            }
            if (entry is DirectoryInfo)
            {
                faults.Add($"{here}: it is a link to a folder, which the check does not follow");
                continue;
            }
            if (follow(root, entry.FullName, out string? problem) is not { } target) faults.Add($"{here}: {problem}");
            else if (new FileInfo(target).Length == 0) faults.Add($"{here}: it is empty, or not a plain file");
            else found.Add((target, here));
        }
    }

    /// <summary>Where a file's links lead, when every step stays inside the assets and through no linked folder.</summary>
    static string? follow(string root, string path, out string? problem)
    {
        problem = null;
        try
        {
            for (int hop = 0; hop <= MaxLinks; hop++)
            {
                var file = new FileInfo(path);
                if (file.LinkTarget is not { } target)
                {
                    if (file.Exists) return path;
                    problem = Directory.Exists(path) ? "it is a link to a folder, which the check does not follow" : "it is a link to nothing";
                    return null;
                }
                path = Path.GetFullPath(target, Path.GetDirectoryName(path)!);
                if (!inside(root, path))
                {
                    problem = $"it is a link out of the assets (to {target}), which the check does not follow";
                    return null;
                }
            }
            problem = "its links go round in a loop";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
        }
        return null;
    }

    /// <summary>Under the root by name, and through no folder that is a link (which could lead anywhere).</summary>
    static bool inside(string root, string path)
    {
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        for (string? at = Path.GetDirectoryName(path); at is not null && at.Length > root.Length; at = Path.GetDirectoryName(at))
            if (new DirectoryInfo(at).LinkTarget is not null) return false;
        return true;
    }

    static string name(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
