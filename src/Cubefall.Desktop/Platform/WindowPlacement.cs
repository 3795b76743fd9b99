using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// The window's size, position and fullscreen state across runs, and the fullscreen keys. F11 and
/// Alt+Enter switch between the window and fullscreen (a borderless window over the whole monitor, so
/// the monitor's mode never changes); the keys are taken before the scene sees them. The windowed size
/// and position and the fullscreen flag live in the preferences store; they are set there as they change
/// and flushed with the store's other values (a fullscreen switch flushes at once), so a crash keeps the
/// last flushed state whole.
/// </summary>
internal sealed class WindowPlacement
{
    public const string X_KEY = "window_x";
    public const string Y_KEY = "window_y";
    public const string WIDTH_KEY = "window_width";
    public const string HEIGHT_KEY = "window_height";
    public const string FULLSCREEN_KEY = "window_fullscreen";

    private readonly PreferencesStore _store;
    private (int X, int Y, int Width, int Height) _stored = (int.MinValue, int.MinValue, 0, 0);

    public WindowPlacement(PreferencesStore store)
    {
        _store = store;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Puts the freshly opened window where the last run left it: its size (unless the command line gave
    /// one), its position when that still lies on a monitor, and fullscreen when it ended there.
    /// </summary>
    public void Restore(bool sizeFromCommandLine)
    {
        if (!sizeFromCommandLine && _store.HasKey(WIDTH_KEY) && _store.HasKey(HEIGHT_KEY))
        {
            var width = Math.Max(GameOptions.MIN_WIDTH, _store.GetInt(WIDTH_KEY));
            var height = Math.Max(GameOptions.MIN_HEIGHT, _store.GetInt(HEIGHT_KEY));
            Raylib.SetWindowSize(width, height);
        }

        if (_store.HasKey(X_KEY) && _store.HasKey(Y_KEY))
        {
            var x = _store.GetInt(X_KEY);
            var y = _store.GetInt(Y_KEY);
            if (OnSomeMonitor(x, y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            {
                Raylib.SetWindowPosition(x, y);
            }
        }

        Remember();
        if (_store.GetInt(FULLSCREEN_KEY) == 1)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Once a frame, after the input is read: the fullscreen keys, then the windowed geometry into the store.</summary>
    public void Update(KeyboardState keys)
    {
        var altEnter = keys.GetKeyDown(Key.Enter) && keys.IsHeldOrDown(Key.Alt);
        if (keys.GetKeyDown(Key.F11) || altEnter)
        {
            keys.Consume(Key.F11);
            keys.Consume(Key.Enter);
            ToggleFullscreen();
        }

        if (!IsFullscreen)
        {
            Remember();
        }
    }

    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            Remember();
        }

        Raylib.ToggleBorderlessWindowed();
        _store.SetInt(FULLSCREEN_KEY, IsFullscreen ? 1 : 0);
        _store.Save();
    }

    // The position and size of the window as it stands, into the store when they changed.
    private void Remember()
    {
        var position = Raylib.GetWindowPosition();
        var now = ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (now == _stored)
        {
            return;
        }

        _stored = now;
        _store.SetInt(X_KEY, now.Item1);
        _store.SetInt(Y_KEY, now.Item2);
        _store.SetInt(WIDTH_KEY, now.Item3);
        _store.SetInt(HEIGHT_KEY, now.Item4);
    }

    // A window whose top-left quarter lies on no monitor (one that was unplugged) would open out of sight.
    private static bool OnSomeMonitor(int x, int y, int width, int height)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var m = Raylib.GetMonitorPosition(i);
            int mx = (int)m.X, my = (int)m.Y, mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (x + (width / 4) >= mx && x + (width / 4) < mx + mw && y + (height / 4) >= my && y + (height / 4) < my + mh)
            {
                return true;
            }
        }

        return false;
    }
}
