using System.Text;
using System.Text.RegularExpressions;

namespace Pebblonia.Platform;

/// <summary>
/// Which links may leave the game, and the form in which they leave: the link parsed and written out again in its
/// normal absolute form, so the system gets exactly what the game checked. Web links may not carry user information
/// ("https://good.example@other.example/"); a mail link carries one address and at most a subject and a body
/// (no attachments, no further recipients or headers). Spaces and control characters are refused outright.
/// </summary>
public static partial class Links
{
    /// <summary>The link to hand on, or null with the log line that says why it was refused.</summary>
    public static string? normalise(string url, out string refusal)
    {
        refusal = "";
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c))
                return refuse("A link that holds a space or a control character was not opened.", out refusal);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return refuse("A link that is not a web or mail address was not opened.", out refusal);
        switch (uri.Scheme)
        {
            case "https" or "http":
                if (uri.UserInfo.Length > 0)
                    return refuse("A web link that carries user information was not opened.", out refusal);
                if (uri.Host.Length == 0) return refuse("A web link without a host was not opened.", out refusal);
                return uri.AbsoluteUri;
            case "mailto":
                return mail(url["mailto:".Length..], out refusal);
            default:
                return refuse("A link that is not a web or mail address was not opened.", out refusal);
        }
    }

    static string? mail(string rest, out string refusal)
    {
        const string notPlain = "A mail link that is not one address with at most a subject and a body was not opened.";
        refusal = "";
        int q = rest.IndexOf('?');
        string address = Uri.UnescapeDataString(q < 0 ? rest : rest[..q]);
        if (!Address().IsMatch(address)) return refuse(notPlain, out refusal);
        string? subject = null, body = null;
        if (q >= 0)
        {
            foreach (var pair in rest[(q + 1)..].Split('&'))
            {
                int eq = pair.IndexOf('=');
                if (eq < 0) return refuse(notPlain, out refusal);
                string value = Uri.UnescapeDataString(pair[(eq + 1)..]);
                switch (pair[..eq].ToLowerInvariant())
                {
                    // A line break in the subject would start a header of its own; the body may have lines.
                    case "subject" when subject is null && !value.Any(char.IsControl): subject = value; break;
                    case "body" when body is null && !value.Any(c => char.IsControl(c) && c is not ('\r' or '\n' or '\t')): body = value; break;
                    default: return refuse(notPlain, out refusal);
                }
            }
        }
        var link = new StringBuilder("mailto:").Append(address);
        if (subject is not null) link.Append("?subject=").Append(Uri.EscapeDataString(subject));
        if (body is not null) link.Append(subject is null ? "?body=" : "&body=").Append(Uri.EscapeDataString(body));
        return link.ToString();
    }

    static string? refuse(string why, out string refusal)
    {
        refusal = why;
        return null;
    }

    /// <summary>One plain address: a local part without quotes or escapes, and a host name of dotted labels.</summary>
    [GeneratedRegex(@"^[A-Za-z0-9.!#$&'*+/=^_`{|}~-]+@[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?)+$")]
    private static partial Regex Address();
}
