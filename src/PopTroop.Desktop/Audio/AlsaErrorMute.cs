using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PopTroop.Desktop.Audio;

/// <summary>
/// Linux's sound library prints every failed step of opening a device to standard error: a machine without
/// sound would show a screenful of them before the game's own line. The device probe mutes them; afterwards the
/// library's default printing is back. Where the library is missing (other systems, no ALSA) this does nothing.
/// </summary>
internal static unsafe class AlsaErrorMute
{
    /// <summary>Runs <paramref name="probe"/> with the sound library's error printing switched off.</summary>
    public static T While<T>(Func<T> probe)
    {
        var set = SetHandlerFunction();
        if (set is null) return probe();
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Ignore);
        try
        {
            return probe();
        }
        finally
        {
            // a null handler restores the library's own
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)(IntPtr.Zero);
        }
    }

    private static void* SetHandlerFunction()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return null;
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var function) ? (void*)function : null;
    }

    // the library's handler is variadic; the fixed arguments come first, which is all this one reads (nothing)
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
