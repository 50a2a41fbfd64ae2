/*
 * Runs the game's version check headlessly against a local HTTP server and looks at the notice,
 * its text and the "CurVersion: " log line. Each test first sets what the server publishes or
 * picks a URL, then builds a game, then runs frames until the check has finished. Most tests use a
 * small fixture scene; the one that measures the drawn text uses the shipped setup and its "main"
 * scene. The downloads are real, so waiting loops pair frames with short sleeps.
 */
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>The version check against a real HTTP server on loopback, through the real downloader.</summary>
public sealed class UpdateCheckTests : IAsyncLifetime
{
    const string Notice = "Latest Version  {0}  is avialable Update your App Now";
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body; xUnit also makes a new
    /// instance for each test, so a published text or status never carries over to the next.
    /// </summary>
    LocalServices services = null!;
    readonly Pebblonia.Services.HttpDownloader http = new(TimeSpan.FromSeconds(5));

    public async Task InitializeAsync() => services = await LocalServices.start(HostOptions.ephemeral);

    public async Task DisposeAsync()
    {
        http.Dispose();
        await services.DisposeAsync();
    }

    /// <summary>
    /// Starts from the offline settings and adds just the two addresses the check and its button
    /// need. Without a downloader of its own, a test gets the shared five-second one.
    /// </summary>
    HostedGame game(string versionFile, IDownloader? downloads = null) => new(Harness.fixture(s => (s with
    {
        deployment = DeploymentSettings.offline.with(("versionFileUrl", versionFile), ("appStorePageUrl", "https://store.example/app")),
    }).with<IDownloader>(downloads ?? http), "update", "order"));

    sealed class HostedGame(HeadlessHost host)
    {
        public HeadlessHost host { get; } = host;
        public bool noticeShown => host.node("notice").activeSelf;
        public string noticeText => host.node("notice/text").firstAttached<TextLabel>()!.text;
        /// <summary>
        /// Filtered afresh on each read, so the polling loop notices a line logged since the last
        /// round.
        /// </summary>
        public IEnumerable<string> versionLines => host.logLines.Where(l => l.StartsWith("CurVersion: ", StringComparison.Ordinal));

        /// <summary>Runs frames in real time until the check has logged, or gives up after a few seconds.</summary>
        public HostedGame checkDone()
        {
            // The sleep gives the download real time to progress between frames; 500 rounds of 10
            // ms make at least five seconds. Running out does not throw, so the caller's
            // assertions must catch a check that never logged.
            for (int i = 0; i < 500 && !versionLines.Any(); i++) { host.frames(); Thread.Sleep(10); }
            return this;
        }
    }

    string versionFile => new Uri(services.httpBase, "version.txt").AbsoluteUri;

    [Theory]
    [InlineData("1.4", false)]
    [InlineData("1.4\n", true)]
    [InlineData("1.3", true)]
    [InlineData("1.5", true)]
    [InlineData("1.4-RC", true)]
    public void the_notice_shows_exactly_when_the_published_text_differs(string published, bool shown)
    {
        services.versionText = published;
        var g = game(versionFile);
        g.host.frames();
        Assert.False(g.noticeShown);     // hidden while the download runs
        g.checkDone();
        Assert.Equal(shown, g.noticeShown);
        // The comparison uses the raw text but the notice a trimmed one: "1.4" plus a newline
        // counts as different from 1.4, yet is displayed as 1.4. The log line keeps the newline,
        // written as a backslash and n.
        Assert.Equal(string.Format(Notice, published.Trim()), g.noticeText);
        Assert.Equal(["CurVersion: 1.4 Latest Version: " + published.Replace("\n", "\\n")], g.versionLines);
    }

    /// <summary>The font's widest letter among those it draws.</summary>
    static readonly char Widest = (char)FontLetters.codepoints().Where(c => c != 0x2014).MaxBy(c => Pebblonia.Tests.Text.DrawnText.font.advanceOf((char)c));

    /// <summary>
    /// Expected is the first line that is not blank, trimmed, and cut to MaxLetters with an
    /// ellipsis when longer. The row of widest letters strains the layout most, since a cut by
    /// letter count does not bound the width by itself.
    /// </summary>
    public static TheoryData<string, string> Published => new()
    {
        { "1.5\nWhat is new:\n- more words\n- more games", "1.5" },
        { "  \t2.0 \r\n\r\nnotes", "2.0" },
        { "\n \n2.1\n", "2.1" },
        { new string('9', 300), new string('9', UpdateCheck.MaxLetters) + "…" },
        { new string(Widest, 80), new string(Widest, UpdateCheck.MaxLetters) + "…" },
    };

