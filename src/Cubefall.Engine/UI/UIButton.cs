using System.Numerics;

namespace Cubefall.Engine;

/// <summary>The tints a button gives its graphic in each state (multiplied with the graphic's colour).</summary>
public readonly record struct ButtonColors(ColorRgba Normal, ColorRgba Highlighted, ColorRgba Pressed, ColorRgba Disabled)
{
    public static ButtonColors Default => new(
        ColorRgba.White, new ColorRgba(235, 235, 235), new ColorRgba(200, 200, 200), new ColorRgba(200, 200, 200, 128));
}

/// <summary>The look a button shows.</summary>
public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A clickable widget: a release over the button that took the press runs the click list. It needs a
/// graphic that takes pointers on its object or below it (usually an image on the same object). Its look
/// follows the pointer: highlighted while the mouse is over it, pressed while held, dimmed when not
/// interactable; the tint goes to <see cref="TargetGraphic"/> and the pressed look also shrinks the
/// object a little.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private int _pressCount;
    private bool _scaled;
    private Vector3 _restScale;

    /// <summary>The click list.</summary>
    public UIEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state tint; the image on the button's own object if not set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    /// <summary>Scale of the pressed look relative to the resting scale (1 for none).</summary>
    public float PressedScale { get; set; } = 0.96f;

    /// <summary>Whether keyboard or gamepad navigation may focus the button (not for full-screen outside areas).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Navigation focuses this button first when its layer appears (the chosen entry of an open list).</summary>
    public bool TakesFocusFirst { get; set; }

    /// <summary>The state shown in the last frame.</summary>
    public ButtonState State { get; private set; }

    /// <summary>Clickable now: interactable itself, inside interactable groups, active.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(SceneObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _pressCount++;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => _pressCount = Math.Max(0, _pressCount - 1);

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Runs the click list as a click would (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected override void OnDisable()
    {
        _pressCount = 0;
        ApplyState(Interactable ? ButtonState.Normal : ButtonState.Disabled);
    }

    protected override void LateUpdate()
    {
        ButtonState state;
        if (!IsInteractable())
        {
            state = ButtonState.Disabled;
        }
        else if (_pressCount > 0)
        {
            state = ButtonState.Pressed;
        }
        else if (UICanvas.Of(SceneObject) is { } canvas && ReferenceEquals(canvas.Hovered, this))
        {
            state = ButtonState.Highlighted;
        }
        else
        {
            state = ButtonState.Normal;
        }

        ApplyState(state);
    }

    private void ApplyState(ButtonState state)
    {
        State = state;
        var graphic = TargetGraphic ?? SceneObject.GetComponent<UIGraphic>();
        if (graphic is not null)
        {
            graphic.Tint = state switch
            {
                ButtonState.Highlighted => Colors.Highlighted,
                ButtonState.Pressed => Colors.Pressed,
                ButtonState.Disabled => Colors.Disabled,
                _ => Colors.Normal,
            };
        }

        var pressed = state == ButtonState.Pressed && PressedScale != 1f;
        if (pressed && !_scaled)
        {
            _restScale = Transform.LocalScale;
            Transform.LocalScale = _restScale * PressedScale;
            _scaled = true;
        }
        else if (!pressed && _scaled)
        {
            Transform.LocalScale = _restScale;
            _scaled = false;
        }
    }
}
