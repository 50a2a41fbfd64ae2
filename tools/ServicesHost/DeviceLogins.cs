using System.Security.Cryptography;
using System.Text;

namespace Pebblonia.ServicesHost;

/// <summary>
/// Device logins that nothing stores: a device's login is "device-" and the first 16 bytes, as hex, of HMAC-SHA256
/// over its password under a key only the service and the broker hold (tools/mosquitto/pebblonia_logins.c computes
/// the same). Any broker with the key checks any login, so registering writes nothing, a crash loses nothing and a
/// login nobody uses costs nothing. A new key withdraws every login at once.
/// </summary>
public sealed class DeviceLogins
{
    public const int KeyBytes = 32;
    static readonly byte[] context = Encoding.ASCII.GetBytes("pebblonia device login\n");

    readonly byte[] key;

    public DeviceLogins(byte[] key)
    {
        if (key.Length != KeyBytes) throw new ArgumentException($"a device login key is {KeyBytes} bytes", nameof(key));
        this.key = key.ToArray();
    }

    public static DeviceLogins fresh() => new(RandomNumberGenerator.GetBytes(KeyBytes));

    /// <summary>
    /// The key from its file: 64 hex digits, as tools/mosquitto/README.md makes it. The file is the broker's and the
    /// service's secret, so one that others may read is refused.
    /// </summary>
    public static DeviceLogins fromFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null) throw new IOException($"the key file {path} is not a regular file");
        if (!OperatingSystem.IsWindows() && (info.UnixFileMode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.GroupWrite)) != 0)
            throw new IOException($"the key file {path} may be read by others (chmod 600 it)");
        if (info.Length > 256) throw new IOException($"the key file {path} does not hold 64 hex digits");
        string text = File.ReadAllText(path).Trim();
        if (text.Length != 2 * KeyBytes || !text.All(char.IsAsciiHexDigit)) throw new IOException($"the key file {path} does not hold 64 hex digits");
        return new DeviceLogins(Convert.FromHexString(text));
    }

    /// <summary>Writes a new key file, readable by this user only, for a broker and its token service.</summary>
    public static void writeNewKeyFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new StreamWriter(path, Encoding.ASCII, options);
        file.Write(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(KeyBytes)) + "\n");
    }

    public string loginFor(string password)
    {
        byte[] given = Encoding.UTF8.GetBytes(password);
        byte[] text = new byte[context.Length + given.Length];
        context.CopyTo(text, 0);
        given.CopyTo(text, context.Length);
        byte[] mac = HMACSHA256.HashData(key, text);
        CryptographicOperations.ZeroMemory(text);
        return "device-" + Convert.ToHexStringLower(mac.AsSpan(0, 16));
    }

    public bool isLoginOf(string login, string? password) =>
        password is not null && PushTopics.isLogin(login)
        && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(loginFor(password)), Encoding.ASCII.GetBytes(login));
}