    /// <summary>On the menu, the notice shows the version file's first line on its strip, clear of the Update button.</summary>
    [Theory]
    [MemberData(nameof(Published))]
    public void the_notice_shows_one_line_of_the_published_text_inside_its_strip(string published, string shown)
    {
        services.versionText = published;
        var setup = (Harness.shippedSetup() with
        {
            deployment = DeploymentSettings.offline.with(("versionFileUrl", versionFile)),
        }).with<IDownloader>(http);
        var host = new HeadlessHost(setup);
        Assert.True(host.start("main"), string.Join("\n", host.logLines));
        // Waits on the node itself, as the notice becoming active is what this test needs before
        // it measures anything.
        for (int i = 0; i < 500 && !host.node("update").activeSelf; i++) { host.frames(); Thread.Sleep(10); }
        host.frames();
        Assert.True(host.node("update").activeSelf);
        var label = host.node("update/text").firstAttached<TextLabel>()!;
        Assert.Equal(string.Format(Notice, shown), label.text);

        var items = host.drawn;
        Pebblonia.Tests.Text.DrawnText drawn(Part part)
        {
            // A part that was not drawn gives index -1, so the lookup below fails the test instead
            // of measuring nothing.
            int at = items.ToList().FindIndex(i => i.part == part);
            return Pebblonia.Tests.Text.DrawnText.of(items[at], at, "update")!;
        }
        var text = drawn(label).ink;
        var strip = host.node("update/strip");
        var size = strip.firstAttached<Picture>()!.size;
        var middle = (Vec2)strip.worldPosition;
        var button = host.node("update/open");
        // The position is taken as the button's centre: at x 3 with width 2, its left edge is 2.
        float buttonLeft = ((Vec2)button.worldPosition).x - button.firstAttached<PushButton>()!.size.x / 2;
        Assert.True(text.bottom >= middle.y - size.y / 2 && text.top <= middle.y + size.y / 2, $"the notice's text {text} leaves its strip");
        Assert.True(text.left >= middle.x - size.x / 2, $"the notice's text {text} starts left of its strip");
        // The right limit is the button's edge, not the strip's, because text reaching the button
        // would be covered.
        Assert.True(text.right <= buttonLeft, $"the notice's text {text} runs under the Update button at {buttonLeft}");
    }

    [Fact]
    public void versions_that_differ_only_in_case_differ()
    {
        services.versionText = "1.4a";
        var g = game(versionFile);
        g.host.node("checker").firstAttached<UpdateCheck>()!.CurVersion = "1.4A";   // before its first frame, so before begin
        g.checkDone();
        Assert.True(g.noticeShown);
    }

    // Whatever way the download fails, no version was found: an offline parent is not told that an update exists.
    [Theory]
    [InlineData("HTTP 404")]
    [InlineData("HTTP 500")]
    [InlineData("no server")]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/version.txt")]
    [InlineData("big")]
    [InlineData("time-out")]
    public void a_failed_download_keeps_the_notice_hidden_and_still_writes_its_text_and_line(string which)
    {
        // Gives up after 300 ms while the slow address is asked to take 3000; the shared
        // downloader would wait long enough to get an answer.
        using var quick = new Pebblonia.Services.HttpDownloader(TimeSpan.FromMilliseconds(300));
        string url = which switch
        {
            "HTTP 404" or "HTTP 500" => versionFile,
            "no server" => "http://127.0.0.1:9/version.txt",      // the discard port: nothing listens there
            "big" => new Uri(services.httpBase, "big.txt").AbsoluteUri,
            "time-out" => new Uri(services.httpBase, "slow.txt?ms=3000").AbsoluteUri,
            _ => which,
        };
        // Skips the five characters of "HTTP ", so "HTTP 404" makes the server answer with status
        // 404.
        if (which.StartsWith("HTTP ", StringComparison.Ordinal)) services.versionStatus = int.Parse(which[5..]);
        var g = game(url, which == "time-out" ? quick : http).checkDone();
        Assert.False(g.noticeShown);
        // The format has two spaces on each side of the version, so an empty version leaves four
        // in a row.
        Assert.Equal("Latest Version    is avialable Update your App Now", g.noticeText);
        Assert.Equal(["CurVersion: 1.4 Latest Version: "], g.versionLines);
    }

    [Fact]
    public void leaving_the_scene_while_the_download_runs_shows_and_logs_nothing()
    {
        var g = game(new Uri(services.httpBase, "slow.txt?ms=400").AbsoluteUri);
        g.host.frames();
        g.host.clickNode("leave");
        Assert.Equal("order", g.host.scene.name);
        // Outlasts the 400 ms answer, so the frames that follow would reveal a check that outlived
        // its scene.
        Thread.Sleep(700);
        g.host.frames(5);
        Assert.Empty(g.versionLines);
    }

    [Fact]
    public void the_update_button_opens_the_store_page_after_the_grown_up_check()
    {
        services.versionText = "2.0";
        // The check must finish first, since the button belongs to the notice, which is hidden
        // until a differing version arrives.
        var g = game(versionFile).checkDone();
        g.host.clickNode("notice/open");
        g.host.answerGrownUpCheck();
        Assert.Equal(["https://store.example/app"], g.host.backend.linksOpened);
    }

    [Fact]
    public void a_download_times_out_as_a_failure()
    {
        using var quick = new Pebblonia.Services.HttpDownloader(TimeSpan.FromMilliseconds(200));
        var d = quick.startDownload(new Uri(services.httpBase, "slow.txt?ms=3000").AbsoluteUri);
        for (int i = 0; i < 300 && !d.isDone; i++) Thread.Sleep(10);
        Assert.True(d.isDone);
        // A failure shows as empty text together with an error.
        Assert.Equal("", d.downloadText);
        Assert.NotNull(d.error);
    }
}
