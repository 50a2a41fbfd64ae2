using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

/// <summary>
/// The built game, started where its window cannot open, says why in one sentence, on standard error, in the log
/// and through the desktop's notifier, and exits 1 instead of crashing inside the window library.
/// </summary>
[Collection(OnTheDisplay.name)]
public sealed class NoWindowTests : IDisposable
{
    readonly XvfbDisplay xvfb;
    /// <summary>
    /// xUnit builds a new instance for each case, so every row starts with an empty folder and the
    /// log holds one run only.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-nowindow-").FullName;

    public NoWindowTests(XvfbDisplay xvfb) => this.xvfb = xvfb;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The columns are a label for failure messages, DISPLAY, WAYLAND_DISPLAY and the expected
    /// sentence. The last row's sentence is built from its display name, so the two ":55" must
    /// change together.
    /// </summary>
    public static TheoryData<string, string?, string?, string> WithoutADisplay => new()
    {
        { "nothing", null, null, WindowCheck.NoDisplay },
        { "Wayland only", null, "wayland-9", WindowCheck.WaylandOnly },
        { "a display nobody serves", ":55", null, WindowCheck.unreachableDisplay(":55") },
    };

    [TheoryOn(Os.Linux, "finding the X11 display")]
    [MemberData(nameof(WithoutADisplay))]
    public void a_desktop_without_a_display_it_can_reach_is_told_so_and_the_game_exits_1(string desktop, string? display, string? wayland, string sentence)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        expectTold(desktop, env, sentence);
    }

    // The system's own notifier, on a desktop without a session bus or without a notification service: its
    // complaints go to the log, and the terminal shows only the game's own sentence.
    [Theory]
    [InlineData(null, null)]
    [InlineData(":55", null)]
    [InlineData(null, "unix:path=/nonexistent/bus")]
    public void a_notifier_that_cannot_reach_a_notification_service_says_nothing_on_the_games_standard_error(string? display, string? bus)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(File.Exists("/usr/bin/notify-send"), "notify-send is not installed (apt-get install libnotify-bin); CI installs it");
        string data = Path.Combine(folder, "data");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["DBUS_SESSION_BUS_ADDRESS"] = bus, ["PATH"] = "/usr/bin:/bin" };
        var run = GameProcess.run(env, "--data-dir", data, "--scene", "Level1");
        string sentence = display is null ? WindowCheck.NoDisplay : WindowCheck.unreachableDisplay(display);
        Assert.Equal(ExitCode.NoWindow, run.exitCode);
        Assert.Equal([sentence], run.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Single(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.Contains("notify-send could not show the message"));
    }

    /// <summary>
    /// An empty file where a library should be fails to load, just as a library that is not installed; Mesa's
    /// override stands for a driver that offers only an older OpenGL (3.2 is one short of what the game needs).
    /// </summary>
    public static TheoryData<string, string[], string?, string> OnARealDisplay => new()
    {
        { "an OpenGL 2.1 driver", [], "2.1", WindowCheck.OldGraphicsDriver },
        { "an OpenGL 3.2 driver", [], "3.2", WindowCheck.OldGraphicsDriver },
        { "no libX11", ["libX11.so.6"], null, WindowCheck.NoX11 },
        { "no OpenGL library", ["libGLX.so.0", "libGL.so.1", "libGL.so"], null, WindowCheck.NoGraphicsDriver },
        { "no Mesa GLX driver", ["libGLX_mesa.so.0", "libGLX_indirect.so.0"], null, WindowCheck.NoGraphicsDriver },
    };

    [NeedsXvfbTheory]
    [MemberData(nameof(OnARealDisplay))]
    public void a_display_whose_window_library_or_graphics_driver_falls_short_is_told_so_and_the_game_exits_1(string desktop, string[] broken, string? glVersion, string sentence)
    {
        string libraries = Path.Combine(folder, "libraries");
        Directory.CreateDirectory(libraries);
        foreach (var library in broken) File.WriteAllBytes(Path.Combine(libraries, library), []);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = xvfb.required, ["LD_LIBRARY_PATH"] = libraries, ["MESA_GL_VERSION_OVERRIDE"] = glVersion };
        expectTold(desktop, env, sentence);
    }

    /// <summary>The game's folder without its window library, or with a file there that is no library.</summary>
    public static TheoryData<string, byte[]?, string> WithoutItsWindowLibrary => new()
    {
        { "no window library", null, WindowLibrary.missing("libraylib.so") },
        { "an empty window library", [], WindowLibrary.unloadable("libraylib.so") },
    };

    [Theory]
    [MemberData(nameof(WithoutItsWindowLibrary))]
    public void a_game_folder_without_a_window_library_it_can_load_is_told_so_and_the_game_exits_1(string desktop, byte[]? library, string sentence)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The build's own files, copied, so that its window library can be left out; the assets are shared.
        string game = Path.Combine(folder, "game");
        Directory.CreateDirectory(game);
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory)) File.Copy(file, Path.Combine(game, Path.GetFileName(file)));
        Directory.CreateSymbolicLink(Path.Combine(game, "assets"), Path.Combine(AppContext.BaseDirectory, "assets"));
        if (library is not null)
        {
            string native = Path.Combine(game, "runtimes", "linux-x64", "native");
            Directory.CreateDirectory(native);
            File.WriteAllBytes(Path.Combine(native, "libraylib.so"), library);
        }
        expectTold(desktop, [], sentence, game);   // looked for before the display is
    }

    [NeedsXvfb]
    public void a_display_with_what_the_window_needs_opens_the_game_and_without_a_sound_card_standard_error_stays_quiet()
    {
        string data = Path.Combine(folder, "data");
        var run = GameProcess.run(new Dictionary<string, string?> { ["DISPLAY"] = xvfb.required }, "--data-dir", data, "--quit-after", "2");
        Assert.Equal(ExitCode.Ok, run.exitCode);
        Assert.DoesNotContain("ALSA", run.errors);
        Assert.Equal("", run.errors.Trim());
        string[] log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        Assert.Contains(log, l => l.Contains("First frame drawn"));
        int silent = log.Count(l => l.EndsWith("No audio device was found: the game runs silently."));
        // With a sound card the game may open it, or still find no device it can use (one taken, say): either way
        // it says it runs silently once at most.
        if (!hasSoundCard()) Assert.Equal(1, silent);
        else Assert.True(silent <= 1, $"the game said {silent} times that it runs silently; once at most");
    }

    /// <summary>
    /// Without the file the second half is not evaluated, so a system lacking it counts as having
    /// no card.
    /// </summary>
    static bool hasSoundCard() =>
        File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards");

    /// <summary>Runs the game with a stand-in notifier on the path that writes down what it was given.</summary>
    void expectTold(string desktop, Dictionary<string, string?> env, string sentence, string? game = null)
    {
        string data = Path.Combine(folder, "data"), notified = Path.Combine(folder, "notified.txt");
        string bin = Path.Combine(folder, "bin");
        Directory.CreateDirectory(bin);
        string notifier = Path.Combine(bin, "notify-send");
        File.WriteAllText(notifier, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{notified}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(notifier, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        env["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");

        var run = game is null ? GameProcess.run(env, "--data-dir", data, "--scene", "Level1")
            : GameProcess.runFrom(game, env, "--data-dir", data, "--scene", "Level1");
        Assert.True(run.exitCode == ExitCode.NoWindow, $"{desktop}: exit {run.exitCode}, standard error: {run.errors}");
        // One sentence on standard error and nothing else: no ALSA noise from the audio that started beside it.
        Assert.Equal([sentence], run.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Single(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.EndsWith(" " + sentence));
        Assert.Equal(["--app-name=Pebblonia English", "--icon=dialog-warning", "Pebblonia English", sentence], File.ReadAllLines(notified));
    }
}
