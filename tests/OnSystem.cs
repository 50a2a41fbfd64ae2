namespace Pebblonia.Tests;

/// <summary>The systems a test of the desktop may need.</summary>
public enum Os { Linux, LinuxOrMac }

/// <summary>
/// Why a test of what only some systems have is skipped here, or null where it runs: such a test is skipped and
/// says so, never passed without running.
/// </summary>
static class OnSystem
{
    public static string? skip(Os os, string what) => os switch
    {
        Os.Linux when !OperatingSystem.IsLinux() => $"{what}: Linux only",
        Os.LinuxOrMac when OperatingSystem.IsWindows() => $"{what}: Linux and macOS only",
        _ => null,
    };
}

sealed class FactOnAttribute : FactAttribute
{
    public FactOnAttribute(Os os, string what)
    {
        if (OnSystem.skip(os, what) is { } why) Skip = why;
    }
}

sealed class TheoryOnAttribute : TheoryAttribute
{
    public TheoryOnAttribute(Os os, string what)
    {
        if (OnSystem.skip(os, what) is { } why) Skip = why;
    }
}
