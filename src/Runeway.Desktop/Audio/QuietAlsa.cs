using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Runeway.Desktop.Audio;

/// <summary>
/// ALSA, the sound library the audio device is opened through on Linux, writes its own errors
/// straight to the console: without a sound card, a dozen lines at every start. The game says
/// once, in its log, that it runs silent; ALSA's lines are dropped. Nothing happens where ALSA is
/// not installed.
/// </summary>
internal static unsafe class QuietAlsa
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Drop);
    }

    // ALSA's handler takes a format and its arguments (variadic); the arguments are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
