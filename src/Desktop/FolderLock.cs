using System.Runtime.InteropServices;
using Pebblonia.Platform;

namespace Pebblonia.Desktop;

/// <summary>
/// The system's exclusive lock that keeps one game per data folder, held until the game ends and let go by the
/// system even when the game is killed.
/// </summary>
/// <remarks>
/// On Linux and macOS the lock is taken on the folder itself, opened by handle (flock): nothing put in the folder or
/// taken out of it can let a second game in, no file is made for it, and a folder gone read-only still takes it.
/// The folder itself can be deleted or moved under a running game, so a second lock is held beside it, on a file
/// in the user's runtime folder named for the folder's real path (<see cref="RuntimeLock"/>), which nothing done to
/// the data folder takes away; and <see cref="watch"/> looks every second and locks the folder made in its place.
/// On Windows it is "running.lock", opened without sharing: the system refuses to delete
/// it, and so the folder, while the game runs.
/// </remarks>
sealed partial class FolderLock : IDisposable
{
    static readonly TimeSpan lookEvery = TimeSpan.FromSeconds(1);

    readonly string folder;
    readonly object gate = new();
    int handle = -1;   // the folder's, on Linux and macOS
    int runtimeHandle = -1;   // the lock file's beside it, in the runtime folder
    FileStream? file;  // running.lock's, on Windows
    Timer? looking;
    bool ended;

    /// <summary>Another game holds the folder.</summary>
    public bool inUse { get; }

    /// <summary>Why the lock could not be held (a line for the log); the game runs without it.</summary>
    public string? problem { get; }

    FolderLock(string folder, bool inUse, string? problem)
    {
        this.folder = folder;
        this.inUse = inUse;
        this.problem = problem;
    }

    public static FolderLock take(string folder)
    {
        string why;
        int beside = -1;
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                // The lock beside the folder first: a game the folder's deletion let in would make the folder again.
                string? besideProblem = null;
                if (RuntimeLock.fileFor(folder, out besideProblem) is { } besideFile)
                {
                    int besideError = lockFile(besideFile, out beside);
                    if (besideError == wouldBlock) return new FolderLock(folder, true, null);
                    if (besideError != 0) besideProblem = $"{besideFile}: {Marshal.GetPInvokeErrorMessage(besideError)}";
                }
                Directory.CreateDirectory(folder);
                int error = lockFolder(folder, out int handle);
                if (error == 0)
                    return new FolderLock(folder, false, besideProblem is null ? null
                        : $"The lock beside the data folder {folder} cannot be held ({besideProblem}); a second game started while the folder is deleted or moved could run beside this one.")
                    { handle = handle, runtimeHandle = beside };
                if (error == wouldBlock)
                {
                    if (beside >= 0) close(beside);
                    return new FolderLock(folder, true, null);
                }
                // The lock beside it still keeps a second game out, for as long as the folder is not moved.
                return new FolderLock(folder, false, $"The data folder {folder} cannot be locked ({Marshal.GetPInvokeErrorMessage(error)}); the game runs, but a second game could run on the folder with it.")
                { runtimeHandle = beside };
            }
            else
            {
                Directory.CreateDirectory(folder);
                string path = DataFolder.lockFile(folder);
                if (new FileInfo(path).LinkTarget is { } target) why = $"running.lock is a link to {target}, which the game does not follow";
                else
                {
                    // Read access is enough: no sharing keeps every other opening out, and a read-only file still takes it.
                    var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None, bufferSize: 0);
                    return new FolderLock(folder, false, null) { file = file };
                }
            }
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is SharingViolation or LockViolation)
        {
            return new FolderLock(folder, true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        // The lock beside it, when held, still keeps a second game out.
        return new FolderLock(folder, false, $"The data folder {folder} cannot be locked ({why}); the game runs, but a second game could run on the folder with it.")
        { runtimeHandle = beside };
    }

    /// <summary>Looks every second for a folder deleted or moved away under the game, and takes the one made in its place.</summary>
    public void watch(Log log)
    {
        if (handle >= 0) looking = new Timer(_ => lookAgain(log), null, lookEvery, lookEvery);
    }

    void lookAgain(Log log)
    {
        lock (gate)
        {
            if (ended) return;
            bool gone = !Directory.Exists(folder);
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            // Refused while the folder is still the one held here; taken when it is another that nobody holds.
            int error = lockFolder(folder, out int fresh);
            if (error == 0)
            {
                string happened = whatBecameOf(handle) is { } movedTo
                    ? $"was moved to {movedTo} while the game ran; the game made a new one in its place"
                    : OperatingSystem.IsLinux() ? "was deleted while the game ran; the game made it again"
                    : "was deleted or moved away while the game ran; the game made a new one in its place";
                close(handle);
                handle = fresh;
                log.line($"The data folder {folder} {happened} and holds it.");
            }
            else if (gone && error == wouldBlock)
                log.line($"The data folder {folder} was deleted while the game ran, and another game has taken the new one: both run on it.");
        }
    }

    /// <summary>
    /// Where the folder held by <paramref name="folderHandle"/> is now, when it was moved; null when it was deleted,
    /// or where the system does not say (Linux says through /proc; elsewhere the line covers both).
    /// </summary>
    static string? whatBecameOf(int folderHandle)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            string? now = new FileInfo($"/proc/self/fd/{folderHandle}").LinkTarget;
            return now is null || now.EndsWith(" (deleted)", StringComparison.Ordinal) ? null : now;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        looking?.Dispose();
        lock (gate)
        {
            ended = true;
            if (handle >= 0) close(handle);
            handle = -1;
            if (runtimeHandle >= 0) close(runtimeHandle);
            runtimeHandle = -1;
            file?.Dispose();
        }
    }

    /// <summary>0 with the folder opened and locked, or the system's error number.</summary>
    static int lockFolder(string folder, out int handle)
    {
        handle = open(folder, ReadOnly | closeOnExec);
        if (handle < 0) return Marshal.GetLastPInvokeError();
        if (flock(handle, Exclusive | NoWait) == 0) return 0;
        int error = Marshal.GetLastPInvokeError();
        close(handle);
        handle = -1;
        return error;
    }

    /// <summary>The same on the lock file beside the folder, made for the purpose (this user's alone) when it is not there; never through a link.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static int lockFile(string path, out int handle)
    {
        handle = -1;
        try
        {
            if (new FileInfo(path).LinkTarget is not null) return tooManyLinks;
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite };
            if (!File.Exists(path)) new FileStream(path, create).Dispose();
        }
        catch (IOException) when (File.Exists(path)) { }   // another game made it meanwhile
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return AccessDenied; }
        return lockFolder(path, out handle);
    }

    static int tooManyLinks => OperatingSystem.IsMacOS() ? 62 : 40;
    const int AccessDenied = 13;

    const int ReadOnly = 0;
    // Not handed on to the programs the game starts (the link opener, notify-send), which would hold the lock after it ends.
    static int closeOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    const int Exclusive = 2, NoWait = 4;
    static int wouldBlock => OperatingSystem.IsMacOS() ? 35 : 11;
    const int SharingViolation = 32, LockViolation = 33;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
