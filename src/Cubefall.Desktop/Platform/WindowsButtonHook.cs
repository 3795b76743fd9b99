using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// The latch's way in on Windows: the game window's message procedure is wrapped, so every left-button
/// message is recorded right after the windowing layer's own procedure has handled it.
/// </summary>
internal static unsafe partial class WindowsButtonHook
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_LBUTTONDOWN = 0x0201;
    private const uint WM_LBUTTONUP = 0x0202;
    private const uint WM_LBUTTONDBLCLK = 0x0203;

    private static nint _previous;

    public static bool TryInstall(out string problem)
    {
        problem = "";
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            problem = "no window is open";
            return false;
        }

        var previous = SetWindowLongPtr(window, GWLP_WNDPROC, (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&WindowProcedure);
        if (previous == 0)
        {
            problem = "the window's message procedure could not be wrapped: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return false;
        }

        _previous = previous;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint WindowProcedure(nint window, uint message, nuint wParam, nint lParam)
    {
        var result = CallWindowProc(_previous, window, message, wParam, lParam);
        if (message is WM_LBUTTONDOWN or WM_LBUTTONDBLCLK or WM_LBUTTONUP)
        {
            MouseButtonLatch.Record(message != WM_LBUTTONUP);
        }

        return result;
    }

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    private static partial nint SetWindowLongPtr(nint window, int index, nint value);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static partial nint CallWindowProc(nint previous, nint window, uint message, nuint wParam, nint lParam);
}
