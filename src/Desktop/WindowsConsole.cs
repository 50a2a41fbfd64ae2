using System.Runtime.InteropServices;

namespace Pebblonia.Desktop;

/// <summary>
/// The Windows build is a windowed program, which the system starts without a console: from the Start menu no
/// console window opens beside the game. Started from a command prompt, it joins that prompt's console, so its
/// messages and --log-to-terminal still reach it. Standard error that is already a file or a pipe is kept as it is.
/// </summary>
static partial class WindowsConsole
{
    const uint ParentProcess = unchecked((uint)-1);
    const int StandardError = -12;

    /// <summary>Must run before anything writes to the console: the runtime keeps the handle it first finds.</summary>
    public static void join()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (GetStdHandle(StandardError) is not (0 or -1)) return;
        AttachConsole(ParentProcess);   // false when started without a console, which is how a player starts it
    }

    /// <summary>A plain message box, for what a player must read when the game cannot open its window.</summary>
    public static void tell(string text)
    {
        if (!OperatingSystem.IsWindows()) return;
        const uint okWithErrorIcon = 0x10;
        MessageBoxW(0, text, "Pebblonia English", okWithErrorIcon);
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
