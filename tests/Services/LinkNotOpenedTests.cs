using System.Diagnostics;
using Pebblonia.Services;

namespace Pebblonia.Tests.Services;

/// <summary>The search path is the process's own, so the tests that swap in a stub opener run alone.</summary>
[CollectionDefinition(name, DisableParallelization = true)]
public sealed class SearchPathCollection
{
    public const string name = "search path";
}

/// <summary>
/// When the system cannot open a link a grown-up let out, they are told so on a small sheet with the address,
/// whether the opener is missing or starts and then fails. The real opener runs, with a stub of its own on the path.
/// </summary>
[Collection(SearchPathCollection.name)]
public sealed class LinkNotOpenedTests
{
    const string Site = "https://maker.example/pages/a?x=1&y=$(id)";

    /// <summary>
    /// A folder holding an `xdg-open` that writes down how many arguments it got and the first, then exits with
    /// <paramref name="exit"/>; the process's search path is that folder alone while the test runs.
    /// </summary>
    sealed class StubOpener : IDisposable
    {
        readonly string? oldPath = Environment.GetEnvironmentVariable("PATH");
        public readonly string folder = Directory.CreateTempSubdirectory("pebblonia-opener-").FullName;
        public string record => Path.Combine(folder, "got");

        public StubOpener(int? exit)
        {
            if (exit is { } code)
            {
                string script = Path.Combine(folder, "xdg-open");
                File.WriteAllText(script, $"#!/bin/sh\nPATH=/usr/bin:/bin\nprintf '%s\\n%s' \"$#\" \"$1\" > '{record}.part'\nmv '{record}.part' '{record}'\nexit {code}\n");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
            }
            Environment.SetEnvironmentVariable("PATH", folder);
        }

        public void Dispose()
        {
            Environment.SetEnvironmentVariable("PATH", oldPath);
            Directory.Delete(folder, recursive: true);
        }
    }

    static HeadlessHost game()
    {
        var host = Harness.fixture(s => s with
        {
            deployment = DeploymentSettings.offline.with(("makerSiteUrl", Site), ("contactMailUrl", "mailto:parents@example.org?subject=Hello")),
        }, "share");
        host.backend.opener = new Opener().open;
        host.frames();
        return host;
    }

    static LinkNotOpened? sheet(HeadlessHost host) => host.engine.sheets.find<LinkNotOpened>();

    /// <summary>Runs frames until the stub has run and its exit has had time to come back to the main thread.</summary>
    static void settle(HeadlessHost host, StubOpener stub, bool expectSheet)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15) && !(expectSheet ? sheet(host) is not null : File.Exists(stub.record)))
        {
            host.frames();
            Thread.Sleep(5);
        }
        // A success might still be on its way back: give it as long again as the stub took, and a bit.
        if (!expectSheet)
            for (var until = clock.Elapsed * 2 + TimeSpan.FromMilliseconds(300); clock.Elapsed < until; Thread.Sleep(5)) host.frames();
    }

    [TheoryOn(Os.Linux, "an xdg-open on the search path")]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(0, false)]
    [InlineData(null, true)]   // no opener on the path at all
    public void the_sheet_shows_only_when_the_opener_is_missing_or_exits_with_a_failure(int? exit, bool shown)
    {
        using var stub = new StubOpener(exit);
        var host = game();
        host.clickNode("links/blog");
        host.answerGrownUpCheck();
        settle(host, stub, shown);

        if (exit is not null) Assert.Equal("1\n" + Site, File.ReadAllText(stub.record));   // one argument, no shell saw it
        Assert.Equal(shown, sheet(host) is not null);
        var lines = host.logLines.Where(l => l.StartsWith("The system could not open a link", StringComparison.Ordinal)).ToList();
        Assert.Equal(shown ? 1 : 0, lines.Count);
        Assert.DoesNotContain(host.logLines, l => l.Contains("x=1", StringComparison.Ordinal));
        if (!shown) return;
        Assert.Contains(exit is { } code ? $"exited with {code}" : "Win32Exception", lines[0]);
        Assert.Equal("This page could not be opened\non this computer.", host.sheetNode("link-not-opened/panel/message").firstAttached<TextLabel>()!.text);
        Assert.Equal(Site, host.sheetNode("link-not-opened/panel/address").firstAttached<TextLabel>()!.text.Replace("\n", ""));
        host.assertWithinCardLine("link-not-opened/panel");

        host.seconds(Engine.PressQuietTime);   // a sheet that just came holds presses a moment
        host.clickSheet("link-not-opened/panel/ok");
        Assert.Empty(host.engine.sheets.sheets);
        host.seconds(Engine.PressQuietTime);
        host.clickNode("links/blog");   // the scene takes presses again
        Assert.NotNull(host.engine.sheets.find<GrownUpCheck>());
    }

    [Fact]
    public void failures_while_the_sheet_is_up_show_no_second_one_and_a_mail_link_shows_its_address_alone()
    {
        var host = game();
        var failures = new List<Action<string>>();
        host.backend.opener = (_, couldNotOpen) => failures.Add(couldNotOpen);
        host.clickNode("links/email");
        host.answerGrownUpCheck();
        // The failures come from threads of their own, as a late exit does; a parent who tapped twice gets two.
        var threads = new[] { "one", "two" }.Select(why => new Thread(() => failures[0](why))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Null(sheet(host));   // nothing is shown off the main thread
        host.frames();
        Assert.Single(host.engine.sheets.sheets);
        Assert.Equal("parents@example.org", sheet(host)!.address);
        Assert.StartsWith("The mail program", sheet(host)!.message);
        host.pressEnter();
        Assert.Empty(host.engine.sheets.sheets);
    }

    [Theory]
    [InlineData("mailto:?subject=Hi&body=all%20of%20it", "")]   // the share sheet's mail link has no address
    [InlineData("mailto:parents@example.org", "parents@example.org")]
    [InlineData("http://127.0.0.1:18080/pages/store", "http://127.0.0.1:18080/pages/store")]
    [InlineData("https://maker.example/a/long/path/to/a/page/of/the/site?with=a&query=string",
        "https://maker.example/a/long/path/to/a/\npage/of/the/site?with=a&query=string")]
    [InlineData("https://maker.example/WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
        "https://maker.example/\nWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW\nWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW...")]
    public void the_address_is_broken_after_a_slash_or_mark_near_a_line_end_and_a_long_one_is_cut(string url, string shown)
    {
        var address = new LinkNotOpened(url).address;
        Assert.Equal(shown, address);
        Assert.All(address.Split('\n'), l => Assert.InRange(l.Length, 0, LinkNotOpened.LineLength));
    }
}
