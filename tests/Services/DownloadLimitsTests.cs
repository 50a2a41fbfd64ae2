/*
 * Checks how the game's version check copes with a difficult web server, using a real
 * HttpDownloader over loopback sockets. Each test scripts a HostileServer, points versionFileUrl
 * at it, and steps a headless game whose "update" scene starts the download. Results are read from
 * the game's log, which holds the version line, and from the downloader's own recording log, which
 * holds the reason for a stop or refusal. The server's connection counters add what neither log
 * shows: whether connections were made or closed.
 */
using System.Net;
using Pebblonia.Desktop;

namespace Pebblonia.Tests.Services;

/// <summary>
/// Downloads against servers that stall, never finish or send the game elsewhere: one deadline covers the whole
/// download, leaving the scene that asked ends it, and redirects stay on the host that was asked.
/// </summary>
public class DownloadLimitsTests
{
    /// <summary>
    /// Tests compare the whole line, so the trailing space matters: a fetched version would follow
    /// it, and a failed download leaves nothing there.
    /// </summary>
    const string NoVersion = "CurVersion: 1.4 Latest Version: ";

    static HeadlessHost game(IDownloader downloads, string versionFile) => Harness.fixture(s => (s with
    {
        deployment = DeploymentSettings.offline.with(("versionFileUrl", versionFile)),
    }).with<IDownloader>(downloads), "update", "order");

    static IEnumerable<string> versionLines(HeadlessHost host) => host.logLines.Where(l => l.StartsWith("CurVersion: ", StringComparison.Ordinal));

