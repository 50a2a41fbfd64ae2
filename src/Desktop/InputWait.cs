using System.Runtime.InteropServices;

namespace Pebblonia.Desktop;

/// <summary>
/// Lets the window loop sleep until something can change what it shows: input on the X connection (the pointer,
/// keys, a resize, the window covered or closed), or a wake from another thread (<see cref="wake"/>: work posted
/// to the main thread), or the time is up. Raylib-cs binds neither, so the calls are our own; where the window is
/// not on X, there is none and the loop wakes every frame.
/// </summary>
sealed unsafe partial class InputWait
{
    const short PollIn = 1;
    const int NonBlocking = 0x800, CloseOnExec = 0x80000;

    readonly nint display;
    readonly int connection;
    // Kept open for the life of the process: a background thread may still wake it while the window closes.
    readonly int wakeFd;

    InputWait(nint display, int wakeFd)
    {
        this.display = display;
        this.wakeFd = wakeFd;
        connection = XConnectionNumber(display);
    }

    /// <summary>Needs the window open; null where it is not on X.</summary>
    public static InputWait? open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint display = glXGetCurrentDisplay();
            if (display == 0) return null;
            int fd = eventfd(0, NonBlocking | CloseOnExec);
            return fd < 0 ? null : new InputWait(display, fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>From any thread: ends the current or the next <see cref="wait"/> at once.</summary>
    public void wake()
    {
        ulong one = 1;
        write(wakeFd, &one, sizeof(ulong));
    }

    /// <summary>Sleeps until input is waiting, a wake came, or <paramref name="seconds"/> (which may be infinite) are up.</summary>
    public void wait(double seconds)
    {
        if (XPending(display) > 0) return;
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { fd = connection, events = PollIn, revents = 0 };
        fds[1] = new PollFd { fd = wakeFd, events = PollIn, revents = 0 };
        int timeout = double.IsPositiveInfinity(seconds) ? -1 : (int)Math.Clamp(Math.Ceiling(seconds * 1000), 0, int.MaxValue);
        poll(fds, 2, timeout);
        if (fds[1].revents != 0)
        {
            ulong count;
            read(wakeFd, &count, sizeof(ulong));
        }
    }

    struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [LibraryImport("libGL.so.1")] private static partial nint glXGetCurrentDisplay();
    [LibraryImport("libX11.so.6")] private static partial int XConnectionNumber(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(nint display);
    [LibraryImport("libc")] private static partial int eventfd(uint initial, int flags);
    [LibraryImport("libc")] private static partial nint write(int fd, void* buffer, nuint count);
    [LibraryImport("libc")] private static partial nint read(int fd, void* buffer, nuint count);
    [LibraryImport("libc")] private static partial int poll(PollFd* fds, nuint count, int timeout);
}
