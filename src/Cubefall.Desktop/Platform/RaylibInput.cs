using System.Numerics;
using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Hands the window's mouse and keyboard to a scene between frames. The left mouse button is the finger:
/// press, movement while pressed (one drag per frame with the frame's movement) and release, in pixels
/// with the origin at the bottom left and y upward. Keys pressed since the previous frame are reported as
/// pressed, in the order they came.
/// </summary>
internal sealed class RaylibInput
{
    private const int MOUSE_POINTER = 0;

    private static readonly (KeyboardKey From, Key To)[] _keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, Key> _byRaylibKey = _keys.ToDictionary(k => k.From, k => k.To);

    private bool _wasFocused = true;

    /// <summary>Reads the window's events of this frame into <paramref name="input"/>.</summary>
    public void Feed(SceneInput input)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        input.Screen.Resize(width, height, Raylib.GetWindowScaleDPI().X);

        var focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused)
        {
            // The releases will go to another window: forget what was held.
            input.Keyboard.ReleaseAll();
        }

        _wasFocused = focused;
        FeedMouse(input.Pointers, height);
        FeedKeys(input.Keyboard);
    }

    private static void FeedMouse(PointerEventSystem pointers, int height)
    {
        var raw = Raylib.GetMousePosition();
        var position = new Vector2(raw.X, height - raw.Y);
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

        foreach (var (from, to) in _keys)
        {
            if (keyboard.IsHeld(to) && Raylib.IsKeyUp(from))
            {
                keyboard.Release(to);
            }
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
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
