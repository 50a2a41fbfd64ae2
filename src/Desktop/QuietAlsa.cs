using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pebblonia.Desktop;

/// <summary>
/// Without a sound card, ALSA writes some 35 lines to standard error about the devices it probed; the game already
/// logs the one line that matters ("No audio device was found"), so ALSA's own messages are sent nowhere.
/// </summary>
static unsafe class QuietAlsa
{
    /// <summary>Must run before the audio device opens; the audio library loads the same libasound, so the handler is shared.</summary>
    public static void silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&ignore);
    }

    // ALSA's handler is variadic; the extra arguments are never read, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
