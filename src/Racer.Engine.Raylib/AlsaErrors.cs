using System.Runtime.InteropServices;

namespace Racer.Engine.Raylib;

/// <summary>
/// Keeps the ALSA library's own error lines (a score of them on a machine without a sound card) off the terminal: the
/// game says in one line of its own that it runs silent. Only Linux has ALSA; elsewhere, or without it, nothing happens.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        // Held for the whole run: raylib's audio opens the same library later and finds the handler set.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler is variadic; on the Linux calling conventions a callee that takes only the fixed arguments is safe.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
