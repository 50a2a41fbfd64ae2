using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

/// <summary>
/// One game per data folder, whatever became of the folder or of the lock file in it. The first game is this test
/// process holding the folder as the game does; the second is the real game, which stops with 3 when it sees the
/// folder in use and otherwise exits 1 for want of a display.
/// </summary>
[SupportedOSPlatform("linux")]
[Collection(OnTheDisplay.name)]
public sealed class OneGameTests : IDisposable
{
    readonly XvfbDisplay xvfb;
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-lock-").FullName;
    readonly List<string> madeImmutable = [];

    string data => Path.Combine(folder, "data");
    string lockFile => Path.Combine(data, "running.lock");

    public OneGameTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose()
    {
        foreach (var path in madeImmutable) tool("chattr", "-i", path);
        if (Directory.Exists(data)) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(folder, recursive: true);
    }

    [OnLinuxTheory]
    [InlineData("a folder")]
    [InlineData("immutable")]
    [InlineData("read-only to its user")]
    [InlineData("a link to a path outside the data folder")]
    [InlineData("deleted while the first game runs")]
    public void a_second_game_is_refused_whatever_the_lock_file_has_become(string lockIs)
    {
        Directory.CreateDirectory(data);
        string elsewhere = Directory.CreateDirectory(Path.Combine(folder, "elsewhere")).FullName;
        string[] second = [];
        switch (lockIs)
        {
            case "a folder": Directory.CreateDirectory(lockFile); break;
            case "immutable": File.WriteAllText(lockFile, ""); second = makeImmutable(lockFile); break;
            case "read-only to its user":
                File.WriteAllText(lockFile, "");
                File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                second = asUserTheFileModeBinds;
                break;
            case "a link to a path outside the data folder": File.CreateSymbolicLink(lockFile, Path.Combine(elsewhere, "running.lock")); break;
        }
        Assert.True(DataFolder.claim(data, out var held));
        using (held)
        {
            if (lockIs == "deleted while the first game runs") File.Delete(lockFile);
            var run = GameProcess.runUnder(second, "--data-dir", data);
            Assert.Equal(ExitCode.AlreadyRunning, run.exitCode);
        }
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    [OnLinuxFact]
    public void a_data_folder_deleted_under_the_game_is_made_again_and_held_at_once()
    {
        var log = new Log(record: true);
        Assert.True(DataFolder.claim(data, out var held));
        using (held)
        {
            held.watch(log);
            Directory.Delete(data, recursive: true);
            Assert.True(within(10, () => Directory.Exists(data)), "the first game did not notice its folder had gone");
            var run = GameProcess.run("--data-dir", data);
            Assert.Equal(ExitCode.AlreadyRunning, run.exitCode);
        }
        Assert.Contains("was deleted while the game ran; the game made it again", Assert.Single(log.lines));
    }

    // A second game started the moment the folder goes, before the first has made it again, is kept out by the
    // lock beside the folder; the first then says what became of its folder.
    [OnLinuxTheory]
    [InlineData("deleted")]
    [InlineData("moved")]
    public void a_second_game_started_the_moment_the_folder_is_deleted_or_moved_is_refused(string how)
    {
        var log = new Log(record: true);
        string movedTo = Path.Combine(folder, "moved away");
        Assert.True(DataFolder.claim(data, out var held));
        using (held)
        {
            if (how == "deleted") Directory.Delete(data, recursive: true);
            else Directory.Move(data, movedTo);
            var run = GameProcess.run("--data-dir", data);
            Assert.Equal(ExitCode.AlreadyRunning, run.exitCode);
            held.watch(log);
            Assert.True(within(10, () => log.lines.Count > 0), "the first game did not notice its folder had gone");
        }
        Assert.Equal(how == "deleted"
                ? $"The data folder {data} was deleted while the game ran; the game made it again and holds it."
                : $"The data folder {data} was moved to {movedTo} while the game ran; the game made a new one in its place and holds it.",
            Assert.Single(log.lines));
    }

    [OnLinuxFact]
    public void the_lock_beside_the_folder_is_a_file_of_this_users_own_named_for_the_folders_real_path()
    {
        string link = Path.Combine(folder, "link to data");
        Directory.CreateDirectory(data);
        Directory.CreateSymbolicLink(link, data);
        Assert.True(DataFolder.claim(data, out var held));
        using (held)
        {
            string? lockFile = RuntimeLock.fileFor(data, out _);
            Assert.NotNull(lockFile);
            Assert.Equal(lockFile, RuntimeLock.fileFor(link, out _));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(lockFile));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(lockFile)!));
        }
    }

    [NeedsXvfb]
    public void a_running_game_whose_data_folder_is_deleted_makes_it_again_and_a_second_game_is_still_refused()
    {
        var display = new Dictionary<string, string?> { ["DISPLAY"] = xvfb.required };
        using var first = GameProcess.start(display, "--data-dir", data, "--quit-after", "60");
        string log = Path.Combine(data, "log.txt");
        bool opened() => File.Exists(log) && File.ReadAllText(log).Contains("First frame drawn");
        Assert.True(within(40, () => opened() || first.ended) && opened(), "the first game did not open: " + first.output);
        // The game may be writing into the folder as it goes (its log), which a recursive delete can meet half way.
        for (int tries = 0; ; tries++)
        {
            try { Directory.Delete(data, recursive: true); break; }
            catch (IOException) when (tries < 20) { Thread.Sleep(50); }
        }
        Assert.True(within(5, () => Directory.Exists(data)), "the first game did not make its folder again");
        Assert.Equal(ExitCode.AlreadyRunning, GameProcess.run(display, "--data-dir", data).exitCode);
    }

    static bool within(double seconds, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until) Thread.Sleep(50);
        return done();
    }

    [OnLinuxFact]
    public void a_data_folder_gone_read_only_with_the_lock_left_behind_still_lets_the_game_start()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(lockFile, "");   // every run that ended left it there
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ints":{},"texts":{"name":"Ann"}}""");
        var run = GameProcess.runUnder(readOnly(data), "--data-dir", data);
        Assert.Equal(ExitCode.NoWindow, run.exitCode);
        Assert.Contains("cannot be written", run.errors);   // the log says once that it is lost, and only that
        Assert.DoesNotContain("already running", run.errors);
        Assert.Equal(["running.lock", "settings.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order());
    }

    [OnLinuxFact]
    public void a_folder_that_cannot_be_opened_to_be_locked_lets_the_game_run_and_its_log_says_so()
    {
        // Files can be made in it, so the log and the settings work, but the folder itself cannot be opened.
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(data, UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var run = GameProcess.runUnder(asUserTheFileModeBinds, "--data-dir", data);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Equal(ExitCode.NoWindow, run.exitCode);
        Assert.Single(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.Contains("cannot be locked"));
    }

    [OnLinuxFact]
    public void a_program_the_game_started_does_not_keep_the_folder_locked_after_the_game_ends()
    {
        // The link opener's browser, say, still open when the child quits.
        Assert.True(DataFolder.claim(data, out var held));
        using var browser = Process.Start(new ProcessStartInfo("sleep", ["30"]) { UseShellExecute = false })!;
        held.Dispose();
        try
        {
            Assert.True(DataFolder.claim(data, out var next));
            next.Dispose();
        }
        finally { browser.Kill(); }
    }

    /// <summary>
    /// The command that runs the game with the folder mounted read-only in a mount namespace of its own (as root, or
    /// as a user where the system allows user namespaces), the way a profile on a read-only disk is. Where neither
    /// is allowed, the folder and its files lose their write permission instead, the closest a user comes.
    /// </summary>
    static string[] readOnly(string path)
    {
        string[] mount = ["unshare", "--mount", .. (isRoot ? Array.Empty<string>() : ["--map-root-user"]),
            "sh", "-c", "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" && exec \"$@\"", path];
        if (tool([.. mount, "true"])) return mount;
        foreach (var f in Directory.GetFiles(path)) File.SetUnixFileMode(f, UnixFileMode.UserRead);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return asUserTheFileModeBinds;
    }

    /// <summary>
    /// chattr +i where the system lets this user (root, on a file system that has the flag); elsewhere the closest
    /// a user comes, a file nobody may write to. The command the second game runs under.
    /// </summary>
    string[] makeImmutable(string path)
    {
        if (tool("chattr", "+i", path))
        {
            madeImmutable.Add(path);
            return [];
        }
        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        return asUserTheFileModeBinds;
    }

    /// <summary>Root writes through any file mode; without its right to override modes it is held by them as users are.</summary>
    static string[] asUserTheFileModeBinds => isRoot ? ["setpriv", "--bounding-set=-dac_override,-dac_read_search"] : [];

    static bool isRoot => geteuid() == 0;

    [DllImport("libc")]
    static extern uint geteuid();

    static bool tool(params string[] command)
    {
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }   // not installed
    }
}

/// <summary>The folder tricks these tests play (mount namespaces, chattr, setpriv) are Linux's own.</summary>
sealed class OnLinuxFactAttribute : FactAttribute
{
    public OnLinuxFactAttribute() { if (!OperatingSystem.IsLinux()) Skip = "the data folder's Linux cases run on Linux"; }
}

sealed class OnLinuxTheoryAttribute : TheoryAttribute
{
    public OnLinuxTheoryAttribute() { if (!OperatingSystem.IsLinux()) Skip = "the data folder's Linux cases run on Linux"; }
}
