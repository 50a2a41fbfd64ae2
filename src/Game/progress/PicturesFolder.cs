namespace Pebblonia.Game;

/// <summary>Where "Save as picture" writes; the user's pictures folder unless the host gives another (a test's).</summary>
public sealed record PicturesFolder(string path)
{
    public static PicturesFolder ofUser()
    {
        // Named even when it is not there yet: the page makes it.
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        return new(pictures.Length > 0 ? pictures : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>
    /// A new file for the page's picture, never one already there. The child's name is typed in by the family, so
    /// only its letters, figures, spaces and dashes go into the file name: nothing of it can name another folder.
    /// </summary>
    public string newFile(string childName, DateOnly day)
    {
        var kept = string.Join(' ', new string(childName.Select(c => char.IsLetterOrDigit(c) || c == '-' ? c : ' ').ToArray())
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (kept.Length > 24) kept = kept[..24].TrimEnd();
        string stem = $"Pebblonia English - {(kept.Length > 0 ? kept + " - " : "")}{day:yyyy-MM-dd}";
        string file = Path.Combine(path, stem + ".png");
        for (int n = 2; File.Exists(file); n++) file = Path.Combine(path, $"{stem} ({n}).png");
        return file;
    }
}
