using System.Runtime.InteropServices;
using Pebblonia.Platform;

namespace Pebblonia.Desktop;

/// <summary>
/// Shows parts of the back buffer without a swap, where the system can: on Mesa under X, glXCopySubBufferMESA
/// copies a rectangle of the back buffer to the window and leaves the back buffer as it was, so the back buffer
/// itself keeps the last frame and only the changed rectangles are ever drawn and copied. Raylib-cs binds none of
/// this: the calls are our own.
/// </summary>
sealed unsafe partial class SubBufferPresent
{
    readonly nint display;
    readonly nint drawable;
    readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copySubBuffer;

    SubBufferPresent(nint display, nint drawable, nint copy)
    {
        this.display = display;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The window's GLX sub-buffer copy, or null where the window is not on X with Mesa's extension.</summary>
    public static SubBufferPresent? open(Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            nint copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == 0 ? null : new SubBufferPresent(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.line($"Frames are shown whole: {e.GetType().Name}.");
            return null;
        }
    }

    /// <summary>Copies rectangles of window pixels (origin top-left) from the back buffer to the window.</summary>
    public void present(IReadOnlyList<Rect> rectangles, int windowHeight)
    {
        for (int i = 0; i < rectangles.Count; i++)
        {
            var r = rectangles[i];
            // GLX counts rows from the bottom.
            copySubBuffer(display, drawable, (int)r.x, windowHeight - (int)(r.y + r.height), (int)r.width, (int)r.height);
        }
        XFlush(display);
    }

    [LibraryImport("libGL.so.1")] private static partial nint glXGetCurrentDisplay();
    [LibraryImport("libGL.so.1")] private static partial nint glXGetCurrentDrawable();
    [LibraryImport("libGL.so.1")] private static partial nint glXQueryExtensionsString(nint display, int screen);
    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)] private static partial nint glXGetProcAddressARB(string name);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
}
