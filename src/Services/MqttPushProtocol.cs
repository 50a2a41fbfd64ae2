using System.Buffers;
using System.Text.Json;
using Pebblonia.Platform;

namespace Pebblonia.Services;

/// <summary>
/// The push service's topics and message format, as tools/ServicesHost/README.md describes them: a device asks on
/// its register topic, gets its token on its token topic, and hears messages on its token's topic and everyone's.
/// </summary>
static class MqttPushProtocol
{
    const string root = "pebblonia/";
    public const string everyone = root + "everyone";

    public static string register(string clientId) => root + "register/" + clientId;
    public static string token(string clientId) => root + "token/" + clientId;
    public static string to(string token) => root + "to/" + token;

    /// <summary>A token goes into a topic name, so it must be one topic level: no separators, wildcards or control characters.</summary>
    public static bool isToken(string text) =>
        text.Length is > 0 and <= 256 && !text.Any(c => c is '/' or '+' or '#' || char.IsControl(c));

    /// <summary>Reads <c>{"from": "...", "data": {"key": "value"}}</c>; false for anything else.</summary>
    public static bool tryRead(ReadOnlySequence<byte> payload, out PushMessage message)
    {
        message = new PushMessage("", new Dictionary<string, string>());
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
            message = new PushMessage(from.GetString()!, data);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
