namespace Cubefall.Engine;

/// <summary>
/// A horizontal slider from 0 (left) to 1 (right): a press or a drag on it sets the value where the
/// pointer is across its rectangle. The fill's right edge and the handle follow the value. Like a button
/// it needs a graphic that takes pointers on its object (the track).
/// </summary>
public sealed class UISlider : Component, IPointerDownHandler, IDragHandler, IPointerClickHandler
{
    /// <summary>How far one press of a navigation key moves a focused slider.</summary>
    public const float KEY_STEP = 0.1f;

    private float _value;

    /// <summary>Called with the new value after every change made by the pointer.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The rectangle stretched from the left edge to the value (its right anchor follows the value).</summary>
    public RectTransform? Fill { get; set; }

    /// <summary>The knob, anchored at the value across the track.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>The value from 0 to 1; setting it moves the fill and the handle without telling the listeners.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Place();
        }
    }

    /// <summary>Whether the pointer is holding the slider now.</summary>
    public bool IsDragging { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        IsDragging = eventData.IsPressed;
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        IsDragging = eventData.IsPressed;
        SetFromPointer(eventData);
    }

    /// <summary>A click ends a press on the slider; the press has set the value already.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>Moves the value by <paramref name="delta"/> (a key press) and tells the listeners when it changed.</summary>
    public void Step(float delta)
    {
        if (!Interactable)
        {
            return;
        }

        var before = _value;
        Value = MathF.Round((_value + delta) / KEY_STEP) * KEY_STEP;
        if (_value != before)
        {
            OnValueChanged.Invoke(_value);
        }
    }

    protected override void Update()
    {
        // A release outside the slider sends it nothing; it stops holding once the pointer is up.
        if (IsDragging && !Scene.Input.Pointers.IsPressed(0))
        {
            IsDragging = false;
        }
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (!Interactable || !IsActiveAndEnabled || rect is null || !CanvasGroup.IsInteractable(SceneObject))
        {
            return;
        }

        var world = rect.WorldRect;
        var x = eventData.Position.X / ScaleFactor();
        var value = world.Width <= 0f ? 0f : Math.Clamp((x - world.X) / world.Width, 0f, 1f);
        if (value == _value)
        {
            return;
        }

        Value = value;
        OnValueChanged.Invoke(_value);
    }

    private float ScaleFactor()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UICanvas>() is { } canvas)
            {
                return canvas.ScaleFactor;
            }
        }

        return 1f;
    }

    private void Place()
    {
        if (Fill is not null)
        {
            Fill.AnchorMax = Fill.AnchorMax with { X = _value };
        }

        if (Handle is not null)
        {
            Handle.AnchorMin = Handle.AnchorMin with { X = _value };
            Handle.AnchorMax = Handle.AnchorMax with { X = _value };
        }
    }
}
