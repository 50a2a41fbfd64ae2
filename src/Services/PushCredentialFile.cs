using System.Text.Json;
using Pebblonia.Platform;

namespace Pebblonia.Services;

/// <summary>
/// Where the game keeps its own push login between runs: a small file in its data folder that only its user may read
/// (0600 on Unix). Without a path it keeps the login for this run only.
/// </summary>
/// <remarks>
/// It is read as the settings are: a plain file of a few hundred bytes, never a pipe or a device, and a link is
/// followed only to another file in the same folder. A new login is written to a fresh file of the game's own, made
/// private as it is created and never opened through a link, which then takes the login file's name.
/// </remarks>
public sealed class PushCredentialFile(string? path, Log? log = null)
{
    PushCredentials? held;

    /// <summary>A login and a password with their quotes; a file of this size is none.</summary>
    public const int MaxFileBytes = 4096;

    /// <summary>Links followed in a row, within the folder, before the file is taken for none.</summary>
    const int MaxLinks = 8;

    /// <summary>The login kept so far, or null when there is none or the file cannot be read.</summary>
    public PushCredentials? load()
    {
        if (held is not null || path is null) return held;
        try
        {
            string file = followWithinFolder(path);
            using var doc = JsonDocument.Parse(BoundedFile.read(file, MaxFileBytes));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("login", out var login) && login.ValueKind == JsonValueKind.String && MqttPushProtocol.isLogin(login.GetString())
                && root.TryGetProperty("password", out var password) && password.ValueKind == JsonValueKind.String && password.GetString()!.Length > 0)
            {
                held = new PushCredentials(login.GetString()!, password.GetString()!);
                makePrivate(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // No login kept, or one that cannot be read: the device registers again.
        }
        return held;
    }

    /// <summary>
    /// The file a link at <paramref name="name"/> leads to, when every link on the way stays in the folder; an
    /// <see cref="IOException"/> when one leads out of it (to a device, another user's file) or round in a loop.
    /// </summary>
    static string followWithinFolder(string name)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(name))!;
        string at = Path.GetFullPath(name);
        for (int hop = 0; new FileInfo(at).LinkTarget is { } target; hop++)
        {
            if (hop == MaxLinks) throw new IOException("its links go round in a loop");
            at = Path.GetFullPath(target, folder);
            if (!string.Equals(Path.GetDirectoryName(at), folder, StringComparison.Ordinal))
                throw new IOException("it is a link out of the data folder, which the game does not follow");
        }
        return at;
    }

    /// <summary>A login file that others may read, as one an older game or a copied profile left, is closed to them.</summary>
    void makePrivate(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                    | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        var mode = File.GetUnixFileMode(file);
        if ((mode & others) == 0) return;
        File.SetUnixFileMode(file, mode & ~others);
        log?.line($"The push login file {file} could be read by other users; it is now this user's alone.");
    }

    /// <summary>Keeps a new login; written whole to a fresh file beside it first, so a crash never leaves half a file.</summary>
    public void save(PushCredentials credentials)
    {
        held = credentials;
        if (path is null) return;
        // A name of this write's own, created new: a file or a link left under it by anyone else is never written through.
        string temporary = $"{path}.{Guid.NewGuid():N}.new";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(temporary, options))
            using (var json = new Utf8JsonWriter(file))
            {
                json.WriteStartObject();
                json.WriteString("login", credentials.login);
                json.WriteString("password", credentials.password);
                json.WriteEndObject();
            }
            // A folder under the login's name would refuse it on every start, and every start would register anew.
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null && SetAside.move(path) is { } aside)
                log?.line($"A folder had the push login's name; it is moved to {Path.GetFileName(aside)} and the login kept in its place.");
            // The rename replaces whatever has the name and never writes through it; a link goes first, as a link to
            // a folder would stop the rename.
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            File.Move(temporary, path, overwrite: true);
            temporary = "";
            removeLeftovers(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept for this run; the next one registers again.
        }
        finally
        {
            if (temporary.Length > 0)
                try { File.Delete(temporary); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Temporary files a write cut off by a kill left behind, each holding a password (an older game's ".new" maybe
    /// readable by others); one younger than a minute may belong to a write under way. A link is removed, never followed.
    /// </summary>
    static void removeLeftovers(string path)
    {
        try
        {
            var old = DateTime.UtcNow.AddMinutes(-1);
            foreach (var f in Directory.EnumerateFiles(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileName(path) + ".*new"))
                if (File.GetLastWriteTimeUtc(f) < old || new FileInfo(f).LinkTarget is not null) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Drops the login, as when the service refuses it.</summary>
    public void forget()
    {
        held = null;
        if (path is null) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale file is refused again next run and replaced.
        }
    }
}
