using System.Numerics;
using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Hands the window's mouse, keyboard and gamepad to a scene between frames. The left mouse button is the
/// finger: press, movement while pressed (one drag per frame with the frame's movement) and release, in
/// pixels with the origin at the bottom left and y upward; every press and release since the previous
/// frame is reported in order (<see cref="MouseButtonLatch"/>), so a click shorter than a frame still
/// counts. Keys pressed since the previous frame are reported as pressed, in the order they came. The
/// first connected gamepad's buttons and left stick are reported as they stand at the frame. The mouse's
/// position is also reported while no button is held, for the buttons' hover look, the wheel goes to the
/// list under the mouse, and the safe area is the whole window unless a simulated one is set.
/// </summary>
internal sealed class RaylibInput
{
    private const int MOUSE_POINTER = 0;

    private static readonly (KeyboardKey From, Key To)[] _keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, Key> _byRaylibKey = _keys.ToDictionary(k => k.From, k => k.To);
    private static readonly bool[] _sourceDown = new bool[Enum.GetValues<Key>().Length];

    private const int MAX_GAMEPADS = 4;

    private static readonly (GamepadButton From, PadButton To)[] _padButtons =
    [
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
    ];

    private bool _wasFocused = true;
    private bool _latchTried;

    /// <summary>A simulated safe area as fractions of the window (origin top left), or null for the whole window.</summary>
    public Rect2D? SafeAreaFractions { get; set; }

    /// <summary>Reads the window's events of this frame into <paramref name="input"/>.</summary>
    public void Feed(SceneInput input)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        input.Screen.Resize(width, height, Raylib.GetWindowScaleDPI().X);
        input.Screen.SetSafeArea(SafeAreaFractions is { } f
            ? new Rect2D(MathF.Round(f.X * width), MathF.Round((1f - f.Y - f.Height) * height), MathF.Round(f.Width * width), MathF.Round(f.Height * height))
            : null);

        var focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused)
        {
            // The releases will go to another window: forget what was held.
            input.Keyboard.ReleaseAll();
        }

        _wasFocused = focused;
        input.HasWindowFocus = focused;
        if (!_latchTried)
        {
            _latchTried = true;
            if (!MouseButtonLatch.TryInstall(out var problem))
            {
                ConsoleLog.Log($"Mouse clicks are read once a frame ({problem}); a click shorter than a frame may be missed.");
            }
        }

        FeedMouse(input.Pointers, height);
        FeedKeys(input.Keyboard);
        FeedGamepad(input.Gamepad);
    }

    private static void FeedMouse(PointerEventSystem pointers, int height)
    {
        var raw = Raylib.GetMousePosition();
        var position = new Vector2(raw.X, height - raw.Y);
        pointers.PointerHover(Raylib.IsCursorOnScreen() ? position : null);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && Raylib.IsCursorOnScreen())
        {
            pointers.Scroll(position, wheel);
        }

        if (MouseButtonLatch.IsInstalled)
        {
            // Every press and release of the frame, in order, where it happened; then the drag to where the mouse is now.
            foreach (var (pressed, at) in MouseButtonLatch.Pending)
            {
                var p = new Vector2(at.X, height - at.Y);
                if (pressed)
                {
                    pointers.PointerDown(MOUSE_POINTER, p);
                }
                else
                {
                    pointers.PointerUp(MOUSE_POINTER, p);
                }
            }

            MouseButtonLatch.Clear();
            pointers.PointerMove(MOUSE_POINTER, position);
            return;
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var wasDown = pointers.IsPressed(MOUSE_POINTER);
        if (down && !wasDown)
        {
            pointers.PointerDown(MOUSE_POINTER, position);
        }
        else if (down)
        {
            pointers.PointerMove(MOUSE_POINTER, position);
        }
        else if (wasDown)
        {
            pointers.PointerUp(MOUSE_POINTER, position);
        }
    }

    private static void FeedKeys(KeyboardState keyboard)
    {
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (_byRaylibKey.TryGetValue((KeyboardKey)k, out var key))
            {
                keyboard.Press(key);
            }
        }

        // A key with two sources (left and right Shift, both Enters) stays held while either is down.
        Array.Clear(_sourceDown);
        foreach (var (from, to) in _keys)
        {
            _sourceDown[(int)to] |= Raylib.IsKeyDown(from);
        }

        foreach (var (_, to) in _keys)
        {
            if (keyboard.IsHeld(to) && !_sourceDown[(int)to])
            {
                keyboard.Release(to);
            }
        }
    }

    private static void FeedGamepad(GamepadState pad)
    {
        var index = -1;
        for (var i = 0; i < MAX_GAMEPADS && index < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                index = i;
            }
        }

        pad.SetConnected(index >= 0);
        if (index < 0)
        {
            return;
        }

        foreach (var (from, to) in _padButtons)
        {
            pad.SetButton(to, Raylib.IsGamepadButtonDown(index, from));
        }

        // The library's stick y grows downward; the scene's grows upward.
        pad.SetStick(Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftY));
    }

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift), (KeyboardKey.LeftControl, Key.Control),
            (KeyboardKey.RightControl, Key.Control), (KeyboardKey.LeftAlt, Key.Alt), (KeyboardKey.RightAlt, Key.Alt),
            (KeyboardKey.F11, Key.F11),
        };
        for (var i = 0; i < 26; i++)
        {
            table.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            table.Add((KeyboardKey.Zero + i, Key.D0 + i));
        }

        return [.. table];
    }
}
