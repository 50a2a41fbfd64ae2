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

    /// <summary>
    /// Decoded pictures and font rasters are big blocks that live a moment before they go to the graphics driver.
    /// glibc raises its threshold for mapping big blocks on their own each time one is freed, so later ones land in
    /// the shared heap and stay there as holes; a fixed threshold gives every big block straight back when freed.
    /// Called first thing, before anything big is allocated.
    /// </summary>
    public static void returnBigBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int M_MMAP_THRESHOLD = -3;
        try { mallopt(M_MMAP_THRESHOLD, 128 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
