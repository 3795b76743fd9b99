using System.Numerics;
using Raylib_cs;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Keeps every press and release of the left mouse button, in order and with the pointer's position at
/// that moment. The drawing library reads the buttons as one state per frame, so a click whose press and
/// release arrive between two frames (a touchpad tap, a synthetic click) would vanish; the latch sits in
/// front of the window's own button handling and records each event before passing it on, so the library
/// sees exactly what it saw before.
/// <para>
/// One latch serves every system; only the way in differs: on Windows the window's message procedure is
/// wrapped (<see cref="WindowsButtonHook"/>), elsewhere the windowing layer's button handler
/// (<see cref="GlfwButtonHook"/>). When the way in fails (another library build, no symbol table),
/// <see cref="TryInstall"/> says why and the caller reads the per-frame state as before.
/// </para>
/// </summary>
internal static class MouseButtonLatch
{
    private const int CAPACITY = 64;

    private static readonly (bool Down, Vector2 Position)[] _events = new (bool, Vector2)[CAPACITY];
    private static int _count;

    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the latch in front of the window's button handling; call once, after the window is open.</summary>
    public static bool TryInstall(out string problem)
    {
        problem = "";
        if (IsInstalled)
        {
            return true;
        }

        try
        {
            IsInstalled = OperatingSystem.IsWindows() ? WindowsButtonHook.TryInstall(out problem) : GlfwButtonHook.TryInstall(out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException
            or EntryPointNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            problem = e.Message;
        }

        return IsInstalled;
    }

    /// <summary>The presses (true) and releases since <see cref="Clear"/>, oldest first, with the pointer's position in window pixels.</summary>
    public static ReadOnlySpan<(bool Down, Vector2 Position)> Pending => _events.AsSpan(0, _count);

    public static void Clear() => _count = 0;

    /// <summary>One press or release of the left button, called by a hook after the library has taken the event in.</summary>
    public static void Record(bool down)
    {
        if (_count < CAPACITY)
        {
            _events[_count++] = (down, Raylib.GetMousePosition());
        }
    }
}
