using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// Keyboard and gamepad navigation of a canvas: the arrows (or d-pad and stick) move a focus to the
/// nearest control in that direction, Tab and Shift+Tab step through the controls in reading order, and
/// Enter (or the pad's A) activates the focused one; on a focused slider left and right change its value. The controls that can take the focus are exactly
/// those a click at their centre would reach, so a window, or an open list, over the screen keeps the
/// focus inside itself; when it closes, the control that had the focus before gets it back.
/// <para>
/// The focus shows once a navigation key is used and hides again when a pointer presses, so mouse and
/// touch players never see it. While <see cref="Suspended"/> says so (the board takes the arrows during
/// play), the navigator neither moves nor shows a focus. A control of a scrolling list can take the focus
/// while it is scrolled out of view, and the list then scrolls to show it.
/// </para>
/// </summary>
public sealed class UINavigator : Component
{
    private const int MAX_REMEMBERED = 8;

    private readonly List<Component> _candidates = new(32);
    private readonly List<Component> _covered = new(MAX_REMEMBERED);
    private UICanvas? _canvas;
    private Component? _focused;

    /// <summary>The focus is shown (a navigation key was used since the last pointer press).</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The control with the focus while it is shown, else null.</summary>
    public Component? Focused => IsVisible ? _focused : null;

    /// <summary>Scene setting: while it answers true the navigator leaves the keys to others and shows no focus.</summary>
    public Func<bool>? Suspended { get; set; }

    /// <summary>The focused control's rectangle in canvas units, when a focus is shown on a control that can take it now.</summary>
    public Rect2D? FocusedRect => Focused is { } f && _canvas is not null && IsReachable(f) ? f.SceneObject.GetComponent<RectTransform>()?.WorldRect : null;

    /// <summary>How opaque the focused control is drawn (a window fading in or out fades its focus with it).</summary>
    public float FocusedOpacity => Focused is { } f ? CanvasGroup.EffectiveAlpha(f.SceneObject) : 0f;

    protected override void Awake() => _canvas = SceneObject.GetComponent<UICanvas>();

    protected override void Update()
    {
        var before = _focused;
        MoveFocus();

        // A control of a scrolling list that the focus moved to below or above the list's edge scrolls into
        // view, once: afterwards the wheel or a drag may move the list away from it.
        if (Focused is { } focused && !ReferenceEquals(focused, before) && UIScrollView.Of(focused.SceneObject) is { } list)
        {
            list.ScrollIntoView(focused.SceneObject.GetComponent<RectTransform>()!.WorldRect);
        }
    }

    private void MoveFocus()
    {
        if (_canvas is null)
        {
            return;
        }

        var input = Scene.Input;
        if (Suspended?.Invoke() == true || input.Pointers.IsPressed(0))
        {
            IsVisible = false;
            return;
        }

        var moved = MoveDirection(input, out var direction);
        var tab = input.Keyboard.GetKeyDown(Key.Tab);
        var submit = input.SubmitDown;
        if (_focused is not null && !IsReachable(_focused))
        {
            // Covered by a window or list (or gone): remember it for when that closes, and pick anew.
            if (_focused.SceneObject.ActiveInHierarchy && !_covered.Contains(_focused))
            {
                if (_covered.Count == MAX_REMEMBERED)
                {
                    _covered.RemoveAt(0);
                }

                _covered.Add(_focused);
            }

            // The new focus is picked in the next frame, once what covered it (a window that just opened)
            // has laid itself out.
            _focused = null;
            return;
        }

        if (_focused is null && (IsVisible || moved || tab || submit))
        {
            _focused = Restored() ?? FirstChoice();
            if (_focused is not null && !IsVisible)
            {
                // The first key only shows where the focus is.
                IsVisible = true;
                return;
            }
        }

        if (!moved && !tab && !submit)
        {
            return;
        }

        if (!IsVisible)
        {
            IsVisible = _focused is not null;
            return;
        }

        if (_focused is null)
        {
            return;
        }

        if (submit)
        {
            Activate(_focused);
        }
        else if (tab)
        {
            _focused = Step(_focused, input.Keyboard.IsHeldOrDown(Key.Shift) ? -1 : 1) ?? _focused;
        }
        else if (_focused is UISlider slider && direction is PadDirection.Left or PadDirection.Right)
        {
            // Left and right adjust a focused slider; up and down leave it.
            slider.Step(direction == PadDirection.Right ? UISlider.KEY_STEP : -UISlider.KEY_STEP);
        }
        else
        {
            _focused = Nearest(_focused, direction) ?? _focused;
        }
    }

