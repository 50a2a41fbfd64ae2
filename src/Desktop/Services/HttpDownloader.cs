using System.Text;
using Pebblonia.Platform;

namespace Pebblonia.Desktop;

/// <summary>
/// Text downloads over the .NET HTTP client, on the thread pool. A download fails (and so reads as empty text) on a
/// network error, an HTTP error status, a time-out, an address that is not http or https, or a body over the cap.
/// </summary>
sealed class HttpDownloader : IDownloader, IDisposable
{
    /// <summary>A version file is a few bytes; anything near this is not one, and must not fill memory.</summary>
    public const int MaxBytes = 64 * 1024;

    readonly HttpClient client;

    public HttpDownloader(TimeSpan? timeout = null)
    {
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
            MaxResponseContentBufferSize = MaxBytes,
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("PebbloniaEnglish/1.0");
    }

    public Download startDownload(string url)
    {
        var download = new Download();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            download.fail("not an http or https address");
            return download;
        }
        _ = System.Threading.Tasks.Task.Run(() => fetch(uri, download));
        return download;
    }

    async System.Threading.Tasks.Task fetch(Uri uri, Download download)
    {
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) { download.fail($"HTTP {(int)response.StatusCode}"); return; }
            if (response.Content.Headers.ContentLength > MaxBytes) { download.fail("too large"); return; }
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new byte[MaxBytes + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = await body.ReadAsync(buffer.AsMemory(read)).ConfigureAwait(false)) > 0) read += n;
            if (read > MaxBytes) { download.fail("too large"); return; }
            download.complete(encodingOf(response).GetString(buffer, 0, read));
        }
        catch (Exception e)
        {
            // Whatever went wrong (network, time-out, a broken body), the download ends and reads as empty text.
            download.fail(e.GetType().Name);
        }
    }

    static Encoding encodingOf(HttpResponseMessage response)
    {
        string? charset = response.Content.Headers.ContentType?.CharSet?.Trim('"');
        if (charset is null) return new UTF8Encoding(false);
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return new UTF8Encoding(false); }
    }

    public void Dispose() => client.Dispose();
}
