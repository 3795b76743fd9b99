using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// The root of a widget tree, covering the whole screen. Its units scale with the window: the reference
/// resolution fits the screen (the smaller of the two ratios), and the canvas stretches along the other
/// axis, so a layout made for 540 × 960 stays whole and readable at any window size.
/// <para>
/// The canvas is one target of the scene's pointer event system, above the game's touch panel: it takes a
/// press when a graphic that is a pointer target lies under it, and hands the press, the drags, the
/// release and the click to the handlers of that graphic's object or its nearest ancestor that has them.
/// Where no such graphic lies, the press goes on to the targets below (the touch panel).
/// </para>
/// </summary>
public sealed class UICanvas : ScreenPointerTarget, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler, IScrollHandler
{
    public const int DEFAULT_SORT_ORDER = 100;

    /// <summary>Screen pixels a press may travel under a drag handler and still click.</summary>
    public const float DRAG_THRESHOLD = 10f;
    private const int MAX_POINTERS = 10;

    private readonly SceneObject?[] _pressed = new SceneObject?[MAX_POINTERS];
    private readonly bool[] _dragged = new bool[MAX_POINTERS];
    private int _hoverFrame = -1;
    private Component? _hovered;

    public Vector2 ReferenceResolution { get; set; } = new(ScreenInfo.DEFAULT_WIDTH, ScreenInfo.DEFAULT_HEIGHT);

    /// <summary>The dropdown whose list of entries is open over the canvas, or null.</summary>
    public UIDropdown? OpenDropdown { get; internal set; }

