using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pebblonia.ServicesHost;

/// <summary>
/// A push message on the wire: UTF-8 JSON <c>{"from": "...", "data": {"key": "value", ...}}</c>. "from" may be empty
/// and may hold any characters; "data" is optional and holds text values only.
/// </summary>
public static class PushPayload
{
    public static byte[] encode(string from, IReadOnlyDictionary<string, string>? data = null)
    {
        var fields = new JsonObject();
        foreach (var (k, v) in data ?? new Dictionary<string, string>()) fields[k] = v;
        var message = new JsonObject { ["from"] = from, ["data"] = fields };
        return Encoding.UTF8.GetBytes(message.ToJsonString());
    }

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
