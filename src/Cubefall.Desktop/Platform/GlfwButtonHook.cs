using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// The latch's way in on Linux and macOS: the drawing library's windowing layer is linked into it without
/// exported names, so its button-handler setter is found through the library file's symbol table
/// (<see cref="NativeSymbols"/>) and the latch's handler is set in front of the library's own.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private const int LEFT_BUTTON = 0;
    private const int PRESS = 1;
    private const int RELEASE = 0;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;

    public static bool TryInstall(out string problem)
    {
        problem = "";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow))
        {
            problem = "the drawing library is not loaded";
            return false;
        }

        if (dladdr(initWindow, out var info) == 0 || info.dli_fname == IntPtr.Zero)
        {
            problem = "the drawing library's file is unknown";
            return false;
        }

        var path = Marshal.PtrToStringUTF8(info.dli_fname)!;
        var symbols = NativeSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
        if (symbols.Count != 3)
        {
            problem = "the windowing layer's names are missing in " + path;
            return false;
        }

        // The file's own address of an exported function checks that the names belong to the loaded copy.
        var baseAddress = info.dli_fbase;
        if (baseAddress + (nint)symbols["InitWindow"] != initWindow)
        {
            problem = "the symbol table does not match the loaded library";
            return false;
        }

        var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)(baseAddress + (nint)symbols["glfwGetCurrentContext"]);
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(baseAddress + (nint)symbols["glfwSetMouseButtonCallback"]);
        var window = getContext();
        if (window == IntPtr.Zero)
        {
            problem = "no window is open";
            return false;
        }

        var previous = setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        _previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // The library's own handler first, so its state and the pointer position are those of this event.
        if (_previous != null)
        {
            _previous(window, button, action, mods);
        }

        if (button == LEFT_BUTTON && (action == PRESS || action == RELEASE))
        {
            MouseButtonLatch.Record(action == PRESS);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
