using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// Cuts its widget's children to its rectangle: what lies outside is neither drawn nor pressed.
/// </summary>
public sealed class UIRectMask : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{nameof(UIRectMask)} on '{SceneObject.Name}' needs a RectTransform on its object.");
}

/// <summary>
/// A vertical list that is taller than its window: the widget is the viewport, <see cref="Content"/> (a
/// child pinned to the viewport's top edge) moves up and down inside it. The mouse wheel and a drag
/// anywhere over the list scroll it (a drag that scrolled does not click the button it began on); the
/// position stays between the top and the point where the content's bottom meets the viewport's, and
/// it starts at the top each time the list is shown. Give the viewport a <see cref="UIRectMask"/> and a
/// graphic that takes pointers, so the gaps between the items scroll too.
/// </summary>
public sealed class UIScrollView : Component, IDragHandler, IScrollHandler
{
    private RectTransform? _viewport;

    /// <summary>The moving part; its anchors and pivot are set to the viewport's top edge.</summary>
    public RectTransform? Content { get; private set; }

    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>How far the content has been moved up, canvas units (0 = its top at the viewport's top).</summary>
    public float Offset { get; private set; }

    /// <summary>The largest <see cref="Offset"/>: how much taller the content is than the viewport.</summary>
    public float MaxOffset => Content is null ? 0f : MathF.Max(0f, Content.Size.Y - Viewport.Size.Y);

    /// <summary>The list's own rectangle, the window its content is seen through.</summary>
    public RectTransform Viewport => _viewport ??= SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{nameof(UIScrollView)} on '{SceneObject.Name}' needs a RectTransform on its object.");

    /// <summary>The nearest list at or above <paramref name="obj"/>, or null.</summary>
    public static UIScrollView? Of(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIScrollView>() is { Enabled: true } list)
            {
                return list;
            }
        }

        return null;
    }

    /// <summary>Scrolls the least that brings <paramref name="item"/> (canvas units) wholly into the viewport.</summary>
    public void ScrollIntoView(Rect2D item)
    {
        var view = Viewport.WorldRect;
        var unitsPerCanvas = Viewport.WorldScale.Y > 1e-4f ? 1f / Viewport.WorldScale.Y : 1f;
        if (item.Y + item.Height > view.Y + view.Height)
        {
            ScrollTo(Offset - ((item.Y + item.Height - (view.Y + view.Height)) * unitsPerCanvas));
        }
        else if (item.Y < view.Y)
        {
            ScrollTo(Offset + ((view.Y - item.Y) * unitsPerCanvas));
        }
    }

    /// <summary>Scene setting: the moving part.</summary>
    public void SetContent(RectTransform content)
    {
        Content = content;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        ScrollTo(0f);
    }

    /// <summary>Moves the content so that <paramref name="offset"/> (kept within range) is scrolled.</summary>
    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0f, MaxOffset);
        if (Content is not null)
        {
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Offset);
        }
    }

    public void OnDrag(PointerEventData eventData) => ScrollTo(Offset + (eventData.Delta.Y / UnitsToPixels()));

    public void OnScroll(Vector2 screenPosition, float delta) => ScrollTo(Offset - (delta * WheelStep));

    protected override void OnEnable() => ScrollTo(0f);

    // The content may have grown or shrunk since the last frame.
    protected override void LateUpdate() => ScrollTo(Offset);

    private float UnitsToPixels()
    {
        var scale = (UICanvas.Of(SceneObject)?.ScaleFactor ?? 1f) * Viewport.WorldScale.Y;
        return scale > 1e-4f ? scale : 1f;
    }
}

/// <summary>
/// Lays out the active children of its widget in rows of <see cref="Columns"/> cells from the top, the
/// last row centred, and makes the widget as tall as the rows (a scroll view's content). While the
/// package's language is written right to left, rows fill from the right.
/// </summary>
public sealed class UIGridLayout : Component
{
    /// <summary>The package whose language decides the direction of the rows (none: left to right).</summary>
    public LocalizationPackage? Package { get; set; }

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public int Columns { get; set; } = 2;

    /// <summary>Space above the first row and below the last.</summary>
    public float Padding { get; set; }

    /// <summary>Places the active children now (it also happens every frame, before the lists clamp their scrolling).</summary>
    public void Arrange()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        var columns = Math.Max(1, Columns);
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.ActiveSelf)
            {
                count++;
            }
        }

        var rows = (count + columns - 1) / columns;
        var direction = Package is { IsRightToLeft: true } ? -1f : 1f;
        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } cell)
            {
                continue;
            }

            var row = index / columns;
            var inRow = row == rows - 1 ? count - (row * columns) : columns;
            var column = index % columns;
            var x = (column - ((inRow - 1) / 2f)) * (CellSize.X + Spacing.X) * direction;
            var y = -Padding - (row * (CellSize.Y + Spacing.Y));
            cell.Place(new Vector2(0.5f, 1f), new Vector2(x, y), CellSize, new Vector2(0.5f, 1f));
            index++;
        }

        var height = rows == 0 ? 0f : (2f * Padding) + (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        rect.SetHeight(height);
    }

    protected override void Update() => Arrange();
}
