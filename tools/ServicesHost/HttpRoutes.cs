using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.WebUtilities;

namespace Pebblonia.ServicesHost;

/// <summary>What the HTTP side serves. A new route goes in <see cref="map"/>, with its handler beside the others.</summary>
static class HttpRoutes
{
    public const int BigFileSize = 100 * 1024;
    const int SlowestAnswerMs = 60_000;

    static readonly byte[] bigFile = makeBigFile();

    static readonly Dictionary<string, (string title, string text)> pages = new(StringComparer.Ordinal)
    {
        ["store"] = ("Pebblonia English in the store", "This is where the store page would be. Thank you for playing!"),
        ["developer"] = ("More games from the makers", "This is where the developer's other games would be listed."),
        ["maker"] = ("The makers of Pebblonia English", "Hello from the people who make Pebblonia English."),
    };

    public static void map(IEndpointRouteBuilder routes, LocalServices services)
    {
        routes.MapGet("/version.txt", context => services.versionStatus == StatusCodes.Status200OK
            ? text(context, services.versionText)
            : status(context, services.versionStatus));
        routes.MapGet("/status/{code:int}", (HttpContext context, int code) => status(context, code is >= 200 and <= 599 ? code : 400));
        routes.MapGet("/big.txt", context => bytes(context, bigFile, "text/plain; charset=utf-8"));
        routes.MapGet("/slow.txt", slow);
        routes.MapGet("/pages/{name}", (HttpContext context, string name) => page(context, name));
        routes.MapGet("/ads/catalogue.json", context => bytes(context, Encoding.UTF8.GetBytes(AdCatalogue), "application/json; charset=utf-8"));
    }

    /// <summary>
    /// The ad server's house advertisements: the same shape as the catalogue that ships with the game, with other
    /// creatives, so a run against this host shows that the served catalogue is the one in use.
    /// </summary>
    const string AdCatalogue = """
        {
          "banner": [
            { "picture": "pictures/butterfly.png", "title": "New: the garden words in Pebblonia English!", "link": { "setting": "appStorePageUrl" } }
          ],
          "interstitial": [
            { "picture": "pictures/train.png", "title": "All aboard the transport words in Pebblonia English!", "link": { "setting": "appStorePageUrl" } }
          ],
          "rewarded": [
            { "picture": "pictures/star.png", "title": "Watch and earn a star for your menu!", "link": { "setting": "makerSiteUrl" } }
          ]
        }
        """;

    static Task text(HttpContext context, string body) => bytes(context, Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8");

    /// <summary>An error answer whose body is the status in words, such as "not found" for 404.</summary>
    static Task status(HttpContext context, int code)
    {
        context.Response.StatusCode = code;
        return text(context, ReasonPhrases.GetReasonPhrase(code).ToLowerInvariant());
    }

    static async Task slow(HttpContext context)
    {
        int ms = int.TryParse(context.Request.Query["ms"], out var asked) ? Math.Clamp(asked, 0, SlowestAnswerMs) : 1000;
        try
        {
            await Task.Delay(ms, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            return;   // the client gave up first
        }
        await text(context, "slow");
    }

    static Task page(HttpContext context, string name)
    {
        if (!pages.TryGetValue(name, out var p)) return status(context, StatusCodes.Status404NotFound);
        string html = $"<!doctype html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>{p.title}</title></head>\n"
            + $"<body style=\"font-family: sans-serif; text-align: center; margin-top: 3em\"><h1>{p.title}</h1><p>{p.text}</p></body></html>\n";
        return bytes(context, Encoding.UTF8.GetBytes(html), "text/html; charset=utf-8");
    }

    static Task bytes(HttpContext context, byte[] body, string contentType)
    {
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body).AsTask();
    }

    // Numbered lines of 64 bytes each, so a cut-off copy shows where it stopped.
    static byte[] makeBigFile()
    {
        var b = new StringBuilder(BigFileSize);
        for (int line = 0; b.Length < BigFileSize; line++) b.Append($"{line:D5} Pebblonia English: a long file for size limits.".PadRight(63, '.')).Append('\n');
        return Encoding.ASCII.GetBytes(b.ToString(0, BigFileSize));
    }
}
