namespace Pebblonia.Desktop;

/// <summary>
/// Looks, before the window library is asked for a window, for what it needs and cannot do without: a display it can
/// reach and an OpenGL 3.3 graphics driver. The window library ends the process from inside itself when either is
/// missing, so the game must find out first and say so.
/// </summary>
static class WindowCheck
{
    public const string NoDisplay =
        "Pebblonia English cannot open its window because no desktop screen was found; start it from a desktop session.";
    public const string WaylandOnly =
        "Pebblonia English cannot open its window because this Wayland desktop has no X11 support; install XWayland or choose an X11 session when logging in.";
    public const string NoX11 =
        "Pebblonia English cannot open its window because the X11 library (libX11) is not installed; install it with the system's package manager.";
    public const string NoGraphicsDriver =
        "Pebblonia English cannot open its window because the computer's OpenGL graphics driver is missing; install the graphics driver (for example Mesa).";
    public const string OldGraphicsDriver =
        "Pebblonia English cannot open its window because the computer's graphics driver does not offer OpenGL 3.3, which the game needs; updating the graphics driver may help.";
    public const string WindowRefused =
        "Pebblonia English could not open its window; updating the computer's graphics driver may help.";

    public static string unreachableDisplay(string display) =>
        $"Pebblonia English cannot open its window because the desktop screen {display} cannot be reached; start it from a desktop session.";

    /// <summary>
    /// What the window library needs, looked for as far as can be seen. The answer is disposed once the window has
    /// opened (or failed to): until then it may hold what the check opened, which the window library relies on.
    /// </summary>
    public static Answer run()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return GlxProbe.run(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (OperatingSystem.IsWindows()) return new(WglProbe.problem());
        return new(null);   // every Mac the game runs on offers OpenGL 3.3
    }

    /// <summary>The sentence that says what is missing, or null; and what the check holds open until disposed.</summary>
    public sealed class Answer(string? problem, Action? letGo = null) : IDisposable
    {
        Action? holding = letGo;

        public string? problem { get; } = problem;

        public void Dispose()
        {
            holding?.Invoke();
            holding = null;
        }
    }
}
