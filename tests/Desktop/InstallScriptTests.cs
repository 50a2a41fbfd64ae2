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

    /// <summary>The tarball's layout, with a game that writes down the path it was started by.</summary>
    void unpack()
    {
        string game = Path.Combine(unpacked, "lib", "pebblonia-english", "PebbloniaEnglish");
        Directory.CreateDirectory(Path.GetDirectoryName(game)!);
        File.WriteAllText(game, $"#!/bin/sh\nprintf '%s' \"$0\" > '{record}'\n");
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

    (int exit, string output) run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Path.Combine(folder, "home");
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

        // Uninstalling takes it all away again, the prefix folders it made too.
        var removed = run("sh", Path.Combine(unpacked, "install.sh"), "--uninstall", prefix);
        Assert.True(removed.exit == 0, removed.output);
        Assert.False(Directory.Exists(absolute), string.Join("\n", Directory.Exists(absolute) ? Directory.GetFileSystemEntries(absolute, "*", SearchOption.AllDirectories) : []));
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
