using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pebblonia.Desktop;

/// <summary>
/// On X11, does what the window library will do, without a window: opens the display with the libX11 and the GLX
/// library it loads, and asks the driver for the OpenGL core version it offers: Mesa says so itself, elsewhere an
/// OpenGL 3.3 core context is created, then dropped. Every library is looked up by the names the window library
/// uses, so a missing one is found here first.
/// </summary>
static unsafe class GlxProbe
{
    static readonly string[] glxLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    /// <summary>
    /// Probes the display of that name (DISPLAY's value) or, without one, says why there is none. Once the probe
    /// passes, its connection stays open in the answer until that is disposed, after the window has opened.
    /// </summary>
    public static WindowCheck.Answer run(string? display, string? waylandDisplay)
    {
        if (string.IsNullOrEmpty(display))
            return new(string.IsNullOrEmpty(waylandDisplay) ? WindowCheck.NoDisplay : WindowCheck.WaylandOnly);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return new(WindowCheck.NoX11);
        var x = new Xlib(x11);
        if (x.missing) return new(WindowCheck.NoX11);

        // The window library's threads share Xlib with this probe; threads must be switched on before the first display opens.
        x.initThreads();
        IntPtr dpy = x.openDisplay(display);
        if (dpy == IntPtr.Zero) return new(WindowCheck.unreachableDisplay(display));
        if (driverProblem(x, dpy) is { } problem)
        {
            x.closeDisplay(dpy);
            return new(problem);
        }
        // An X server resets itself when its last client leaves, and drops a connection that comes in meanwhile; the
        // window library does not survive that (raylib carries on into a null OpenGL call). Under Xvfb the probe is
        // often the only client, so its connection stays open until the window library has made its own.
        return new(null, () => x.closeDisplay(dpy));
    }

    static string? driverProblem(Xlib x, IntPtr dpy)
    {
        IntPtr gl = IntPtr.Zero;
        foreach (var name in glxLibraries) if (NativeLibrary.TryLoad(name, out gl)) break;
        if (gl == IntPtr.Zero) return WindowCheck.NoGraphicsDriver;
        var glx = new Glx(gl);
        if (glx.missing) return WindowCheck.NoGraphicsDriver;
        return contextProblem(x, glx, dpy);
    }

    static string? contextProblem(Xlib x, Glx glx, IntPtr dpy)
    {
        int screen = x.defaultScreen(dpy), errorBase, eventBase;
        if (glx.queryExtension(dpy, &errorBase, &eventBase) == 0) return WindowCheck.NoGraphicsDriver;

        int* want = stackalloc int[] { GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0 };
        int count;
        IntPtr* configs = glx.chooseFBConfig(dpy, screen, want, &count);
        // No vendor driver behind GLX offers a single way to draw on this screen.
        if (configs == null || count == 0) return WindowCheck.NoGraphicsDriver;
        try
        {
            string extensions = Marshal.PtrToStringAnsi(glx.queryExtensionsString(dpy, screen)) ?? "";
            if (!hasExtension(extensions, "GLX_ARB_create_context") || !hasExtension(extensions, "GLX_ARB_create_context_profile"))
                return WindowCheck.OldGraphicsDriver;
            // Mesa tells the highest core version its driver offers without a context, which takes a while to make.
            if (hasExtension(extensions, "GLX_MESA_query_renderer") && coreVersion(glx, dpy, screen) is { } version)
                return version.major > 3 || version.major == 3 && version.minor >= 3 ? null : WindowCheck.OldGraphicsDriver;
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glx.getProcAddress("glXCreateContextAttribsARB"u8);
            if (create == null) return WindowCheck.OldGraphicsDriver;

            int* attributes = stackalloc int[] { GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0 };
            // A driver that refuses the version answers with an X error, which Xlib's own handler turns into an exit.
            refused = false;
            var previous = x.setErrorHandler(&onXError);
            IntPtr context = create(dpy, configs[0], IntPtr.Zero, 1, attributes);
            x.sync(dpy, 0);
            x.setErrorHandler(previous);
            if (context != IntPtr.Zero) glx.destroyContext(dpy, context);
            return context == IntPtr.Zero || refused ? WindowCheck.OldGraphicsDriver : null;
        }
        finally
        {
            x.free(configs);
        }
    }

