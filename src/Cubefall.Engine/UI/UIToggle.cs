namespace Cubefall.Engine;

/// <summary>
/// An on/off widget: a click flips it, and its mark object is active exactly while it is on. Like a
/// button it needs a graphic that takes pointers on its object or below it.
/// </summary>
public sealed class UIToggle : Component, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Called with the new value after every change made through <see cref="IsOn"/> or a click.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The object shown while the toggle is on (a tick).</summary>
    public SceneObject? Mark { get; set; }

    /// <summary>The value; setting a different one refreshes the mark and tells the listeners.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value and the mark without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Mark?.SetActive(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(SceneObject))
        {
            IsOn = !_isOn;
        }
    }
}
