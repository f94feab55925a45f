using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Blastline.Engine.Raylib;

/// <summary>
/// ALSA prints its own complaints straight to stderr, some thirty lines of them on a machine
/// with no sound card, before the game's one clean "no sound device" line. A handler that
/// drops them keeps the console to what the game itself has to say.
/// </summary>
static unsafe class AlsaErrors
{
    static int silenced;
    // Held for the life of the process: the handler must stay in force for every later ALSA call.
    static nint library;

    /// <summary>
    /// Installs the quiet handler, once, before the sound device first opens. Linux only; where
    /// libasound is missing there is nothing to silence and nothing happens.
    /// </summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (Interlocked.Exchange(ref silenced, 1) == 1) return;
        // The sound library loads ALSA by this very name, so both share one handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    // ALSA's handler type is variadic; the fixed arguments come first in registers on x86-64
    // and arm64 alike, and this one reads none of them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(nint file, int line, nint function, int err, nint format)
    {
    }
}
