using System.Runtime.InteropServices;
using Cubefall.Engine;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Keeps the screen from dimming while the scene's clock says so, the way games do on X11: the screen
/// saver's idle timer is reset every few seconds. Elsewhere (Wayland, no X library) it does nothing, and
/// says so once.
/// </summary>
internal sealed partial class ScreenDimming : IDisposable
{
    private const double RESET_EVERY_SECONDS = 20;

    private nint _display;
    private bool _unavailable;
    private double _sinceReset = RESET_EVERY_SECONDS;

    public void Update(bool dimmingEnabled, double deltaSeconds)
    {
        if (dimmingEnabled || _unavailable)
        {
            return;
        }

        _sinceReset += deltaSeconds;
        if (_sinceReset < RESET_EVERY_SECONDS)
        {
            return;
        }

        _sinceReset = 0;
        try
        {
            if (_display == 0)
            {
                _display = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? 0 : XOpenDisplay(0);
                if (_display == 0)
                {
                    _unavailable = true;
                    ConsoleLog.Log("Screen dimming cannot be held off on this display.");
                    return;
                }
            }

            _ = XResetScreenSaver(_display);
            _ = XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            ConsoleLog.Log($"Screen dimming cannot be held off: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