    public UICanvas()
    {
        SortOrder = DEFAULT_SORT_ORDER;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Scene.Input.Screen;
            return MathF.Max(1e-3f, MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y));
        }
    }

    /// <summary>The canvas size in canvas units (at least the reference resolution on one axis, equal on the other).</summary>
    public Vector2 Size
    {
        get
        {
            var screen = Scene.Input.Screen;
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPosition) => screenPosition / ScaleFactor;

    /// <summary>The nearest canvas at or above <paramref name="obj"/>, or null.</summary>
    public static UICanvas? Of(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UICanvas>() is { } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>Appends the graphics to draw, in drawing order (back to front); inactive objects are skipped.</summary>
    public void CollectGraphics(List<UIGraphic> into)
    {
        if (IsActiveAndEnabled)
        {
            Collect(Transform, into);
        }
    }

    /// <summary>The topmost graphic that takes pointers at <paramref name="screenPosition"/>, or null.</summary>
    public UIGraphic? Raycast(Vector2 screenPosition) =>
        IsActiveAndEnabled ? Raycast(Transform, ScreenToCanvas(screenPosition)) : null;

    /// <summary>
    /// The component of type <typeparamref name="T"/> that a pointer at <paramref name="screenPosition"/>
    /// would reach: on the topmost graphic's object or its nearest ancestor having one.
    /// </summary>
    public T? FindHandler<T>(Vector2 screenPosition)
        where T : class => Raycast(screenPosition) is { } hit ? HandlerOf<T>(hit.SceneObject) : null;

    /// <summary>The clickable component the mouse is over in this frame (null on touch screens or over nothing).</summary>
    public Component? Hovered
    {
        get
        {
            if (_hoverFrame != Clock.FrameCount)
            {
                _hoverFrame = Clock.FrameCount;
                var hover = Scene.Input.Pointers.HoverPosition;
                _hovered = hover is { } at ? FindHandler<IPointerClickHandler>(at) as Component : null;
            }

            return _hovered;
        }
    }

    /// <summary>Only where a graphic takes pointers; elsewhere the press goes on to the targets below.</summary>
    public override bool AcceptsPointer(Vector2 screenPosition) => Raycast(screenPosition) is not null;

    public void OnPointerDown(PointerEventData eventData)
    {
        var hit = Raycast(eventData.Position)?.SceneObject;
        if ((uint)eventData.PointerId < MAX_POINTERS)
        {
            _pressed[eventData.PointerId] = hit;
            _dragged[eventData.PointerId] = false;
        }

        if (hit is not null && HandlerOf<IPointerDownHandler>(hit) is { } handler)
        {
            handler.OnPointerDown(eventData);
        }
    }

    /// <summary>
    /// A drag goes to the nearest drag handler above the pressed widget (a scrolling list under a button);
    /// once it has moved the pointer past <see cref="DRAG_THRESHOLD"/> pixels, the press no longer clicks.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (Pressed(eventData) is { } pressed && HandlerOf<IDragHandler>(pressed) is { } handler)
        {
            if (Vector2.Distance(eventData.Position, eventData.PressPosition) > DRAG_THRESHOLD)
            {
                _dragged[eventData.PointerId] = true;
            }

            handler.OnDrag(eventData);
        }
    }

    /// <summary>The wheel goes to the nearest scroll handler at or above the widget under the mouse.</summary>
    public void OnScroll(Vector2 screenPosition, float delta)
    {
        if (Raycast(screenPosition)?.SceneObject is { } hit && HandlerOf<IScrollHandler>(hit) is { } handler)
        {
            handler.OnScroll(screenPosition, delta);
        }
    }

    /// <summary>
    /// Where <paramref name="graphic"/> may draw: the overlap of the rectangles of every
    /// <see cref="UIRectMask"/> above it (canvas units), or null when nothing clips it.
    /// </summary>
    public static Rect2D? ClipOf(UIGraphic graphic)
    {
        Rect2D? clip = null;
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIRectMask>() is { Enabled: true } mask)
            {
                var r = mask.RectTransform.WorldRect;
                clip = clip is { } c ? Rect2D.Overlap(c, r) : r;
            }
        }

        return clip;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Pressed(eventData) is { } pressed && HandlerOf<IPointerUpHandler>(pressed) is { } handler)
        {
            handler.OnPointerUp(eventData);
        }
    }

    /// <summary>A click reaches the pressed widget only when the release lies over that same widget.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        var pressed = Pressed(eventData);
        if ((uint)eventData.PointerId < MAX_POINTERS)
        {
            _pressed[eventData.PointerId] = null;
        }

        if (pressed is null || _dragged[eventData.PointerId])
        {
            return;
        }

        var handler = HandlerOf<IPointerClickHandler>(pressed);
        if (handler is not null && ReferenceEquals(handler, FindHandler<IPointerClickHandler>(eventData.Position)))
        {
            handler.OnPointerClick(eventData);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Array.Clear(_pressed);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Array.Clear(_pressed);
    }

    private SceneObject? Pressed(PointerEventData eventData)
    {
        if ((uint)eventData.PointerId >= MAX_POINTERS)
        {
            return null;
        }

        var pressed = _pressed[eventData.PointerId];
        return pressed is { ActiveInHierarchy: true } ? pressed : null;
    }

    private T? HandlerOf<T>(SceneObject obj)
        where T : class
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && !ReferenceEquals(components[i], this) && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }

            if (ReferenceEquals(t, Transform))
            {
                break;
            }
        }

        return null;
    }

    private static void Collect(Transform node, List<UIGraphic> into)
    {
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic { Enabled: true } graphic)
            {
                into.Add(graphic);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.ActiveSelf)
            {
                Collect(child, into);
            }
        }
    }

    private static UIGraphic? Raycast(Transform node, Vector2 point)
    {
        if (node.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false })
        {
            return null;
        }

        // What a mask cuts away can be neither seen nor pressed.
        if (node.SceneObject.GetComponent<UIRectMask>() is { Enabled: true } mask && !mask.RectTransform.WorldRect.Contains(point))
        {
            return null;
        }

        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.ActiveSelf && Raycast(child, point) is { } hit)
            {
                return hit;
            }
        }

        var components = node.SceneObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is UIGraphic { Enabled: true, RaycastTarget: true } graphic
                && graphic.SceneObject.GetComponent<RectTransform>() is { } rect
                && rect.WorldRect.Contains(point))
            {
                return graphic;
            }
        }

        return null;
    }
}
