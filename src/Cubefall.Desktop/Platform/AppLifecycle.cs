using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Turns the window's focus and minimising into the scene's pause notifications: losing focus or being
/// minimised pauses (true), getting both back resumes (false). The state at the first frame is taken as
/// it is, without a notification; only changes are reported. The window is one source of the scene's
/// pause among others (a full-screen ad holds it paused too), so the scene tells its components only
/// when the whole state changes.
/// </summary>
internal sealed class AppLifecycle
{
    private bool? _paused;

    /// <summary>Whether the window is minimised, so there is nothing to draw.</summary>
    public bool IsMinimised { get; private set; }

    public void Update(Scene scene)
    {
        IsMinimised = Raylib.IsWindowMinimized();
        var paused = IsMinimised || !Raylib.IsWindowFocused();
        if (_paused is null)
        {
            _paused = paused;
            return;
        }

        if (paused != _paused)
        {
            _paused = paused;
            if (paused)
            {
                scene.Input.Pointers.CancelAll();
            }

            scene.SetApplicationPaused(this, paused);
        }
    }
}
