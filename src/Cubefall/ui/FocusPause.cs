using Cubefall.Engine;

/// <summary>
/// Pauses a running match when the player leaves the game's window: once the window has been without
/// the keyboard focus (or minimised) for <see cref="GRACE_SECONDS"/>, the pause window opens, so the
/// player comes back to a stopped board. A shorter loss of focus (a notification taking it for a moment)
/// changes nothing. It measures the host's clock, not the frames, because a minimised window runs none.
/// </summary>
public sealed class FocusPause : Component
{
    public const float GRACE_SECONDS = 0.5f;

    private long? _awaySince;
    private bool _handled;

    protected override void OnDisable()
    {
        _awaySince = null;
        _handled = false;
    }

    protected override void Update()
    {
        var clock = Scene.Host.Clock;
        if (!Scene.Input.HasWindowFocus)
        {
            _awaySince ??= clock.GetTimestamp();
            if (!_handled && clock.GetElapsedTime(_awaySince.Value).TotalSeconds >= GRACE_SECONDS)
            {
                _handled = true;
                PauseMatch();
            }

            return;
        }

        // Back from a minimised window, which ran no frame while it was away.
        if (_awaySince is { } since && !_handled && clock.GetElapsedTime(since).TotalSeconds >= GRACE_SECONDS)
        {
            PauseMatch();
        }

        _awaySince = null;
        _handled = false;
    }

    // Only a match in play: not under a window, the menu or a full-screen ad, and not over.
    private static void PauseMatch()
    {
        if (Required.Of(MainMenu.Instance, nameof(FocusPause)) is { IsBoardFrozen: false } menu && Required.Of(Movement.Instance, nameof(FocusPause)) is { State: not MovementStateType.GameOver })
        {
            menu.ShowPauseWindow();
        }
    }
}
