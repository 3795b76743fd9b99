using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Keeps every press and release of the left mouse button, in order and with the pointer's position at
/// that moment. The drawing library reads the buttons as one state per frame, so a click whose press and
/// release arrive between two frames (a touchpad tap, a synthetic click) would vanish; the latch sits in
/// front of the library's own button handler inside its windowing layer and records each event before
/// passing it on, so the library sees exactly what it saw before.
/// <para>
/// The windowing layer is linked into the library without exported names, so its handler setter is found
/// through the library file's symbol table. When anything about that fails (another library build, no
/// symbol table), <see cref="TryInstall"/> says why and the caller reads the per-frame state as before.
/// </para>
/// </summary>
internal static unsafe class MouseButtonLatch
{
    private const int LEFT_BUTTON = 0;
    private const int PRESS = 1;
    private const int RELEASE = 0;
    private const int CAPACITY = 64;

    private static readonly (bool Down, Vector2 Position)[] _events = new (bool, Vector2)[CAPACITY];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;

    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the latch in front of the library's button handler; call once, after the window is open.</summary>
    public static bool TryInstall(out string problem)
    {
        problem = "";
        if (IsInstalled)
        {
            return true;
        }

        try
        {
            if (!OperatingSystem.IsLinux())
            {
                problem = "only built for Linux";
                return false;
            }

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
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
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
            IsInstalled = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The presses (true) and releases since <see cref="Clear"/>, oldest first, with the pointer's position in window pixels.</summary>
    public static ReadOnlySpan<(bool Down, Vector2 Position)> Pending => _events.AsSpan(0, _count);

    public static void Clear() => _count = 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // The library's own handler first, so its state and the pointer position are those of this event.
        if (_previous != null)
        {
            _previous(window, button, action, mods);
        }

        if (button == LEFT_BUTTON && (action == PRESS || action == RELEASE) && _count < CAPACITY)
        {
            _events[_count++] = (action == PRESS, Raylib.GetMousePosition());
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

    /// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table.</summary>
    private static class ElfSymbols
    {
        private const uint SHT_SYMTAB = 2;

        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>();
            var file = File.ReadAllBytes(path);
            if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[4] != 2 || file[5] != 1)
            {
                return found;
            }

            var sectionOffset = (long)BitConverter.ToUInt64(file, 0x28);
            var sectionSize = BitConverter.ToUInt16(file, 0x3a);
            var sectionCount = BitConverter.ToUInt16(file, 0x3c);
            for (var i = 0; i < sectionCount; i++)
            {
                var header = (int)(sectionOffset + (i * sectionSize));
                if (BitConverter.ToUInt32(file, header + 4) != SHT_SYMTAB)
                {
                    continue;
                }

                var offset = (long)BitConverter.ToUInt64(file, header + 0x18);
                var size = (long)BitConverter.ToUInt64(file, header + 0x20);
                var link = BitConverter.ToUInt32(file, header + 0x28);
                var entrySize = (long)BitConverter.ToUInt64(file, header + 0x38);
                var strings = (long)BitConverter.ToUInt64(file, (int)(sectionOffset + (link * sectionSize)) + 0x18);
                for (var s = offset; s + entrySize <= offset + size; s += entrySize)
                {
                    var name = Name(file, strings + BitConverter.ToUInt32(file, (int)s));
                    if (Array.IndexOf(names, name) >= 0)
                    {
                        found[name] = BitConverter.ToUInt64(file, (int)s + 8);
                    }
                }
            }

            return found;
        }

        private static string Name(byte[] file, long at)
        {
            var end = (int)at;
            while (end < file.Length && file[end] != 0)
            {
                end++;
            }

            return Encoding.ASCII.GetString(file, (int)at, end - (int)at);
        }
    }
}
