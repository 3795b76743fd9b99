namespace Cubefall.Engine;

/// <summary>
/// The buttons of a gamepad, by place: the four face buttons are named by the common layout (A below,
/// B right, X left, Y above), whatever their labels on a given pad. The stick's four directions count
/// as buttons too, so code that reads the d-pad reads the stick the same way.
/// </summary>
public enum PadButton
{
    None,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    StickUp,
    StickDown,
    StickLeft,
    StickRight,
}

/// <summary>The four directions of the d-pad and the stick together.</summary>
public enum PadDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// Gamepad state as the frame sees it. The platform reports, once before each frame, which buttons are
/// held and where the left stick stands; a button that is held now and was not at the previous report
/// went down this frame. The stick counts as a direction once it leans past <see cref="STICK_PRESS"/>
/// and lets go below <see cref="STICK_RELEASE"/>, so a stick resting near the edge does not flicker.
/// </summary>
public sealed class GamepadState
{
    public const float STICK_PRESS = 0.5f;
    public const float STICK_RELEASE = 0.3f;

    private static readonly int _buttonCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _held = new bool[_buttonCount];
    private readonly bool[] _downThisFrame = new bool[_buttonCount];

    /// <summary>Whether a gamepad is connected.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>Reports whether a pad is connected; when it goes away every button counts as released.</summary>
    public void SetConnected(bool connected)
    {
        IsConnected = connected;
        if (!connected)
        {
            Array.Clear(_held);
        }
    }

    /// <summary>Reports a button's state at this frame (held or not).</summary>
    public void SetButton(PadButton button, bool held)
    {
        if (!Valid(button))
        {
            return;
        }

        if (held && !_held[(int)button])
        {
            _downThisFrame[(int)button] = true;
        }

        _held[(int)button] = held;
    }

    /// <summary>Reports the left stick, each axis from −1 to 1 with y upward.</summary>
    public void SetStick(float x, float y)
    {
        SetStickDirection(PadButton.StickLeft, -x);
        SetStickDirection(PadButton.StickRight, x);
        SetStickDirection(PadButton.StickUp, y);
        SetStickDirection(PadButton.StickDown, -y);
    }

    public bool IsHeld(PadButton button) => Valid(button) && _held[(int)button];

    public bool GetButtonDown(PadButton button) => Valid(button) && _downThisFrame[(int)button];

    /// <summary>The d-pad or the stick leans in <paramref name="direction"/>.</summary>
    public bool IsHeld(PadDirection direction) => IsHeld(Dpad(direction)) || IsHeld(Stick(direction));

    /// <summary>The d-pad or the stick started to lean in <paramref name="direction"/> this frame.</summary>
    public bool GetDirectionDown(PadDirection direction) =>
        (GetButtonDown(Dpad(direction)) && !IsHeld(Stick(direction))) || (GetButtonDown(Stick(direction)) && !IsHeld(Dpad(direction)));

    /// <summary>Ends the frame: the presses just seen stop counting as new.</summary>
    internal void EndFrame() => Array.Clear(_downThisFrame);

    private static PadButton Dpad(PadDirection direction) => PadButton.DpadUp + (int)direction;

    private static PadButton Stick(PadDirection direction) => PadButton.StickUp + (int)direction;

    private void SetStickDirection(PadButton button, float lean)
    {
        var held = _held[(int)button] ? lean > STICK_RELEASE : lean > STICK_PRESS;
        SetButton(button, held);
    }

    private static bool Valid(PadButton button) => button > PadButton.None && (int)button < _buttonCount;
}