    private static bool MoveDirection(SceneInput input, out PadDirection direction)
    {
        for (var d = PadDirection.Up; d <= PadDirection.Right; d++)
        {
            if (input.NavigateDown(d))
            {
                direction = d;
                return true;
            }
        }

        direction = PadDirection.Up;
        return false;
    }

    private static void Activate(Component control)
    {
        switch (control)
        {
            case UIButton button:
                button.Click();
                break;
            case UIDropdown { IsExpanded: true } open:
                open.Hide();
                break;
            case UIDropdown dropdown:
                dropdown.Show();
                break;
        }
    }

    private Component? Restored()
    {
        for (var i = _covered.Count - 1; i >= 0; i--)
        {
            var c = _covered[i];
            if (!c.SceneObject.ActiveInHierarchy || c.IsDestroyed)
            {
                _covered.RemoveAt(i);
            }
            else if (IsReachable(c))
            {
                _covered.RemoveAt(i);
                return c;
            }
        }

        return null;
    }

    // The control marked to take the focus first, else the first in reading order of those in sight: a
    // window that opens keeps its list where it is instead of scrolling to a control beyond its edge.
    private Component? FirstChoice()
    {
        Collect();
        Component? first = null;
        var firstInSight = false;
        foreach (var c in _candidates)
        {
            if (c is UIButton { TakesFocusFirst: true })
            {
                return c;
            }

            var inSight = !IsScrolledOut(c);
            if (first is null || (inSight && !firstInSight) || (inSight == firstInSight && ReadsBefore(c, first)))
            {
                first = c;
                firstInSight = inSight;
            }
        }

        return first;
    }

    private static bool IsScrolledOut(Component c) =>
        UIScrollView.Of(c.SceneObject) is { } list && c.SceneObject.GetComponent<RectTransform>() is { } rect
        && !list.Viewport.WorldRect.Contains(rect.WorldRect.Center);

    private Component? Step(Component from, int step)
    {
        Collect();
        _candidates.Sort((a, b) => ReadsBefore(a, b) ? -1 : ReadsBefore(b, a) ? 1 : 0);
        var index = _candidates.IndexOf(from);
        if (_candidates.Count == 0)
        {
            return null;
        }

        return _candidates[(((index < 0 ? 0 : index + step) % _candidates.Count) + _candidates.Count) % _candidates.Count];
    }

    // The nearest control in the direction, with sideways distance counting double.
    private Component? Nearest(Component from, PadDirection direction)
    {
        Collect();
        var origin = Centre(from);
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, from))
            {
                continue;
            }

            var d = Centre(c) - origin;
            var (along, across) = direction switch
            {
                PadDirection.Up => (d.Y, d.X),
                PadDirection.Down => (-d.Y, d.X),
                PadDirection.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            if (along <= 1f)
            {
                continue;
            }

            var score = along + (2f * MathF.Abs(across));
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    private static bool ReadsBefore(Component a, Component b)
    {
        Vector2 ca = Centre(a), cb = Centre(b);
        return MathF.Abs(ca.Y - cb.Y) > 4f ? ca.Y > cb.Y : ca.X < cb.X;
    }

    private static Vector2 Centre(Component c) => c.SceneObject.GetComponent<RectTransform>()?.WorldRect.Center ?? Vector2.Zero;

    private void Collect()
    {
        _candidates.Clear();
        Collect(_canvas!.Transform);
    }

    private void Collect(Transform node)
    {
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIButton or UIDropdown or UISlider && IsReachable(components[i]))
            {
                _candidates.Add(components[i]);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.ActiveSelf)
            {
                Collect(child);
            }
        }
    }

    private bool IsReachable(Component c)
    {
        var usable = c switch
        {
            UIButton button => button.Navigable && button.IsInteractable(),
            UIDropdown dropdown => dropdown.Interactable && dropdown.IsActiveAndEnabled && CanvasGroup.IsInteractable(dropdown.SceneObject),
            UISlider slider => slider.Interactable && slider.IsActiveAndEnabled && CanvasGroup.IsInteractable(slider.SceneObject),
            _ => false,
        };
        if (!usable || c.SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        var centre = rect.WorldRect.Center;
        if (UIScrollView.Of(c.SceneObject) is { } list && !list.Viewport.WorldRect.Contains(centre))
        {
            // Scrolled out of its list: it can take the focus while the list itself can be reached.
            return ReferenceEquals(_canvas!.FindHandler<IScrollHandler>(list.Viewport.WorldRect.Center * _canvas.ScaleFactor), list);
        }

        return ReferenceEquals(_canvas!.FindHandler<IPointerClickHandler>(centre * _canvas.ScaleFactor), c);
    }
}
