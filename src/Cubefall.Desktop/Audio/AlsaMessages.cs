using System.Runtime.InteropServices;

namespace Cubefall.Desktop;

/// <summary>
/// Keeps the ALSA library's own error lines off the terminal. On a machine without a sound card it
/// prints some thirty-five "ALSA lib ..." lines while the sound device is looked for; the game says
/// in one line of its own that it plays silent instead. The library is asked by name and only when
/// it is there: a machine without it has nothing to silence.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    /// <summary>Gives ALSA an error handler that drops every message; once per process, before the device is opened.</summary>
    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux())
        {
            return;
        }

        _silenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        // The handler is declared with a variable argument list; a function that takes the fixed
        // arguments and ignores the rest is called the same way on this platform's calling convention.
        var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
        _ = set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Drop);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
