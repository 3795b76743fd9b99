using Cubefall.Engine;

/// <summary>
/// A two-state control over a value it does not own: a tap sets the opposite of what the getter answers,
/// and the tick mark shows the value (or its opposite when inverted).
/// </summary>
public class GameCheckbox : Component
{
    private UIButton? _button;
    private SceneObject? _markObject;
    private bool _isInverted;
    private Func<bool>? _getFunc;
    private Action<bool>? _setAction;

    /// <summary>Scene setting, before the control wakes: its tap area, its tick mark and whether the mark shows the opposite.</summary>
    public void Setup(UIButton button, SceneObject markObject, bool isInverted = false)
    {
        _button = button;
        _markObject = markObject;
        _isInverted = isInverted;
    }

    public void Init(Func<bool> getFunc, Action<bool> setAction)
    {
        _getFunc = getFunc;
        _setAction = setAction;
        RefreshMark();
    }

    /// <summary>Shows the mark for the value as it is now (after something else changed it).</summary>
    public void Refresh() => RefreshMark();

    protected override void Awake() => _button?.OnClick.AddListener(Clicked);

    private void Clicked()
    {
        if (_getFunc is null || _setAction is null)
        {
            return;
        }

        _setAction(!_getFunc());
        RefreshMark();
    }

    private void RefreshMark()
    {
        if (_markObject is not null && _getFunc is not null)
        {
            _markObject.SetActive(_getFunc() != _isInverted);
        }
    }
}
