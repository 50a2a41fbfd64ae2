using System.Security.Cryptography;
using System.Text;

namespace Pebblonia.ServicesHost;

/// <summary>
/// The push service's topics, client ids and logins (README.md, "Push protocol"). The game's client in src/Services
/// keeps its own copy of these names; the push tests run the two against each other.
/// </summary>
public static class PushTopics
{
    public const string Root = "pebblonia/";

    /// <summary>Every client id starts so and no login does, so a client id chosen freely never equals a login.</summary>
    public const string ClientIdPrefix = "pebblonia-";

    /// <summary>A registration asks here for a device login, with the password the device picked; only the service hears it.</summary>
    public static string register(string clientId) => Root + "register/" + clientId;

    /// <summary>The service answers a registration here, with the login it made.</summary>
    public static string registered(string clientId) => Root + "registered/" + clientId;

    /// <summary>Messages for the one device with that login; the login is the token a sender addresses it by.</summary>
    public static string to(string login) => Root + "to/" + login;

    /// <summary>Messages for every device.</summary>
    public const string Everyone = Root + "everyone";

    /// <summary>
    /// The client id a device connects with under its own login, worked out from its password as the game's client
    /// does (src/Services/PushRegistration.cs): nobody without the password can learn it.
    /// </summary>
    public static string deviceClientId(string devicePassword) =>
        ClientIdPrefix + "device-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("pebblonia device client id\n" + devicePassword)).AsSpan(0, 16));

    /// <summary>A new device login: "device-" and 32 random hex digits.</summary>
    public static string newLogin() => "device-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static bool isLogin(string? text) =>
        text is { Length: 39 } && text.StartsWith("device-", StringComparison.Ordinal) && text[7..].All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// Client ids go into topic names, so they are limited to letters, digits, '-' and '_' (no wildcards or
    /// separators), up to 64 characters, and start with <see cref="clientIdPrefix"/>.
    /// </summary>
    public static bool isClientId(string? id) =>
        id is { Length: > 0 and <= 64 } && id.StartsWith(ClientIdPrefix, StringComparison.Ordinal) && id.Length > ClientIdPrefix.Length
        && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
