using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// Where a widget lies inside its parent widget's rectangle. The anchors are fractions of the parent's
/// rectangle (equal anchors pin a point, different ones stretch); <see cref="SizeDelta"/> is added to the
/// anchored span, <see cref="AnchoredPosition"/> moves the pivot away from its anchored place, and the
/// object's <see cref="Transform.LocalScale"/> scales the widget and its children about the pivot.
/// The parent is the nearest ancestor object with a rectangle; a canvas's own rectangle is the canvas.
/// All values are canvas units, y upward.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 _half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = _half;

    public Vector2 AnchorMax { get; set; } = _half;

    /// <summary>The point of the rectangle that the anchored position places and that scaling keeps still.</summary>
    public Vector2 Pivot { get; set; } = _half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The nearest ancestor's rectangle, or null at the top of a widget tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<RectTransform>() is { } rect)
                {
                    return rect;
                }
            }

            return null;
        }
    }

    /// <summary>The size in this widget's own units (before its scale).</summary>
    public Vector2 Size => ComputeFrame().Size;

    /// <summary>The rectangle in canvas units, scales of this widget and its ancestors applied.</summary>
    public Rect2D WorldRect
    {
        get
        {
            var f = ComputeFrame();
            return new Rect2D(f.Min.X, f.Min.Y, f.Size.X * f.Scale.X, f.Size.Y * f.Scale.Y);
        }
    }

    /// <summary>The product of the scales from the canvas down to this widget.</summary>
    public Vector2 WorldScale => ComputeFrame().Scale;

    /// <summary>Pins the widget to one anchor point of its parent with the given size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the widget over its parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = _half;
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Sets the width, keeping the anchors, the pivot's place and the height.</summary>
    public void SetWidth(float width)
    {
        var parentWidth = ParentSize().X;
        SizeDelta = new Vector2(width - (parentWidth * (AnchorMax.X - AnchorMin.X)), SizeDelta.Y);
    }

    /// <summary>Sets the height, keeping the anchors, the pivot's place and the width.</summary>
    public void SetHeight(float height)
    {
        var parentHeight = ParentSize().Y;
        SizeDelta = new Vector2(SizeDelta.X, height - (parentHeight * (AnchorMax.Y - AnchorMin.Y)));
    }

    private Vector2 ParentSize() => ParentRect?.ComputeFrame().Size ?? Vector2.Zero;

    /// <summary>The rectangle's lower-left corner in canvas units, the scale down to here and the unscaled size.</summary>
    internal Frame ComputeFrame()
    {
        if (SceneObject.GetComponent<UICanvas>() is { } canvas)
        {
            return new Frame(Vector2.Zero, Vector2.One, canvas.Size);
        }

        var parent = ParentRect;
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        if (parent is null)
        {
            var pivotAt = AnchoredPosition;
            return new Frame(pivotAt - (own * Pivot * SizeDelta), own, SizeDelta);
        }

        var p = parent.ComputeFrame();
        var anchorMin = p.Size * AnchorMin;
        var anchorMax = p.Size * AnchorMax;
        var size = anchorMax - anchorMin + SizeDelta;
        var pivotLocal = anchorMin + ((anchorMax - anchorMin) * Pivot) + AnchoredPosition;
        var pivotCanvas = p.Min + (p.Scale * pivotLocal);
        var scale = p.Scale * own;
        return new Frame(pivotCanvas - (scale * Pivot * size), scale, size);
    }

    internal readonly record struct Frame(Vector2 Min, Vector2 Scale, Vector2 Size);
}
