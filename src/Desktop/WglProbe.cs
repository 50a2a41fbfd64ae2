using System.Runtime.InteropServices;

namespace Pebblonia.Desktop;

/// <summary>
/// On Windows, does what the window library will do, on a hidden window of its own: sets up an old-style OpenGL
/// context, looks for the call that makes a 3.3 core context, and makes one. Only what fails on the driver's side
/// counts; where the probe itself cannot get as far, the window library is left to try.
/// </summary>
static unsafe partial class WglProbe
{
    public static string? problem()
    {
        try
        {
            return contextProblem();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return e.Message.Contains("opengl32", StringComparison.OrdinalIgnoreCase) ? WindowCheck.NoGraphicsDriver : null;
        }
    }

    static string? contextProblem()
    {
        IntPtr window = CreateWindowExW(0, "STATIC", "", WS_POPUP, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (window == IntPtr.Zero) return null;
        IntPtr dc = GetDC(window);
        IntPtr legacy = IntPtr.Zero;
        try
        {
            // PIXELFORMATDESCRIPTOR: size, version, flags, RGBA, 32-bit colour, 24-bit depth, 8-bit stencil.
            byte* format = stackalloc byte[40];
            new Span<byte>(format, 40).Clear();
            *(ushort*)format = 40;
            *(ushort*)(format + 2) = 1;
            *(uint*)(format + 4) = PFD_DRAW_TO_WINDOW | PFD_SUPPORT_OPENGL | PFD_DOUBLEBUFFER;
            format[9] = 32;
            format[23] = 24;
            format[24] = 8;
            int chosen = ChoosePixelFormat(dc, format);
            if (chosen == 0 || SetPixelFormat(dc, chosen, format) == 0) return null;
            legacy = wglCreateContext(dc);
            if (legacy == IntPtr.Zero || wglMakeCurrent(dc, legacy) == 0) return null;

            fixed (byte* name = "wglCreateContextAttribsARB"u8)
            {
                IntPtr found = wglGetProcAddress(name);
                // Windows' own stand-in driver offers OpenGL 1.1 only, without this call; some drivers say "not
                // found" with 1, 2, 3 or -1 instead of null.
                if (found is 0 or 1 or 2 or 3 or -1) return WindowCheck.OldGraphicsDriver;
                var create = (delegate* unmanaged[Stdcall]<IntPtr, IntPtr, int*, IntPtr>)found;
                int* attributes = stackalloc int[] { WGL_CONTEXT_MAJOR_VERSION_ARB, 3, WGL_CONTEXT_MINOR_VERSION_ARB, 3,
                    WGL_CONTEXT_PROFILE_MASK_ARB, WGL_CONTEXT_CORE_PROFILE_BIT_ARB, 0 };
                IntPtr context = create(dc, IntPtr.Zero, attributes);
                if (context == IntPtr.Zero) return WindowCheck.OldGraphicsDriver;
                wglDeleteContext(context);
                return null;
            }
        }
        finally
        {
            if (legacy != IntPtr.Zero)
            {
                wglMakeCurrent(IntPtr.Zero, IntPtr.Zero);
                wglDeleteContext(legacy);
            }
            ReleaseDC(window, dc);
            DestroyWindow(window);
        }
    }

    const uint WS_POPUP = 0x80000000, PFD_DOUBLEBUFFER = 0x1, PFD_DRAW_TO_WINDOW = 0x4, PFD_SUPPORT_OPENGL = 0x20;
    const int WGL_CONTEXT_MAJOR_VERSION_ARB = 0x2091, WGL_CONTEXT_MINOR_VERSION_ARB = 0x2092,
        WGL_CONTEXT_PROFILE_MASK_ARB = 0x9126, WGL_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateWindowExW(uint exStyle, string className, string title, uint style, int x, int y,
        int width, int height, IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);
    [LibraryImport("user32.dll")] private static partial int DestroyWindow(IntPtr window);
    [LibraryImport("user32.dll")] private static partial IntPtr GetDC(IntPtr window);
    [LibraryImport("user32.dll")] private static partial int ReleaseDC(IntPtr window, IntPtr dc);
    [LibraryImport("gdi32.dll")] private static partial int ChoosePixelFormat(IntPtr dc, byte* descriptor);
    [LibraryImport("gdi32.dll")] private static partial int SetPixelFormat(IntPtr dc, int format, byte* descriptor);
    [LibraryImport("opengl32.dll")] private static partial IntPtr wglCreateContext(IntPtr dc);
    [LibraryImport("opengl32.dll")] private static partial int wglMakeCurrent(IntPtr dc, IntPtr context);
    [LibraryImport("opengl32.dll")] private static partial int wglDeleteContext(IntPtr context);
    [LibraryImport("opengl32.dll")] private static partial IntPtr wglGetProcAddress(byte* name);
}
