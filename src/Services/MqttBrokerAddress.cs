using System.Globalization;

namespace Pebblonia.Services;

/// <summary>
/// The deployment's pushBroker setting: "host:port", with an IPv6 host in brackets ("[::1]:1883"), or several such
/// separated by commas, the nodes of one cluster.
/// </summary>
public static class MqttBrokerAddress
{
    /// <summary>Whether the host is this machine, where a connection without TLS exposes nothing.</summary>
    public static bool isLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));

    /// <summary>One address or several separated by commas; false when any of them is not host:port.</summary>
    public static bool tryParseList(string text, out IReadOnlyList<(string host, int port)> addresses)
    {
        var found = new List<(string, int)>();
        addresses = found;
        foreach (var part in text.Split(','))
        {
            if (!tryParse(part, out var host, out int port)) return false;
            found.Add((host, port));
        }
        return found.Count > 0;
    }

    public static bool tryParse(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        text = text.Trim();
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535) return false;
        string name = text[..colon];
        if (name.StartsWith('[') && name.EndsWith(']')) name = name[1..^1];
        else if (name.Contains(':')) return false;
        if (Uri.CheckHostName(name) == UriHostNameType.Unknown) return false;
        host = name;
        return true;
    }
}