    /// <summary>The highest OpenGL core version the screen's renderer offers, or null when it does not say.</summary>
    static (uint major, uint minor)? coreVersion(Glx glx, IntPtr dpy, int screen)
    {
        var query = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)glx.getProcAddress("glXQueryRendererIntegerMESA"u8);
        if (query == null) return null;
        uint* version = stackalloc uint[2];
        if (query(dpy, screen, 0, GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA, version) == 0 || version[0] == 0) return null;
        return (version[0], version[1]);
    }

    static bool hasExtension(string list, string name) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name);

    static volatile bool refused;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int onXError(IntPtr display, IntPtr error)
    {
        refused = true;
        return 0;
    }

    const int GLX_DOUBLEBUFFER = 5, GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_X_RENDERABLE = 0x8012,
        GLX_WINDOW_BIT = 1, GLX_RGBA_BIT = 1, GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092,
        GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1, GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA = 0x818B;

    /// <summary>The few libX11 calls the probe makes, looked up in the library the window library loads.</summary>
    readonly struct Xlib(IntPtr lib)
    {
#pragma warning disable IDE1006 // the X library's functions, by the names it exports
        readonly delegate* unmanaged<int> XInitThreads = (delegate* unmanaged<int>)export(lib, "XInitThreads");
        readonly delegate* unmanaged<byte*, IntPtr> XOpenDisplay = (delegate* unmanaged<byte*, IntPtr>)export(lib, "XOpenDisplay");
        readonly delegate* unmanaged<IntPtr, int> XCloseDisplay = (delegate* unmanaged<IntPtr, int>)export(lib, "XCloseDisplay");
        readonly delegate* unmanaged<IntPtr, int> XDefaultScreen = (delegate* unmanaged<IntPtr, int>)export(lib, "XDefaultScreen");
        readonly delegate* unmanaged<IntPtr, int, int> XSync = (delegate* unmanaged<IntPtr, int, int>)export(lib, "XSync");
        readonly delegate* unmanaged<void*, int> XFree = (delegate* unmanaged<void*, int>)export(lib, "XFree");
        readonly delegate* unmanaged<void*, void*> XSetErrorHandler = (delegate* unmanaged<void*, void*>)export(lib, "XSetErrorHandler");
#pragma warning restore IDE1006

        public bool missing => XInitThreads == null || XOpenDisplay == null || XCloseDisplay == null || XDefaultScreen == null
            || XSync == null || XFree == null || XSetErrorHandler == null;
        public void initThreads() => XInitThreads();
        public IntPtr openDisplay(string name)
        {
            fixed (byte* p = System.Text.Encoding.UTF8.GetBytes(name + "\0")) return XOpenDisplay(p);
        }
        public void closeDisplay(IntPtr d) => XCloseDisplay(d);
        public int defaultScreen(IntPtr d) => XDefaultScreen(d);
        public void sync(IntPtr d, int discard) => XSync(d, discard);
        public void free(void* p) => XFree(p);
        public void* setErrorHandler(void* handler) => XSetErrorHandler(handler);
        public void* setErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler) => XSetErrorHandler(handler);
    }

    /// <summary>The GLX calls the probe makes.</summary>
    readonly struct Glx(IntPtr lib)
    {
        readonly delegate* unmanaged<IntPtr, int*, int*, int> glXQueryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)export(lib, "glXQueryExtension");
        readonly delegate* unmanaged<IntPtr, int, IntPtr> glXQueryExtensionsString = (delegate* unmanaged<IntPtr, int, IntPtr>)export(lib, "glXQueryExtensionsString");
        readonly delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*> glXChooseFBConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)export(lib, "glXChooseFBConfig");
        readonly delegate* unmanaged<byte*, IntPtr> glXGetProcAddressARB = (delegate* unmanaged<byte*, IntPtr>)export(lib, "glXGetProcAddressARB");
        readonly delegate* unmanaged<IntPtr, IntPtr, void> glXDestroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)export(lib, "glXDestroyContext");

        public bool missing => glXQueryExtension == null || glXQueryExtensionsString == null || glXChooseFBConfig == null
            || glXGetProcAddressARB == null || glXDestroyContext == null;
        public int queryExtension(IntPtr d, int* errorBase, int* eventBase) => glXQueryExtension(d, errorBase, eventBase);
        public IntPtr queryExtensionsString(IntPtr d, int screen) => glXQueryExtensionsString(d, screen);
        public IntPtr* chooseFBConfig(IntPtr d, int screen, int* attributes, int* count) => glXChooseFBConfig(d, screen, attributes, count);
        public void destroyContext(IntPtr d, IntPtr context) => glXDestroyContext(d, context);

        /// <summary>Takes a NUL-terminated name.</summary>
        public IntPtr getProcAddress(ReadOnlySpan<byte> name)
        {
            fixed (byte* p = name) return glXGetProcAddressARB(p);
        }
    }

    static IntPtr export(IntPtr lib, string name) => NativeLibrary.TryGetExport(lib, name, out var address) ? address : IntPtr.Zero;
}
