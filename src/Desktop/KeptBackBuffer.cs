using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// On Windows, whether a swap keeps the back buffer, so that a frame need only draw its changes into it. A pixel
/// format that says it swaps by copying (WGL_SWAP_COPY_ARB) promises it. One that leaves it undefined may still
/// copy, as Wine's does on X: three full-window clears in near-black shades, each swapped and read back from the
/// back buffer, tell a copy from an exchange of two or three buffers. The window library chose the format; this
/// only reads it, before the first frame (which is drawn whole over the shades).
/// </summary>
static unsafe partial class KeptBackBuffer
{
    const int WGL_SWAP_METHOD_ARB = 0x2007, WGL_SWAP_COPY_ARB = 0x2029, WGL_DOUBLE_BUFFER_ARB = 0x2011;
    const uint GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;

    static readonly Color[] shades = [new(24, 38, 52, 255), new(0, 0, 0, 255), new(56, 70, 84, 255)];

    /// <summary>True when the current context's swaps keep the back buffer; how that was found goes to <paramref name="said"/>.</summary>
    public static bool kept(int width, int height, out string said)
    {
        said = "";
        if (!OperatingSystem.IsWindows()) return false;
        try
        {
            if (declaredCopy(out said)) return true;
            bool keeps = keptOverSwaps(width, height);
            said += keeps ? $"; the back buffer was kept over {shades.Length} swaps" : "; the back buffer was not kept over a swap";
            return keeps;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            said = e.GetType().Name;
            return false;
        }
    }

    static bool declaredCopy(out string said)
    {
        IntPtr dc = wglGetCurrentDC();
        int format = dc == IntPtr.Zero ? 0 : GetPixelFormat(dc);
        if (format == 0) { said = "no pixel format"; return false; }
        IntPtr found;
        fixed (byte* name = "wglGetPixelFormatAttribivARB"u8) found = wglGetProcAddress(name);
        // Some drivers say "not found" with 1, 2, 3 or -1 instead of null.
        if (found is 0 or 1 or 2 or 3 or -1) { said = "no WGL_ARB_pixel_format"; return false; }
        var get = (delegate* unmanaged[Stdcall]<IntPtr, int, int, uint, int*, int*, int>)found;
        int* asked = stackalloc int[] { WGL_SWAP_METHOD_ARB, WGL_DOUBLE_BUFFER_ARB };
        int* values = stackalloc int[2];
        if (get(dc, format, 0, 2, asked, values) == 0) { said = $"pixel format {format}, swap method not told"; return false; }
        said = FormattableString.Invariant($"pixel format {format}, swap method 0x{values[0]:x}");
        return values[1] != 0 && values[0] == WGL_SWAP_COPY_ARB;
    }

    static bool keptOverSwaps(int width, int height)
    {
        if (width < 2 || height < 2) return false;
        // Five points across the window, away from its edges: the window system may show fewer rows than asked for
        // (Wine fits a window to the screen's work area), and what lies past them reads black.
        ReadOnlySpan<int> xs = [width / 4, width * 3 / 4, width / 2, width / 4, width * 3 / 4],
            ys = [height / 4, height / 4, height / 2, height * 3 / 4, height * 3 / 4];
        bool keeps = true;
        foreach (var shade in shades)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(shade);
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            for (int i = 0; i < xs.Length; i++) keeps &= near(read(xs[i], ys[i]), shade);
        }
        return keeps;
    }

    static Color read(int x, int y)
    {
        Color pixel;
        glReadPixels(x, y, 1, 1, GL_RGBA, GL_UNSIGNED_BYTE, &pixel);
        return pixel;
    }

    /// <summary>Within a step of a 5-bit channel, for formats with fewer than 8 bits a colour.</summary>
    static bool near(Color a, Color b) => Math.Abs(a.R - b.R) <= 8 && Math.Abs(a.G - b.G) <= 8 && Math.Abs(a.B - b.B) <= 8;

    [LibraryImport("opengl32.dll")] private static partial IntPtr wglGetCurrentDC();
    [LibraryImport("opengl32.dll")] private static partial IntPtr wglGetProcAddress(byte* name);
    [LibraryImport("opengl32.dll")] private static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
    [LibraryImport("gdi32.dll")] private static partial int GetPixelFormat(IntPtr dc);
}
