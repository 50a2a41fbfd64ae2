using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Pebblonia.Desktop;

/// <summary>
/// Where the lock beside the data folder's own lives on Linux and macOS: a file in the user's runtime folder, named
/// for the data folder's real path. Deleting or moving the data folder cannot take it away, so a game started in
/// the second before the first has made its folder again still finds the folder in use.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
static partial class RuntimeLock
{
    const string Folder = "pebblonia-english";

    /// <summary>The lock file for <paramref name="dataFolder"/>, or null with why when the user has no folder for it.</summary>
    public static string? fileFor(string dataFolder, out string? problem)
    {
        problem = null;
        string? runtime = runtimeFolder(out problem);
        if (runtime is null) return null;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(realPath(dataFolder)));
        return Path.Combine(runtime, Convert.ToHexStringLower(hash.AsSpan(0, 16)) + ".lock");
    }

    /// <summary>
    /// $XDG_RUNTIME_DIR (the user's own, emptied at logout) or, without one, a folder of this user's own in the
    /// temporary folder ($TMPDIR on macOS is the user's already). A folder others could write to is not used.
    /// </summary>
    static string? runtimeFolder(out string? problem)
    {
        problem = null;
        string? xdg = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string parent = xdg is { Length: > 0 } && Path.IsPathRooted(xdg) && Directory.Exists(xdg) ? xdg : Path.GetTempPath();
        string folder = Path.Combine(parent, parent == xdg || OperatingSystem.IsMacOS() ? Folder : $"{Folder}-{geteuid()}");
        const UnixFileMode own = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            Directory.CreateDirectory(folder, own);
            if (new DirectoryInfo(folder).LinkTarget is not null) problem = $"{folder} is a link";
            else if (File.GetUnixFileMode(folder) != own) problem = $"{folder} is open to other users";
            else return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return null;
    }

    /// <summary>The folder's path with every link resolved; for a folder not there (yet), its parent's and its name.</summary>
    public static string realPath(string folder)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (resolve(full) is { } real) return real;
        string? parent = Path.GetDirectoryName(full);
        return parent is not null && resolve(parent) is { } realParent ? Path.Combine(realParent, Path.GetFileName(full)) : full;
    }

    static string? resolve(string path)
    {
        IntPtr resolved = realpath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(resolved); }
        finally { free(resolved); }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr realpath(string path, IntPtr resolved);

    [LibraryImport("libc")]
    private static partial void free(IntPtr pointer);

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
