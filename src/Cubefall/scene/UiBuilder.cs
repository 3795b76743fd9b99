using System.Numerics;
using Cubefall.Engine;

/// <summary>How a button looks.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,

    /// <summary>Text only, like a link.</summary>
    Link,
}

/// <summary>Small steps for building the interface's objects: rectangles, images, localised labels, buttons.</summary>
public sealed class UiBuilder(Scene scene, LocalizationPackage package)
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public Scene Scene => scene;

    public LocalizationPackage Package => package;

    /// <summary>An object with a rectangle under <paramref name="parent"/>, stretched over it.</summary>
    public RectTransform Node(string name, Transform parent, bool active = true)
    {
        var obj = scene.CreateObject(name, parent, active);
        return obj.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>An object with a rectangle pinned at <paramref name="anchor"/> (also its pivot).</summary>
    public RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Node(name, parent);
        return rect.Place(anchor, position, size);
    }

    public UIImage Image(RectTransform rect, ColorRgba color, ImageShape shape = ImageShape.Rectangle, float radius = 0f)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        return image;
    }

    public UIImage Icon(RectTransform rect, Sprite sprite, ColorRgba color)
    {
        var image = Image(rect, color, ImageShape.Sprite);
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label showing <paramref name="term"/> in the current language.</summary>
    public UIText Label(RectTransform rect, string term, float size, ColorRgba color, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, TextOverflow overflow = TextOverflow.Shrink)
    {
        var text = Text(rect, "", size, color, bold, alignment, overflow);
        rect.SceneObject.AddComponent<LocalizedText>().Init(package, term);
        return text;
    }

    /// <summary>A text set in code (numbers) or fixed (the game's name).</summary>
    public UIText Text(RectTransform rect, string value, float size, ColorRgba color, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, TextOverflow overflow = TextOverflow.Shrink)
    {
        var text = rect.SceneObject.AddComponent<UIText>();
        text.Text = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.Overflow = overflow;
        return text;
    }

    /// <summary>The widget swaps sides while the language reads right to left (its place in the scene is the left-to-right one).</summary>
    public void Mirror(RectTransform rect) => rect.SceneObject.AddComponent<RightToLeftMirror>().Init(package);

    /// <summary>A rounded rectangle panel.</summary>
    public RectTransform Panel(string name, Transform parent, Vector2 position, Vector2 size, ColorRgba? color = null)
    {
        var rect = Node(name, parent, Center, position, size);
        var image = Image(rect, color ?? UiTheme.Panel, ImageShape.RoundedRectangle, UiTheme.PANEL_RADIUS);
        image.OutlineWidth = 2f;
        image.OutlineColor = UiTheme.PanelOutline;
        return rect;
    }

    /// <summary>A button with a localised label (and an icon before it, when given); a primary button takes the keyboard's focus first.</summary>
    public UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, ButtonStyle style,
        string? term, Sprite? icon = null, float textSize = UiTheme.BUTTON_TEXT_SIZE, bool iconAbove = false, TextOverflow overflow = TextOverflow.Shrink)
    {
        var rect = Node(name, parent, anchor, position, size);
        var (fill, ink) = style switch
        {
            ButtonStyle.Primary => (UiTheme.Primary, UiTheme.PrimaryText),
            ButtonStyle.Secondary => (UiTheme.Secondary, UiTheme.SecondaryText),
            _ => (UiTheme.Transparent, UiTheme.Link),
        };
        Image(rect, fill, ImageShape.RoundedRectangle, Math.Min(UiTheme.BUTTON_RADIUS, size.Y / 2f));
        var button = rect.SceneObject.AddComponent<UIButton>();
        button.Colors = UiTheme.ButtonTints;

        // The keyboard's focus starts on the screen's or window's main action.
        button.TakesFocusFirst = style == ButtonStyle.Primary;

        if (icon is not null)
        {
            var iconSize = iconAbove ? size.Y * 0.46f : Math.Min(size.Y * 0.56f, 44f);
            var iconRect = iconAbove
                ? Node("Icon", rect.Transform, Top, new Vector2(0f, -size.Y * 0.1f), new Vector2(iconSize, iconSize))
                : term is null
                    ? Node("Icon", rect.Transform, Center, Vector2.Zero, new Vector2(iconSize, iconSize))
                    : Node("Icon", rect.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(iconSize, iconSize));
            Icon(iconRect, icon, ink);
            if (!iconAbove && term is not null)
            {
                Mirror(iconRect);
            }
        }

        if (term is not null)
        {
            RectTransform labelRect;
            if (icon is not null && iconAbove)
            {
                labelRect = Node("Label", rect.Transform).Stretch(6f, 6f, 6f, size.Y * 0.58f);
            }
            else if (icon is not null)
            {
                labelRect = Node("Label", rect.Transform).Stretch(18f + Math.Min(size.Y * 0.56f, 44f) + 8f, 0f, 18f, 0f);
                Mirror(labelRect);
            }
            else
            {
                labelRect = Node("Label", rect.Transform).Stretch(16f, 0f, 16f, 0f);
            }

            Label(labelRect, term, textSize, ink, bold: style == ButtonStyle.Primary || iconAbove, overflow: overflow);
        }

        return button;
    }
}
