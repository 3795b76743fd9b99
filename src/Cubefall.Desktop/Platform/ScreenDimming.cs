using System.Runtime.InteropServices;
using Cubefall.Engine;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Keeps the screen from dimming while the scene's clock says so. On Windows the system is told that the
/// display is needed for as long as that holds (and told again when it no longer does); on X11 the
/// screen saver's idle timer is reset every few seconds, the way games do there. Elsewhere (Wayland, no
/// X library) it does nothing, and says so once.
/// </summary>
internal sealed partial class ScreenDimming : IDisposable
{
    private const double RESET_EVERY_SECONDS = 20;
    private const uint ES_CONTINUOUS = 0x80000000;
    private const uint ES_DISPLAY_REQUIRED = 0x00000002;

    private nint _display;
    private bool _unavailable;
    private bool _displayHeld;
    private double _sinceReset = RESET_EVERY_SECONDS;

    public void Update(bool dimmingEnabled, double deltaSeconds)
    {
        if (_unavailable)
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            HoldDisplay(!dimmingEnabled);
            return;
        }

        if (dimmingEnabled)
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
        if (_displayHeld)
        {
            HoldDisplay(false);
        }

        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    // The state holds for the thread until it is changed, so it is set only when the wish changes.
    private void HoldDisplay(bool hold)
    {
        if (hold == _displayHeld)
        {
            return;
        }

        try
        {
            if (SetThreadExecutionState(hold ? ES_CONTINUOUS | ES_DISPLAY_REQUIRED : ES_CONTINUOUS) == 0)
            {
                _unavailable = true;
                ConsoleLog.Log("Screen dimming cannot be held off: the system refused the request.");
                return;
            }

            _displayHeld = hold;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            ConsoleLog.Log($"Screen dimming cannot be held off: {e.Message}");
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
