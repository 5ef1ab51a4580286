using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cubrio.Desktop.Audio;

/// <summary>
/// On a machine without a sound card, ALSA prints a screen of configuration errors to stderr while the
/// audio device is probed. The outcome is logged by us in one line, so ALSA's own handler is replaced
/// with one that only counts.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static int _suppressed;

    public static int Suppressed => _suppressed;

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; a callee that ignores the variable part is safe on the Linux ABIs.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format) =>
        Interlocked.Increment(ref _suppressed);
}
