namespace Cubefall.Engine;

/// <summary>
/// Something a canvas draws in its widget's rectangle. Graphics are drawn in hierarchy order (a parent
/// before its children, earlier siblings first), so later ones lie on top; the topmost graphic that is a
/// pointer target under a press receives it. Its object needs a <see cref="RectTransform"/>.
/// </summary>
public abstract class UIGraphic : Component
{
    private RectTransform? _rect;

    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>A colour the graphic's own colour is multiplied with (a button's state tint).</summary>
    public ColorRgba Tint { get; set; } = ColorRgba.White;

    /// <summary>Whether the graphic takes pointers (and so blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' needs a RectTransform on its object.");

    /// <summary>The colour to draw: colour times tint, with the groups' opacity applied to alpha.</summary>
    public ColorRgba DrawColor
    {
        get
        {
            var alpha = Color.A * (Tint.A / 255f) * CanvasGroup.EffectiveAlpha(SceneObject);
            return new ColorRgba(Multiply(Color.R, Tint.R), Multiply(Color.G, Tint.G), Multiply(Color.B, Tint.B), (byte)MathF.Round(alpha));
        }
    }

    private static byte Multiply(byte a, byte b) => (byte)((a * b + 127) / 255);
}

/// <summary>A picture for images: RGBA pixels, row by row from the top. Immutable once made.</summary>
public sealed class Sprite
{
    public Sprite(string id, int width, int height, byte[] rgba)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite '{id}': {rgba.Length} bytes do not make {width} x {height} RGBA pixels.");
        }

        Id = id;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>The texture id: the renderer keeps one texture per id.</summary>
    public string Id { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public override string ToString() => Id;
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Ellipse,

    /// <summary>The <see cref="UIImage.Sprite"/>, fitted into the rectangle keeping its proportions.</summary>
    Sprite,
}

/// <summary>A solid rectangle, rounded rectangle or ellipse, or a sprite tinted with the colour.</summary>
public sealed class UIImage : UIGraphic
{
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, canvas units.</summary>
    public float CornerRadius { get; set; } = 12f;

    public Sprite? Sprite { get; set; }

    /// <summary>Width of an outline drawn inside the edge, canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public ColorRgba OutlineColor { get; set; } = ColorRgba.Black;
}
