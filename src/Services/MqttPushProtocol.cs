using System.Buffers;
using System.Text.Json;
using Pebblonia.Platform;

namespace Pebblonia.Services;

/// <summary>
/// The push service's topics and message formats, as tools/ServicesHost/README.md describes them: a registration
/// asks on its register topic and hears its login on its registered topic (<see cref="PushRegistration"/>); a device
/// under its own login hears messages on its login's topic and everyone's.
/// </summary>
static class MqttPushProtocol
{
    const string Root = "pebblonia/";
    public const string Everyone = Root + "everyone";

    public static string register(string clientId) => Root + "register/" + clientId;
    public static string registered(string clientId) => Root + "registered/" + clientId;
    public static string to(string login) => Root + "to/" + login;

    /// <summary>
    /// A login goes into a topic name and a client id, so it is one plain topic level: 1 to 64 letters, digits, '-'
    /// or '_'; it never starts like a client id.
    /// </summary>
    public static bool isLogin(string? text) =>
        text is { Length: > 0 and <= 64 } && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
        && !text.StartsWith(PushRegistration.ClientIdPrefix, StringComparison.Ordinal);

    static bool isId(string? text) => text is { Length: > 0 and <= 64 } && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>What a registration says: <c>{"password": "..."}</c>, the password the device picked for its login.</summary>
    public static byte[] registration(string password)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("password", password);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads the service's answer <c>{"login": "..."}</c>; false for anything else.</summary>
    public static bool tryReadAnswer(ReadOnlySequence<byte> payload, out string login)
    {
        login = "";
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("login", out var l) || l.ValueKind != JsonValueKind.String) return false;
            if (!isLogin(l.GetString())) return false;
            login = l.GetString()!;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Reads <c>{"from": "...", "data": {"key": "value"}}</c>; false for anything else.</summary>
    public static bool tryRead(ReadOnlySequence<byte> payload, out PushMessage message) => tryRead(payload, out message, out _);

    /// <summary>
    /// The same, with the message's id when it has one (<c>"id": "..."</c>, 1 to 64 letters, digits, '-' or '_'): a
    /// message delivered again after a broker restart has the same id.
    /// </summary>
    public static bool tryRead(ReadOnlySequence<byte> payload, out PushMessage message, out string? id)
    {
        message = new PushMessage("", new Dictionary<string, string>());
        id = null;
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("from", out var from) || from.ValueKind != JsonValueKind.String) return false;
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("data", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object) return false;
                foreach (var field in fields.EnumerateObject())
                {
                    if (field.Value.ValueKind != JsonValueKind.String) return false;
                    data[field.Name] = field.Value.GetString()!;
                }
            }
            if (root.TryGetProperty("id", out var given))
            {
                if (given.ValueKind != JsonValueKind.String || !isId(given.GetString())) return false;
                id = given.GetString();
            }
            message = new PushMessage(from.GetString()!, data);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
