namespace Cubefall.Engine;

/// <summary>
/// What the platform tells a scene about the player: screen size, pointers, keys and a gamepad, and the
/// few meanings that several sources share (the back key, moving a focus, activating it).
/// </summary>
public sealed class SceneInput
{
    private bool _backKeyTaken;

    public ScreenInfo Screen { get; } = new();

    public PointerEventSystem Pointers { get; } = new();

    public KeyboardState Keyboard { get; } = new();

    public GamepadState Gamepad { get; } = new();

    /// <summary>
    /// Whether a platform screen (a full-screen ad) covers the game: it takes the pointers by covering
    /// everything, and the shared meanings below (back, submit, navigate) are not the game's until it is gone.
    /// </summary>
    public bool IsCoveredByPlatform { get; set; }

    /// <summary>
    /// The back key went down this frame: Escape (which a phone also reports for its system back button)
    /// or the gamepad's B or back button; false once something took it this frame, or while a platform
    /// screen covers the game.
    /// </summary>
    public bool BackKeyDown => !IsCoveredByPlatform && AnyBackKeyDown;

    /// <summary>The back key went down this frame and nothing took it, whatever covers the game (for the platform screen itself).</summary>
    public bool AnyBackKeyDown =>
        !_backKeyTaken && (Keyboard.BackKeyDown || Gamepad.GetButtonDown(PadButton.B) || Gamepad.GetButtonDown(PadButton.Back));

    /// <summary>Enter (without Alt, which belongs to the window) or the gamepad's A went down: activate the focused control.</summary>
    public bool SubmitDown =>
        !IsCoveredByPlatform && ((Keyboard.GetKeyDown(Key.Enter) && !Keyboard.IsHeldOrDown(Key.Alt)) || Gamepad.GetButtonDown(PadButton.A));

    /// <summary>
    /// Something that handles the back key before anyone else (an open list closes on it) takes it, so
    /// that the windows below do not close on the same press.
    /// </summary>
    public void TakeBackKey() => _backKeyTaken = true;

    /// <summary>An arrow key or the gamepad's d-pad or stick went down in <paramref name="direction"/> this frame.</summary>
    public bool NavigateDown(PadDirection direction)
    {
        var key = direction switch
        {
            PadDirection.Up => Key.Up,
            PadDirection.Down => Key.Down,
            PadDirection.Left => Key.Left,
            _ => Key.Right,
        };
        return !IsCoveredByPlatform && (Keyboard.GetKeyDown(key) || Gamepad.GetDirectionDown(direction));
    }

    /// <summary>The player has a keyboard and a mouse (a desktop), rather than a touch screen; set by the platform.</summary>
    public bool HasKeyboardAndMouse { get; set; }

    /// <summary>Whether the game's window has the keyboard focus (false while it is minimised); set by the platform. A phone's game always has it while it runs.</summary>
    public bool HasWindowFocus { get; set; } = true;

    /// <summary>Called by the scene at the end of each frame.</summary>
    internal void EndFrame()
    {
        Keyboard.EndFrame();
        Gamepad.EndFrame();
        _backKeyTaken = false;
    }
}