    /// <summary>Runs frames in real time until the version check has logged, failing after a few seconds.</summary>
    static void checkDone(HeadlessHost host)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The game only advances when frames are run, while the download proceeds in real time, so
        // the loop alternates frames with short sleeps. It returns at the first version line.
        while (!versionLines(host).Any())
        {
            if (waited.Elapsed > Wait.longest) Assert.Fail("the version check never ended; the log:\n" + string.Join("\n", host.logLines));
            host.frames();
            Thread.Sleep(10);
        }
    }

    public static TheoryData<string> stalling => new() { "trickle", "endless chunks" };

    [Theory]
    [MemberData(nameof(stalling))]
    public async Task a_body_that_never_finishes_ends_at_the_deadline_as_no_version(string how)
    {
        // Both bodies keep bytes coming, so a limit on silence alone would not be enough. The
        // chunks arrive about every 50 ms, well inside the 300 ms deadline, and only a limit on
        // the whole download ends them.
        await using var server = new HostileServer(how == "trickle" ? HostileServer.trickle(TimeSpan.FromSeconds(1)) : HostileServer.endlessChunks);
        var log = new Log(record: true);
        using var http = new HttpDownloader(TimeSpan.FromMilliseconds(300), log);
        string url = server.url("version.txt");
        var host = game(http, url);

        checkDone(host);

        Assert.Equal([NoVersion], versionLines(host));
        Assert.Equal([$"The download of {url} was stopped: it took longer than 0.3 s."], log.lines);
        // The server lowers its count on its own time, after noticing the close, so the count is
        // polled rather than asserted at once.
        await Wait.until(() => server.openConnections == 0, "the downloader closes the connection");
    }

    [Fact]
    public async Task sixty_visits_to_a_scene_whose_download_stalls_leave_at_most_one_connection_open()
    {
        await using var server = new HostileServer(HostileServer.trickle(TimeSpan.FromSeconds(1)));
        var log = new Log(record: true);
        using var http = new HttpDownloader(log: log);   // the game's own deadline, far longer than this test
        var host = game(http, server.url("version.txt"));

        for (int visit = 1; visit <= 60; visit++)
        {
            if (visit > 1) host.engine.changeScene("update");
            host.frames();
            int connected = visit;
            // Leaving before the server has accepted the connection would test nothing. The
            // accepted count never falls, so visit 3 waits for at least 3.
            await Wait.until(() => server.acceptedConnections >= connected, $"visit {visit}'s download is under way");
            host.engine.changeScene("order");
            host.frames();
        }
        host.engine.changeScene("update");
        host.frames();

        // One open connection is allowed because the scene has just been entered again and its own
        // download may be running.
        await Wait.until(() => server.openConnections <= 1,
            $"the left scenes' downloads close ({server.openConnections} of {server.acceptedConnections} open)");
        Assert.Empty(versionLines(host));
        Assert.Empty(log.lines);   // leaving a scene is no failure
    }

    [Theory]
    [InlineData("127.0.0.2")]
    [InlineData("[::1]")]
    [InlineData("localhost")]
    public async Task a_redirect_to_another_host_is_refused_and_nothing_of_it_is_fetched(string otherHost)
    {
        var otherAddress = otherHost switch { "[::1]" => IPAddress.IPv6Loopback, "localhost" => IPAddress.Loopback, _ => IPAddress.Parse(otherHost) };
        await using var elsewhere = new HostileServer(HostileServer.answers(new() { ["/version.txt"] = ("HTTP/1.1 200 OK", "9.9") }), otherAddress);
        string target = $"http://{otherHost}:{elsewhere.port}/version.txt";
        // The server writes this text ahead of its own headers, so Location can ride along after
        // the status line.
        await using var asked = new HostileServer(HostileServer.answers(new() { ["/version.txt"] = ("HTTP/1.1 302 Found\r\nLocation: " + target, "") }));
        var log = new Log(record: true);
        using var http = new HttpDownloader(TimeSpan.FromSeconds(5), log);
        string url = asked.url("version.txt");
        var host = game(http, url);

        checkDone(host);

        Assert.Equal([NoVersion], versionLines(host));
        // The log names an IPv6 host without brackets, so "[::1]" is expected as "::1".
        Assert.Equal([$"The download of {url} was refused: it was sent on to another host ({otherHost.Trim('[', ']')})."], log.lines);
        Assert.Equal(0, elsewhere.acceptedConnections);
    }

    [Theory]
    [InlineData("/moved.txt")]
    [InlineData("moved.txt")]
    [InlineData("http://127.0.0.1:{port}/moved.txt")]
    public async Task a_redirect_on_the_same_host_is_followed(string location)
    {
        HostileServer? server = null;
        var answers = new Dictionary<string, (string, string)> { ["/moved.txt"] = ("HTTP/1.1 200 OK", "9.9") };
        await using var s = server = new HostileServer(HostileServer.answers(answers));
        // The port is known only once the server listens, so this entry is added afterwards. The
        // server looks paths up per request, so it is in time as long as the game starts later.
        answers["/version.txt"] = ("HTTP/1.1 301 Moved Permanently\r\nLocation: " + location.Replace("{port}", server.port.ToString()), "");
        var log = new Log(record: true);
        using var http = new HttpDownloader(TimeSpan.FromSeconds(5), log);
        var host = game(http, server.url("version.txt"));

        checkDone(host);

        Assert.Equal(["CurVersion: 1.4 Latest Version: 9.9"], versionLines(host));
        Assert.Empty(log.lines);
    }

    [Fact]
    public async Task a_redirect_that_goes_round_in_circles_ends_as_no_version()
    {
        var answers = new Dictionary<string, (string, string)>
        {
            ["/a"] = ("HTTP/1.1 302 Found\r\nLocation: /b", ""),
            ["/b"] = ("HTTP/1.1 302 Found\r\nLocation: /a", ""),
        };
        await using var server = new HostileServer(HostileServer.answers(answers));
        var log = new Log(record: true);
        using var http = new HttpDownloader(TimeSpan.FromSeconds(5), log);
        string url = server.url("a");
        var host = game(http, url);

        checkDone(host);

        Assert.Equal([NoVersion], versionLines(host));
        // Five redirects are followed and the sixth is refused: /a, /b, /a, /b, /a, /b, each
        // answering with another redirect.
        Assert.Equal([$"The download of {url} was refused: it was sent on more than 5 times."], log.lines);
    }
}
