/*
 * Checks how a link is handed to the system's opener program, and how that helper process is
 * watched, drained and ended. Several tests write a fake `xdg-open` script to a temporary folder,
 * make that folder the whole PATH, and follow the script through files it writes there. PATH
 * belongs to the whole process, so its old value is kept in a field, and Dispose restores it
 * before it ends leftover openers, kills the recorded browsers and deletes the folder.
 */
using System.Diagnostics;

namespace Pebblonia.Tests.Services;

/// <summary>
/// Tests of one xUnit collection do not run at the same time, which matters because these change
/// PATH for the whole process.
/// </summary>
[Collection(SearchPathCollection.name)]
public sealed class OpenerTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-hang-").FullName;
    readonly string? oldPath = Environment.GetEnvironmentVariable("PATH");
    readonly List<int> browsers = new();
    readonly Opener opener = new();

    [Theory]
    [InlineData("https://maker.example/a page?x=1&y=2")]
    [InlineData("https://maker.example/;rm -rf ~;$(reboot)`id`")]
    [InlineData("mailto:?subject=Hi%20there&body=a%0Ab")]
    public void a_link_reaches_the_opener_as_one_argument_and_no_shell_sees_it(string link)
    {
        var start = Pebblonia.Services.Opener.forLink(link);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(link, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        // An ArgumentList entry arrives as one argument with its spaces and semicolons intact,
        // whereas text in Arguments would be split at spaces.
        Assert.Equal([link], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    /// <summary>
    /// An `xdg-open` on the search path that hangs: it starts a "browser" (a sleep) and waits for it, as xdg-open
    /// does without a desktop's own opener. Its "link" is a file to write both process ids to.
    /// </summary>
    void hangingOpener()
    {
        string script = Path.Combine(folder, "xdg-open");
        // The browser's id is written first, and the script's own id gets its final name by a
        // rename, so once that file exists both ids are complete. Programs are called by full path
        // because PATH will hold nothing but the test folder.
        File.WriteAllText(script, "#!/bin/sh\n/bin/sleep 300 &\necho $! > \"$1.browser\"\necho $$ > \"$1.part\"\n/bin/mv \"$1.part\" \"$1\"\nwait\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        Environment.SetEnvironmentVariable("PATH", folder);
    }

    /// <summary>Opens a "link" with the hanging opener and returns the opener's process id once it is running.</summary>
    int open(string name, List<string> failures, TimeSpan watchTime)
    {
        string ids = Path.Combine(folder, name);
        opener.open(ids, why => { lock (failures) failures.Add(why); }, watchTime);
        Assert.True(until(() => File.Exists(ids)), "the opener did not start");
        // Kept for Dispose: ending an opener leaves its browser alive, and this one would sleep on
        // for five minutes.
        browsers.Add(int.Parse(File.ReadAllText(ids + ".browser").Trim(), System.Globalization.CultureInfo.InvariantCulture));
        return int.Parse(File.ReadAllText(ids).Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    static bool until(Func<bool> done)
    {
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(10); Thread.Sleep(10))
            if (done()) return true;
        // One last look, for a condition that came true during the final sleep.
        return done();
    }

    static bool running(int pid)
    {
        try
        {
            // GetProcessById throws ArgumentException when no process has this id, which here
            // simply means it has ended.
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    [FactOn(Os.LinuxOrMac, "an opener program on the search path")]
    public void an_opener_still_running_after_its_watch_is_ended_and_the_browser_it_started_stays()
    {
        hangingOpener();
        var failures = new List<string>();
        // The script would wait 300 seconds by itself, so an exit within the 10 seconds `until`
        // allows comes from the 300 ms watch.
        int opener = open("one", failures, TimeSpan.FromMilliseconds(300));
        Assert.True(until(() => !running(opener)), "the opener is still running");
        Assert.True(running(browsers[0]));
        Assert.Empty(failures);   // a hang is no failure to open: the page may well be showing
    }

    [FactOn(Os.LinuxOrMac, "an opener program on the search path")]
    public void three_hanging_openers_are_all_ended_as_the_game_closes()
    {
        hangingOpener();
        var failures = new List<string>();
        // With a watch of five minutes, only endAll can end these openers in the time the test
        // waits.
        var openers = new[] { "one", "two", "three" }.Select(n => open(n, failures, TimeSpan.FromMinutes(5))).ToList();
        Assert.All(openers, pid => Assert.True(running(pid)));
        opener.endAll();
        Assert.True(until(() => !openers.Any(running)), "an opener outlived the game");
        Thread.Sleep(200);   // an ended opener's exit would come back by now
        Assert.Empty(failures);
    }

    // A hostile opener that floods both its streams: none of it reaches the game's own, the game keeps at most
    // a few kilobytes of it, and it never stalls on a full pipe, so its failing exit still comes back.
    [Fact]
    public void an_openers_output_is_drained_capped_and_never_the_games_own()
    {
        if (!OperatingSystem.IsLinux()) return;
        string script = Path.Combine(folder, "xdg-open");
        // The script notes where its two streams lead before it floods them one after the other
        // with 50 MB each. It gets to `exit 3` only if both are drained: a full pipe that nobody
        // reads would block `head`.
        File.WriteAllText(script, """
            #!/bin/sh
            /bin/readlink /proc/$$/fd/1 /proc/$$/fd/2 > "$1.part"
            /bin/mv "$1.part" "$1"
            /usr/bin/head -c 50000000 /dev/zero
            /usr/bin/head -c 50000000 /dev/zero >&2
            exit 3

            """);
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        Environment.SetEnvironmentVariable("PATH", folder);
        string streams = Path.Combine(folder, "streams");
        var failures = new List<string>();
        // The watch is longer than the 10 seconds waited below, so the failure reported is the
        // script's own exit and not the end of the watch.
        opener.open(streams, why => { lock (failures) failures.Add(why); }, TimeSpan.FromSeconds(30));
        Assert.True(until(() => { lock (failures) return failures.Count > 0; }), "the opener's exit did not come back");
        Assert.Equal(["the opener exited with 3"], failures);
        string[] own = [new FileInfo("/proc/self/fd/1").LinkTarget!, new FileInfo("/proc/self/fd/2").LinkTarget!];
        var theirs = File.ReadAllLines(streams);
        Assert.Equal(2, theirs.Length);
        Assert.DoesNotContain(theirs[0], own);
        Assert.DoesNotContain(theirs[1], own);
    }

    [Fact]
    public async Task a_helpers_output_is_kept_up_to_its_cap_and_the_rest_read_and_dropped()
    {
        if (!OperatingSystem.IsLinux()) return;
        var start = new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", "echo first words; /usr/bin/head -c 50000000 /dev/zero; echo said on error >&2" } };
        using var helper = HelperProcess.start(start);
        await helper.outputEnded.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(helper.process.WaitForExit(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, helper.process.ExitCode);
        Assert.StartsWith("first words\n", helper.output);
        // Each zero byte is one byte in UTF-8 too, so the kept text measures exactly the cap.
        Assert.Equal(HelperProcess.KeptBytes, System.Text.Encoding.UTF8.GetByteCount(helper.output));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", oldPath);
        opener.endAll();
        foreach (var pid in browsers)
            try { using var p = Process.GetProcessById(pid); p.Kill(); }
            catch (ArgumentException) { }
        Directory.Delete(folder, recursive: true);
    }
}
