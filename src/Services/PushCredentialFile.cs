using System.Text.Json;

namespace Pebblonia.Services;

/// <summary>
/// Where the game keeps its own push login between runs: a small file in its data folder that only its user may read
/// (0600 on Unix). Without a path it keeps the login for this run only.
/// </summary>
public sealed class PushCredentialFile(string? path)
{
    PushCredentials? held;

    public const string FileName = "push-login.json";

    /// <summary>The login kept so far, or null when there is none or the file cannot be read.</summary>
    public PushCredentials? load()
    {
        if (held is not null || path is null) return held;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("login", out var login) && login.ValueKind == JsonValueKind.String && MqttPushProtocol.isLogin(login.GetString())
                && root.TryGetProperty("password", out var password) && password.ValueKind == JsonValueKind.String && password.GetString()!.Length > 0)
                held = new PushCredentials(login.GetString()!, password.GetString()!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // No login kept, or one that cannot be read: the device registers again.
        }
        return held;
    }

    /// <summary>Keeps a new login; written whole to a file beside it first, so a crash never leaves half a file.</summary>
    public void save(PushCredentials credentials)
    {
        held = credentials;
        if (path is null) return;
        string temporary = path + ".new";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(temporary, options))
            using (var json = new Utf8JsonWriter(file))
            {
                json.WriteStartObject();
                json.WriteString("login", credentials.login);
                json.WriteString("password", credentials.password);
                json.WriteEndObject();
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept for this run; the next one registers again.
        }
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
