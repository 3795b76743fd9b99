using Cubefall.Engine;

/// <summary>
/// On a desktop, small key caps on the game screen's controls (the turn and drop buttons, pause) and a
/// move hint above them, for the keys or, while the gamepad is in use, its buttons. Hidden on touch screens.
/// </summary>
public sealed class KeyHints : Component
{
    private SceneObject[] _roots = [];
    private UIText? _move;
    private UIText? _turnRight;
    private UIText? _turnLeft;
    private UIText? _drop;
    private UIText? _pause;
    private InputKind? _shownKind;
    private InputKindTracker? _inputKind;

    /// <summary>Scene setting: every object of the hints (shown or hidden together) and the caps of move, turn right, turn left, drop and pause.</summary>
    public void Setup(SceneObject[] roots, UIText move, UIText turnRight, UIText turnLeft, UIText drop, UIText pause)
    {
        _roots = roots;
        (_move, _turnRight, _turnLeft, _drop, _pause) = (move, turnRight, turnLeft, drop, pause);
    }

    /// <summary>Scene wiring: what follows the input in use.</summary>
    public void SetInputKindTracker(InputKindTracker inputKind) => _inputKind = inputKind;

    /// <summary>Whether the hints show (a desktop with its keys or a gamepad in use, or the mouse).</summary>
    public bool IsShown { get; private set; }

    protected override void OnEnable()
    {
        _shownKind = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var kind = Required.Of(_inputKind, nameof(KeyHints))?.Current ?? InputKind.Touch;
        if (kind == _shownKind)
        {
            return;
        }

        _shownKind = kind;
        IsShown = Scene.Input.HasKeyboardAndMouse && kind != InputKind.Touch;
        foreach (var root in _roots)
        {
            root.SetActive(IsShown);
        }

        // The mouse's player still has the keys: show them.
        var entries = ControlsLegend.For(kind == InputKind.Gamepad ? InputKind.Gamepad : InputKind.Keys);
        SetCap(_move, entries[0].Cap);
        SetCap(_turnRight, entries[1].Cap);
        SetCap(_turnLeft, entries[2].Cap);
        SetCap(_drop, entries[3].Cap);
        SetCap(_pause, ControlsLegend.PauseCap(kind));
    }

    private static void SetCap(UIText? text, string cap)
    {
        if (text is not null)
        {
            text.Text = cap;
        }
    }
}
