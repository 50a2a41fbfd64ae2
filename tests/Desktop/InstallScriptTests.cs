using System.Diagnostics;

namespace Pebblonia.Tests.Desktop;

/// <summary>
/// The tarball's install.sh into prefixes a parent might type: the launcher entry it writes must pass
/// desktop-file-validate and start the game at its real path when the desktop's own launcher (gio) reads it.
/// CI installs both (desktop-file-utils, libglib2.0-bin).
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    const string Id = "org.pebblonia.PebbloniaEnglish";
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-install-").FullName;
    string unpacked => Path.Combine(folder, "unpacked");
    string record => Path.Combine(folder, "started-as");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The tarball's layout, with a game that writes down the path it was started by; or, to be found running by the
    /// executable it runs, a copy of <paramref name="program"/>.
    /// </summary>
    void unpack(string? program = null)
    {
        string game = Path.Combine(unpacked, "lib", "pebblonia-english", "PebbloniaEnglish");
        Directory.CreateDirectory(Path.GetDirectoryName(game)!);
        if (program is null) File.WriteAllText(game, $"#!/bin/sh\nprintf '%s' \"$0\" > '{record}'\n");
        else File.Copy(program, game);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(game, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string icon = Path.Combine(unpacked, "share", "icons", "hicolor", "48x48", "apps", Id + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        File.Copy(Path.Combine(Repo.assets, "icon", "icon-48.png"), icon);
        Directory.CreateDirectory(Path.Combine(unpacked, "share", "metainfo"));
        File.Copy(Path.Combine(Repo.root, "tools", "packaging", Id + ".metainfo.xml"), Path.Combine(unpacked, "share", "metainfo", Id + ".metainfo.xml"));
        Directory.CreateDirectory(Path.Combine(unpacked, "share", "applications"));
        File.WriteAllText(Path.Combine(unpacked, "share", "applications", Id + ".desktop"),
            File.ReadAllText(Path.Combine(Repo.root, "tools", "packaging", Id + ".desktop")).Replace("@EXEC@", "pebblonia-english"));
        File.Copy(Path.Combine(Repo.root, "tools", "packaging", "install.sh"), Path.Combine(unpacked, "install.sh"));
    }

    (int exit, string output) run(string program, params string[] args) => runWith([], program, args);

    /// <summary>Runs with HOME in the test's folder and the desktop's data folders at their defaults unless given.</summary>
    (int exit, string output) runWith(Dictionary<string, string> environment, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Path.Combine(folder, "home");
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("XDG_DATA_DIRS");
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), $"{program} did not end");
        return (p.ExitCode, output.Result + errors.Result);
    }

    [TheoryOn(Os.Linux, "the tarball's install.sh and launcher entry")]
    [InlineData("relative/prefix")]
    [InlineData("a&b")]
    [InlineData("a|b")]
    [InlineData("a$b$(id)")]
    [InlineData("a\"b")]
    [InlineData("a`b`")]
    [InlineData("a\\b")]
    [InlineData("with space")]
    [InlineData("a'b;c#d(e)*?~<>=[x]")]
    [InlineData("élève")]
    public void the_launcher_entry_is_valid_and_starts_the_game_at_its_real_path(string prefix)
    {
        unpack();
        var before = outsideTheTest();
        var installed = run("sh", Path.Combine(unpacked, "install.sh"), prefix);
        Assert.True(installed.exit == 0, installed.output);
        string absolute = Path.Combine(folder, prefix);
        string entry = Path.Combine(absolute, "share", "applications", Id + ".desktop");
        var validated = run("desktop-file-validate", entry);   // hints are no faults
        Assert.True(validated.exit == 0 && !validated.output.Contains("error:", StringComparison.Ordinal), validated.output);

        var launched = run("gio", "launch", entry);
        Assert.True(launched.exit == 0, launched.output);
        for (var clock = Stopwatch.StartNew(); !File.Exists(record) && clock.Elapsed < TimeSpan.FromSeconds(10);) Thread.Sleep(10);
        Assert.Equal(Path.Combine(absolute, "lib", "pebblonia-english", "PebbloniaEnglish"), File.ReadAllText(record));

        // Uninstalling takes it all away again, the prefix folders it made too, and the folders above it it made.
        var removed = run("sh", Path.Combine(unpacked, "install.sh"), "--uninstall", prefix);
        Assert.True(removed.exit == 0, removed.output);
        Assert.Equal(before, outsideTheTest());
    }

    /// <summary>What is in the test's folder but the unpacked package, the home folder and the game's record.</summary>
    string[] outsideTheTest() =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(unpacked, StringComparison.Ordinal) && !p.StartsWith(Path.Combine(folder, "home"), StringComparison.Ordinal) && p != record)
            .Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("never/installed")]
    [InlineData(".")]
    public void uninstalling_where_the_game_is_not_says_so_exits_1_and_touches_nothing(string prefix)
    {
        if (!OperatingSystem.IsLinux()) return;
        unpack();
        Directory.CreateDirectory(Path.Combine(folder, "never"));
        var before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories);
        var removed = run("sh", Path.Combine(unpacked, "install.sh"), "--uninstall", prefix);
        Assert.Equal(1, removed.exit);
        Assert.Contains("is not installed in", removed.output);
        Assert.DoesNotContain("removed Pebblonia English", removed.output);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void a_running_game_is_neither_uninstalled_nor_installed_over_until_it_ends()
    {
        if (!OperatingSystem.IsLinux()) return;
        unpack("/bin/sleep");
        Assert.Equal(0, run("sh", Path.Combine(unpacked, "install.sh"), "prefix").exit);
        string game = Path.Combine(folder, "prefix", "lib", "pebblonia-english", "PebbloniaEnglish");
        using (var running = Process.Start(game, "60"))
        {
            try
            {
                foreach (var args in new[] { new[] { "--uninstall", "prefix" }, ["prefix"] })
                {
                    var refused = run("sh", [Path.Combine(unpacked, "install.sh"), .. args]);
                    Assert.True(refused.exit == 2, refused.output);
                    Assert.Contains("is running from", refused.output);
                    Assert.True(File.Exists(game));
                }
            }
            finally
            {
                running.Kill();
                running.WaitForExit();
            }
        }
        var removed = run("sh", Path.Combine(unpacked, "install.sh"), "--uninstall", "prefix");
        Assert.True(removed.exit == 0, removed.output);
        Assert.False(File.Exists(game));
    }

    /// <summary>Menus look in the desktop's data folders (XDG_DATA_HOME, XDG_DATA_DIRS, or their defaults) only.</summary>
    [Theory]
    [InlineData("elsewhere", null, true)]
    [InlineData("home/.local", null, false)]
    [InlineData("listed", "XDG_DATA_DIRS", false)]
    [InlineData("mine", "XDG_DATA_HOME", false)]
    public void an_install_outside_the_desktops_data_folders_says_no_menu_will_show_it(string prefix, string? naming, bool told)
    {
        if (!OperatingSystem.IsLinux()) return;
        unpack();
        var environment = new Dictionary<string, string>();
        if (naming is not null) environment[naming] = "/usr/share:" + Path.Combine(folder, prefix, "share");
        if (naming == "XDG_DATA_HOME") environment[naming] = Path.Combine(folder, prefix, "share");
        var installed = runWith(environment, "sh", Path.Combine(unpacked, "install.sh"), prefix);
        Assert.True(installed.exit == 0, installed.output);
        Assert.Equal(told, installed.output.Contains("so no menu will show the game", StringComparison.Ordinal));
    }

    /// <summary>
    /// A percent sign cannot be in the path: escaped as the format asks (%%), the desktop's launcher looks for the
    /// program before it reads the escape, and hides the entry. Control characters have no place in an entry.
    /// </summary>
    [TheoryOn(Os.Linux, "the tarball's install.sh")]
    [InlineData("a%b")]
    [InlineData("a\nb")]
    [InlineData("a\tb")]
    public void a_prefix_the_launcher_entry_cannot_hold_is_refused_before_anything_is_touched(string prefix)
    {
        unpack();
        var before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories);
        var refused = run("sh", Path.Combine(unpacked, "install.sh"), prefix);
        Assert.NotEqual(0, refused.exit);
        Assert.Contains("cannot install into", refused.output);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories));
    }
}
