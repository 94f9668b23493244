using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velora.Platform.Logging;

/// <summary>
/// The ALSA library prints a dozen lines on stderr for every device it cannot find (no card, no sound server)
/// while the sound library probes for one. The outcome is what matters, and the sound library reports it (see
/// <see cref="RaylibLog"/>), so ALSA's own error printer is replaced by one that prints nothing.
/// </summary>
public static unsafe class AlsaNoise
{
    /// <summary>Silences ALSA's printer when the library is on the machine; without it there is nothing to silence.</summary>
    public static void Silence()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler is variadic; the fixed arguments are all it needs to be handed, and it reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
