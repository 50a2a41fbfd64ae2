using System.Net;
using System.Net.Sockets;
using System.Text;
using Pebblonia.Platform;

namespace Pebblonia.Services;

/// <summary>
/// Text downloads over the .NET HTTP client, on the thread pool. A download fails (and so reads as empty text) on a
/// network error, an HTTP error status, an address that is not http or https, a body over the cap, a redirect to
/// another host, or when its deadline passes: one deadline for the whole download, body included. A download whose
/// scene has ended is cancelled and its connection closed.
/// </summary>
sealed class HttpDownloader : IDownloader, IDisposable
{
    /// <summary>A version file is a few bytes; anything near this is not one, and must not fill memory.</summary>
    public const int MaxBytes = 64 * 1024;

    public const int MaxRedirects = 5;

    public static readonly TimeSpan defaultDeadline = TimeSpan.FromSeconds(30);

    /// <summary>The download's own cancellation, handed to the connection attempt made for it.</summary>
    static readonly HttpRequestOptionsKey<CancellationToken> cancelKey = new("pebblonia.download");

    readonly HttpClient client;
    readonly TimeSpan deadline;
    readonly Log? log;

    /// <param name="deadline">How long one download may take from start to its last byte.</param>
    /// <param name="log">Where a download stopped by its deadline or a refused redirect is reported.</param>
    public HttpDownloader(TimeSpan? deadline = null, Log? log = null)
    {
        this.deadline = deadline ?? defaultDeadline;
        this.log = log;
        client = new HttpClient(new SocketsHttpHandler
        {
            // Redirects are followed here, so that each one can be checked.
            AllowAutoRedirect = false,
            // A body cut short is not read on to keep the connection: the connection closes at once.
            MaxResponseDrainSize = 0,
            // No connection is kept for later: a download is rare, and a connection opened for a download that was
            // cancelled meanwhile would otherwise stay open in the pool, one per visit to the scene.
            PooledConnectionLifetime = TimeSpan.Zero,
            ConnectCallback = connect,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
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
        _ = Task.Run(() => fetch(uri, download));
        return download;
    }

    async Task fetch(Uri asked, Download download)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(download.cancellation);
        limit.CancelAfter(deadline);
        try
        {
            var uri = asked;
            for (int hops = 0; ; hops++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Options.Set(cancelKey, limit.Token);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                if (isRedirect(response.StatusCode) && response.Headers.Location is { } location)
                {
                    var next = new Uri(uri, location);
                    if (!sameHost(asked, next)) { refuse(asked, download, $"it was sent on to another host ({next.IdnHost})"); return; }
                    if (hops == MaxRedirects) { refuse(asked, download, $"it was sent on more than {MaxRedirects} times"); return; }
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode) { download.fail($"HTTP {(int)response.StatusCode}"); return; }
                if (response.Content.Headers.ContentLength > MaxBytes) { download.fail("too large"); return; }
                string? body = await readCapped(response, limit.Token).ConfigureAwait(false);
                if (body is null) download.fail("too large");
                else download.complete(body);
                return;
            }
        }
        catch (OperationCanceledException) when (download.cancellation.IsCancellationRequested)
        {
            download.fail("cancelled");   // nobody waits for it any more, so nothing is said
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            refuse(asked, download, $"it took longer than {deadline.TotalSeconds:0.###} s", "stopped");
        }
        catch (Exception e)
        {
            // Whatever else went wrong (network, a broken body), the download ends and reads as empty text.
            download.fail(e.GetType().Name);
        }
    }

    /// <summary>
    /// Opens a connection that ends with the download it was opened for: the HTTP client would otherwise finish a
    /// connection attempt whose download was cancelled, for the pool.
    /// </summary>
    static async ValueTask<Stream> connect(SocketsHttpConnectionContext context, CancellationToken poolToken)
    {
        context.InitialRequestMessage.Options.TryGetValue(cancelKey, out var downloadToken);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(poolToken, downloadToken);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, either.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    static async Task<string?> readCapped(HttpResponseMessage response, CancellationToken cancel)
    {
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MaxBytes + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = await body.ReadAsync(buffer.AsMemory(read), cancel).ConfigureAwait(false)) > 0) read += n;
        return read > MaxBytes ? null : encodingOf(response).GetString(buffer, 0, read);
    }

    void refuse(Uri asked, Download download, string why, string what = "refused")
    {
        log?.line($"The download of {asked.AbsoluteUri} was {what}: {why}.");
        download.fail(why);
    }

    static bool isRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
        or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The same host and port; an http address may move to https on the same host.</summary>
    static bool sameHost(Uri asked, Uri next) =>
        string.Equals(asked.IdnHost, next.IdnHost, StringComparison.OrdinalIgnoreCase)
        && ((next.Scheme == asked.Scheme && next.Port == asked.Port) || (asked.Scheme == "http" && next.Scheme == "https" && next.IsDefaultPort));

    static Encoding encodingOf(HttpResponseMessage response)
    {
        string? charset = response.Content.Headers.ContentType?.CharSet?.Trim('"');
        if (charset is null) return new UTF8Encoding(false);
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return new UTF8Encoding(false); }
    }

    public void Dispose() => client.Dispose();
}
