using System.Runtime.InteropServices;

namespace Pebblonia.Desktop;

/// <summary>Gives memory that native code freed back to the system.</summary>
static partial class NativeHeap
{
    /// <summary>
    /// Pictures are decoded on worker threads, and the C library keeps what they freed in per-thread pools that it
    /// does not return by itself; after start-up those pools are idle for good. Only glibc has the call.
    /// </summary>
    public static void trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
