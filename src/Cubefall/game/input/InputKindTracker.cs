using Cubefall.Engine;

/// <summary>The kinds of input a player can use; the how-to-play and the key hints show the controls of the one in use.</summary>
public enum InputKind
{
    Touch,
    Mouse,
    Keys,
    Gamepad,
}

/// <summary>
/// Follows which input the player uses: a press of a playing key makes it the keys, a gamepad button or
/// its stick the gamepad, a pointer press (however short) the mouse (on a desktop) or touch. It starts as the mouse on a
/// desktop and as touch elsewhere.
/// </summary>
public sealed class InputKindTracker : Component
{
    private static readonly Key[] _playingKeys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.X, Key.Z];

    private bool _started;
    private InputKind _current;
    private long _pressesSeen;

    public InputKind Current
    {
        get
        {
            if (!_started)
            {
                _started = true;
                _current = PointerKind;
            }

            return _current;
        }
    }

    /// <summary>Sets the input in use (the platform's gamepad reports it this way).</summary>
    public void Use(InputKind kind)
    {
        _started = true;
        _current = kind;
    }

    protected override void Update()
    {
        var input = Scene.Input;
        foreach (var key in _playingKeys)
        {
            if (input.Keyboard.GetKeyDown(key))
            {
                Use(InputKind.Keys);
                return;
            }
        }

        if (input.Gamepad.IsConnected)
        {
            for (var button = PadButton.DpadUp; button <= PadButton.StickRight; button++)
            {
                if (input.Gamepad.GetButtonDown(button))
                {
                    Use(InputKind.Gamepad);
                    return;
                }
            }
        }

        // Every press counts, also a click so short that its release came in the same frame.
        var presses = input.Pointers.PressCount;
        if (presses != _pressesSeen)
        {
            _pressesSeen = presses;
            Use(PointerKind);
        }
    }

    private InputKind PointerKind => Scene.Input.HasKeyboardAndMouse ? InputKind.Mouse : InputKind.Touch;
}
