using System.Diagnostics;

namespace Pebblonia.Services;

/// <summary>How this desktop opens a web or mail link: xdg-open, open, or the Windows shell.</summary>
public static class Opener
{
    public static ProcessStartInfo forLink(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        // One argument, passed as is: no shell ever sees the link.
        start.ArgumentList.Add(url);
        return start;
    }
}
