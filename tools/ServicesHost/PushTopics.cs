namespace Pebblonia.ServicesHost;

/// <summary>
/// The push service's topics (README.md, "Push protocol"). The game's client in src/Services keeps its own
/// copy of these names; the push tests run the two against each other.
/// </summary>
public static class PushTopics
{
    public const string root = "pebblonia/";

    /// <summary>A device publishes here to ask for its registration token; the service consumes it.</summary>
    public static string register(string clientId) => root + "register/" + clientId;

    /// <summary>The service answers a registration here, with the token as the payload.</summary>
    public static string token(string clientId) => root + "token/" + clientId;

    /// <summary>Messages for the one device holding that token.</summary>
    public static string to(string token) => root + "to/" + token;

    /// <summary>Messages for every device.</summary>
    public const string everyone = root + "everyone";

    /// <summary>
    /// Client ids go into topic names, so they are limited to letters, digits, '-' and '_' (no wildcards or
    /// separators), 1 to 64 characters.
    /// </summary>
    public static bool isClientId(string? id) =>
        id is { Length: > 0 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
