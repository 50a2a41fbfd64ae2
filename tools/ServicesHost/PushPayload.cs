using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pebblonia.ServicesHost;

/// <summary>
/// What the push service says on the wire, all UTF-8 JSON. A message: <c>{"from": "...", "data": {"key": "value", ...}}</c>,
/// where "from" may be empty and may hold any characters and "data" is optional and holds text values only. A
/// registration: <c>{"password": "..."}</c>, 32 to 128 letters, digits, '-' or '_'. Its answer: <c>{"login": "device-..."}</c>.
/// </summary>
public static class PushPayload
{
    public static byte[] encodeRegistration(string password) => Encoding.UTF8.GetBytes(new JsonObject { ["password"] = password }.ToJsonString());

    public static byte[] encodeAnswer(string login) => Encoding.UTF8.GetBytes(new JsonObject { ["login"] = login }.ToJsonString());

    /// <summary>Reads a registration; false for anything else, or for a password too short or long to be a device's.</summary>
    public static bool tryDecodeRegistration(ReadOnlySequence<byte> payload, out string password)
    {
        password = onlyText(payload, "password") ?? "";
        return password.Length is >= 32 and <= 128 && password.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
    }

    public static bool tryDecodeAnswer(ReadOnlySequence<byte> payload, out string login)
    {
        login = onlyText(payload, "login") ?? "";
        return PushTopics.isLogin(login);
    }

    // The one text field of an object, or null.
    static string? onlyText(ReadOnlySequence<byte> payload, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A message; <paramref name="id"/>, when given, names it so a device that gets it twice (delivered again after
    /// a broker restart) shows it once.
    /// </summary>
    public static byte[] encode(string from, IReadOnlyDictionary<string, string>? data = null, string? id = null)
    {
        var fields = new JsonObject();
        foreach (var (k, v) in data ?? new Dictionary<string, string>()) fields[k] = v;
        var message = new JsonObject { ["from"] = from, ["data"] = fields };
        if (id is not null) message["id"] = id;
        return Encoding.UTF8.GetBytes(message.ToJsonString());
    }

    /// <summary>A fresh message id: 16 random bytes as hex.</summary>
    public static string newId() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    /// <summary>A message id: 1 to 64 letters, digits, '-' or '_'.</summary>
    public static bool isId(string text) => text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Reads a payload; false for anything that is not a well-formed message.</summary>
    public static bool tryDecode(ReadOnlySequence<byte> payload, out string from, out IReadOnlyDictionary<string, string> data)
    {
        from = "";
        data = new Dictionary<string, string>();
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("from", out var f) || f.ValueKind != JsonValueKind.String) return false;
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("data", out var d))
            {
                if (d.ValueKind != JsonValueKind.Object) return false;
                foreach (var p in d.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) return false;
                    read[p.Name] = p.Value.GetString()!;
                }
            }
            if (root.TryGetProperty("id", out var id) && (id.ValueKind != JsonValueKind.String || !isId(id.GetString()!))) return false;
            from = f.GetString()!;
            data = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
