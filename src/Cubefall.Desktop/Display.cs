using System.Runtime.InteropServices;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>
/// Whether a window can be opened at all, and how large: the windowing library cannot recover from a
/// failed start (an X display that does not answer ends the process), so the display is tried first.
/// </summary>
public static partial class Display
{
    public const string NO_DISPLAY_MESSAGE = "No display found (DISPLAY and WAYLAND_DISPLAY are unset). " + START_ADVICE;

    public const string NO_WINDOW_MESSAGE = "No window could be opened on the display (the windowing library gave up; see its warning above). " + START_ADVICE;

    /// <summary>
    /// The windowing library is built for X11 alone: on a Wayland session without X11 it would end the
    /// process in its start-up, so the game says so first.
    /// </summary>
    public const string WAYLAND_ONLY_MESSAGE = "This session has Wayland but no X11 (WAYLAND_DISPLAY is set, DISPLAY is not); cubefall draws through X11: install or switch on Xwayland, then start cubefall again.";

    private const string START_ADVICE = "Start cubefall in a desktop session (X11, or Wayland with Xwayland).";

    private const int GL_MAX_TEXTURE_SIZE = 0x0D33;
    private const int GL_MAX_VIEWPORT_DIMS = 0x0D3A;

    /// <summary>
    /// Opens and closes a connection to the display the window would use. Returns the screen's size in
    /// pixels, or sets <paramref name="problem"/> to the message to show when no window can be made.
    /// </summary>
    public static (int Width, int Height)? TryProbe(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            // Windows and macOS always have their desktop; the window opens on it.
            return null;
        }

        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? NO_DISPLAY_MESSAGE : WAYLAND_ONLY_MESSAGE;
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = $"No display found (DISPLAY is '{x11}', but no X server answers there or it refuses this user). {START_ADVICE}";
                return null;
            }

            try
            {
                var screen = XDefaultScreen(display);
                return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            problem = $"No display found (DISPLAY is '{x11}', but the X client library libX11.so.6 is not installed). {START_ADVICE}";
            return null;
        }
    }

    /// <summary>
    /// Whether the X server offers direct rendering to a graphics driver (its DRI2 or DRI3 extension);
    /// false on a virtual screen, where OpenGL renders in software; null where that cannot be asked (no
    /// X display, another system).
    /// </summary>
    public static bool? OffersDirectRendering()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                return XQueryExtension(display, "DRI3", out _, out _, out _) != 0 || XQueryExtension(display, "DRI2", out _, out _, out _) != 0;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The window size to ask for: the requested one, made smaller where the screen is smaller, keeping at
    /// least the game's minimum. <paramref name="message"/> says what was changed, or is null.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, (int Width, int Height)? screen, out string? message)
    {
        message = null;
        if (screen is not { } s || (width <= s.Width && height <= s.Height))
        {
            return (width, height);
        }

        var fitted = (Math.Max(GameOptions.MIN_WIDTH, Math.Min(width, s.Width)), Math.Max(GameOptions.MIN_HEIGHT, Math.Min(height, s.Height)));
        message = $"A window of {width} x {height} pixels does not fit the screen ({s.Width} x {s.Height}); it opens at {fitted.Item1} x {fitted.Item2}.";
        return fitted;
    }

    /// <summary>
    /// The largest drawing surface side the graphics driver allows, read from the current OpenGL context
    /// (0 when it cannot be asked).
    /// </summary>
    private static int GpuSizeLimit()
    {
        try
        {
            Span<int> viewport = stackalloc int[2];
            Span<int> texture = stackalloc int[1];
            GlGetIntegerv(GL_MAX_VIEWPORT_DIMS, ref viewport[0]);
            GlGetIntegerv(GL_MAX_TEXTURE_SIZE, ref texture[0]);
            var limit = Math.Min(viewport[0] > 0 ? Math.Min(viewport[0], viewport[1]) : int.MaxValue, texture[0] > 0 ? texture[0] : int.MaxValue);
            return limit == int.MaxValue ? 0 : limit;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Shrinks the open window when the graphics driver cannot draw a surface as large as it.</summary>
    public static void FitToGpu(int width, int height)
    {
        var limit = GpuSizeLimit();
        if (limit > 0 && (width > limit || height > limit))
        {
            ConsoleLog.LogWarning($"A window of {width} x {height} pixels is larger than the graphics driver draws ({limit} x {limit}); it is made {Math.Min(width, limit)} x {Math.Min(height, limit)}.");
            Raylib_cs.Raylib.SetWindowSize(Math.Min(width, limit), Math.Min(height, limit));
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(int name, ref int values);
}
