using System.Numerics;

namespace Cubefall.Engine;

/// <summary>How a dropdown's open list looks.</summary>
public sealed record DropdownStyle
{
    public float ItemHeight { get; init; } = 44f;

    public float Padding { get; init; } = 6f;

    public float FontSize { get; init; } = 24f;

    public float CornerRadius { get; init; } = 12f;

    public ColorRgba ListColor { get; init; } = new(250, 250, 252);

    public ColorRgba ItemColor { get; init; } = new(250, 250, 252);

    public ColorRgba SelectedItemColor { get; init; } = new(220, 232, 255);

    public ColorRgba TextColor { get; init; } = new(30, 34, 48);

    /// <summary>Colour of the full-screen shade behind the open list (a tap on it closes the list).</summary>
    public ColorRgba ShadeColor { get; init; } = new(0, 0, 0, 60);
}

/// <summary>
/// A choice among text entries. A click opens the list of entries over everything else in the canvas; a
/// click on an entry chooses it and closes the list, a click beside the list or the back key closes it
/// (the back key then closes nothing else). Setting
/// <see cref="Value"/> to a different entry tells the listeners; <see cref="SetValueWithoutNotify"/> does
/// not. The caption text shows the chosen entry.
/// </summary>
public sealed class UIDropdown : Component, IPointerClickHandler
{
    private readonly List<string> _options = [];
    private int _value;
    private SceneObject? _blocker;

    /// <summary>Called with the new index after every change made through <see cref="Value"/> or the list.</summary>
    public UIEvent<int> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The text that shows the chosen entry.</summary>
    public UIText? CaptionText { get; set; }

    public DropdownStyle Style { get; set; } = new();

    public IReadOnlyList<string> Options => _options;

    /// <summary>The open list's root (shade and list), or null while closed.</summary>
    public SceneObject? OpenList => _blocker;

    public bool IsExpanded => _blocker is not null;

    /// <summary>The chosen index, kept within the entries; a different value refreshes the caption and tells the listeners.</summary>
    public int Value
    {
        get => _value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == _value)
            {
                return;
            }

            SetValueWithoutNotify(clamped);
            OnValueChanged.Invoke(_value);
        }
    }

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        _value = Clamp(_value);
        RefreshShownValue();
    }

    public void SetValueWithoutNotify(int value)
    {
        _value = Clamp(value);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            CaptionText.Text = _value < _options.Count ? _options[_value] : "";
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable || !CanvasGroup.IsInteractable(SceneObject))
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list of entries on top of the canvas.</summary>
    public void Show()
    {
        if (IsExpanded || _options.Count == 0 || UICanvas.Of(SceneObject) is not { } canvas || !IsActiveAndEnabled)
        {
            return;
        }

        _blocker = BuildList(canvas);
        canvas.OpenDropdown = this;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_blocker is null)
        {
            return;
        }

        _blocker.SetActive(false);
        Destroy(_blocker);
        _blocker = null;
        if (UICanvas.Of(SceneObject) is { } canvas && ReferenceEquals(canvas.OpenDropdown, this))
        {
            canvas.OpenDropdown = null;
        }
    }

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        if (IsExpanded && Scene.Input.BackKeyDown)
        {
            Scene.Input.TakeBackKey();
            Hide();
        }
    }

    private int Clamp(int value) => _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);

    private SceneObject BuildList(UICanvas canvas)
    {
        var style = Style;
        var canvasSize = canvas.Size;
        var own = SceneObject.GetComponent<RectTransform>()?.WorldRect ?? new Rect2D(0, 0, canvasSize.X, 0);

        var blocker = Scene.CreateObject("DropdownList", canvas.Transform, active: false);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<UIImage>().Color = style.ShadeColor;
        var blockerButton = blocker.AddComponent<UIButton>();
        blockerButton.Colors = new ButtonColors(ColorRgba.White, ColorRgba.White, ColorRgba.White, ColorRgba.White);
        blockerButton.PressedScale = 1f;
        blockerButton.Navigable = false;
        blockerButton.OnClick.AddListener(Hide);

        // Below the dropdown when the entries fit there, else above it, else as high as the canvas allows.
        var height = (_options.Count * style.ItemHeight) + (2 * style.Padding);
        var width = own.Width;
        var top = own.Y;
        if (top - height < 0f)
        {
            top = own.Y + own.Height + height <= canvasSize.Y ? own.Y + own.Height + height : MathF.Min(canvasSize.Y, height);
        }

        var list = Scene.CreateObject("Entries", blocker.Transform);
        list.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(own.X, top - height), new Vector2(width, height), Vector2.Zero);
        var listImage = list.AddComponent<UIImage>();
        listImage.Shape = ImageShape.RoundedRectangle;
        listImage.CornerRadius = style.CornerRadius;
        listImage.Color = style.ListColor;

        for (var i = 0; i < _options.Count; i++)
        {
            var index = i;
            var item = Scene.CreateObject("Entry " + i, list.Transform);
            item.AddComponent<RectTransform>().Place(
                new Vector2(0f, 1f),
                new Vector2(style.Padding, -style.Padding - (i * style.ItemHeight)),
                new Vector2(width - (2 * style.Padding), style.ItemHeight),
                new Vector2(0f, 1f));
            var itemImage = item.AddComponent<UIImage>();
            itemImage.Shape = ImageShape.RoundedRectangle;
            itemImage.CornerRadius = style.CornerRadius * 0.6f;
            itemImage.Color = i == _value ? style.SelectedItemColor : style.ItemColor;
            var itemButton = item.AddComponent<UIButton>();
            itemButton.PressedScale = 1f;
            itemButton.TakesFocusFirst = i == _value;
            itemButton.OnClick.AddListener(() => Choose(index));

            var label = Scene.CreateObject("Label", item.Transform);
            label.AddComponent<RectTransform>().Stretch(12f, 0f, 12f, 0f);
            var text = label.AddComponent<UIText>();
            text.Text = _options[i];
            text.FontSize = style.FontSize;
            text.Color = style.TextColor;
        }

        blocker.SetActive(true);
        return blocker;
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }
}
