namespace Cubefall.Engine;

/// <summary>The keys the game and its windows listen to.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Shift,
    Control,
    Alt,
    F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>
/// Key state as the frame sees it. The platform reports presses and releases between frames; a key
/// pressed since the previous frame counts as "went down this frame" for exactly one frame.
/// </summary>
public sealed class KeyboardState
{
    private static readonly int _keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _downThisFrame = new bool[_keyCount];
    private readonly bool[] _held = new bool[_keyCount];
    private readonly bool[] _upThisFrame = new bool[_keyCount];

    /// <summary>Whether <paramref name="key"/> went down since the previous frame.</summary>
    public bool GetKeyDown(Key key) => Valid(key) && _downThisFrame[(int)key];

    /// <summary>Whether <paramref name="key"/> is being held.</summary>
    public bool IsHeld(Key key) => Valid(key) && _held[(int)key];

    /// <summary>
    /// Whether <paramref name="key"/> was down at any moment since the previous frame (held, pressed or
    /// released): the modifier of a quick combination (Alt+Enter) may already be up when the frame reads it.
    /// </summary>
    public bool IsHeldOrDown(Key key) => IsHeld(key) || GetKeyDown(key) || (Valid(key) && _upThisFrame[(int)key]);

    /// <summary>The platform's back key (Escape on the desktop) went down this frame.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape);

    public void Press(Key key)
    {
        if (Valid(key))
        {
            _downThisFrame[(int)key] = true;
            _held[(int)key] = true;
        }
    }

    public void Release(Key key)
    {
        if (Valid(key))
        {
            _upThisFrame[(int)key] |= _held[(int)key];
            _held[(int)key] = false;
        }
    }

    /// <summary>
    /// Takes a press that a layer below the game used (the window's own shortcuts): it no longer counts
    /// as having gone down this frame; the key stays held.
    /// </summary>
    public void Consume(Key key)
    {
        if (Valid(key))
        {
            _downThisFrame[(int)key] = false;
        }
    }

    /// <summary>Ends the frame: the presses just seen stop counting as new.</summary>
    internal void EndFrame()
    {
        Array.Clear(_downThisFrame);
        Array.Clear(_upThisFrame);
    }

    /// <summary>Forgets every held key (the window lost focus and will not see the releases).</summary>
    public void ReleaseAll() => Array.Clear(_held);

    private static bool Valid(Key key) => key > Key.None && (int)key < _keyCount;
}
