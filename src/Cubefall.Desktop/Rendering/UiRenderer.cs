/*
 * Each call to Draw collects the canvas's graphics into a reused list and walks it once, computing
 * a window rectangle and a clip for each and sending images to DrawImage and texts to DrawText;
 * the focus ring comes last, over everything. Corner, ring and sprite textures are looked up in
 * dictionaries, and a miss uploads through TextureUpload, so the first frame showing a new radius,
 * ring width or sprite does extra work. Those textures stay until Dispose, which has to run while
 * the window's graphics context still exists. Line textures come from the text cache handed to the
 * constructor, which Dispose leaves alone.
 */
using System.Numerics;
using Cubefall.Desktop.Text;
using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Draws the scene's interface over the board: every graphic of the canvas in hierarchy order, in screen
/// pixels (canvas units times the canvas scale, y flipped). Rounded rectangles are nine-patches of
/// antialiased corner textures made once per radius; texts are shaped and rasterised by the text layer
/// at the display's pixel density and tinted with their opacity, so a fade reuses the same texture.
/// Pictures (icons, downloaded tile pictures) become one texture each on first use; a scrolling list's
/// items are cut to its mask.
/// Lists, textures and the canvas are kept between frames; a steady frame allocates nothing.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Gap, radius and width are in canvas units; DrawFocus multiplies them by the canvas scale.
    /// </summary>
    private const float FOCUS_GAP = 5f;
    private const float FOCUS_RADIUS = 22f;
    private const float FOCUS_WIDTH = 4f;

    private static readonly ColorRgba _focusColor = new(255, 226, 120);

    /// <summary>
    /// Null means no text layer; DrawText then draws each line with DrawFallbackText.
    /// </summary>
    private readonly TextTextureCache? _text;
    private readonly List<UIGraphic> _graphics = new(256);
    /// <summary>
    /// Keyed by radius in window pixels, so a change of canvas scale or an animated size adds
    /// entries beside the old ones.
    /// </summary>
    private readonly Dictionary<int, Texture2D> _corners = [];
    /// <summary>
    /// The radius in the key is the one DrawRing has already raised to at least the ring's width.
    /// </summary>
    private readonly Dictionary<(int Radius, int Width), Texture2D> _rings = [];
    private readonly Dictionary<Sprite, Texture2D> _sprites = [];
    private UICanvas? _canvas;

    public UiRenderer(TextTextureCache? text)
    {
        _text = text;
    }

    /// <summary>Draws the interface on a screen <paramref name="height"/> pixels high.</summary>
    public void Draw(Scene scene, int height, float pixelScale)
    {
        // The canvas is searched for only when none is held or the held one was destroyed, as
        // after a change of scene; without one, nothing is drawn this frame.
        if (_canvas is null || _canvas.SceneObject.IsDestroyed)
        {
            _canvas = scene.FindComponent<UICanvas>();
            if (_canvas is null)
            {
                return;
            }
        }

        _graphics.Clear();
        _canvas.CollectGraphics(_graphics);
        var scale = _canvas.ScaleFactor;
        // The clip now in force on the graphics card, null for none; it must change together with
        // every SetScissor call, or later graphics would be cut to the wrong area.
        Rect2D? scissor = null;
        for (var i = 0; i < _graphics.Count; i++)
        {
            var graphic = _graphics[i];
            var color = graphic.DrawColor;
            // A fully transparent fill can be skipped, but an outlined image cannot: its outline
            // has a colour of its own and may show around an empty middle.
            if (color.A == 0 && graphic is not UIImage { OutlineWidth: > 0f })
            {
                continue;
            }

            var clip = UICanvas.ClipOf(graphic);
            // An empty clip hides the graphic entirely, so it is passed over before the scissor is
            // touched. A null clip means unclipped and goes on.
            if (clip is { } c && (c.Width <= 0f || c.Height <= 0f))
            {
                continue;
            }

            // Neighbours under the same mask share one scissor; each switch makes the graphics
            // library flush its batch, so only real changes are sent.
            if (clip != scissor)
            {
                SetScissor(clip, height, scale);
                scissor = clip;
            }

            var r = graphic.RectTransform.WorldRect;
            // The canvas has its origin at the bottom, the window at the top, so the rectangle's
            // upper edge gives the window y: with height 1080, scale 2, Y 100 and Height 50, the
            // top is 1080 - 300 = 780.
            var dest = new Rectangle(r.X * scale, height - ((r.Y + r.Height) * scale), r.Width * scale, r.Height * scale);
            switch (graphic)
            {
                case UIImage image:
                    DrawImage(image, dest, color, scale * image.RectTransform.WorldScale.Y);
                    break;
                case UIText text:
                    DrawText(text, dest, color, scale, pixelScale);
                    break;
            }
        }

        // Ended before the focus ring, which would otherwise be cut to the last list's mask, as
        // would whatever is drawn after this call.
        if (scissor is not null)
        {
            Raylib.EndScissorMode();
        }

        DrawFocus(height, scale);
    }

    // The keyboard's focus: a bright ring a little outside the focused control.
    private void DrawFocus(int height, float scale)
    {
        if (_canvas!.SceneObject.GetComponent<UINavigator>() is not { FocusedRect: { } f } navigator)
        {
            return;
        }

        var dest = new Rectangle((f.X - FOCUS_GAP) * scale, height - ((f.Y + f.Height + FOCUS_GAP) * scale), (f.Width + (2 * FOCUS_GAP)) * scale, (f.Height + (2 * FOCUS_GAP)) * scale);
        // Limited to half the shorter side, so the corners of a small control never overlap.
        var radius = (int)MathF.Round(Math.Min(FOCUS_RADIUS * scale, Math.Min(dest.Width, dest.Height) / 2f));
        var alpha = (byte)Math.Clamp(_focusColor.A * navigator.FocusedOpacity, 0f, 255f);
        DrawRing(dest, radius, Math.Max(2, (int)MathF.Round(FOCUS_WIDTH * scale)), _focusColor with { A = alpha });
    }

    // A scrolling list's items are cut to its viewport (canvas units to window pixels, y flipped).
    private static void SetScissor(Rect2D? clip, int height, float scale)
    {
        // The old scissor is ended even when the new clip is null; that is how drawing returns to
        // the whole window.
        Raylib.EndScissorMode();
        if (clip is { } c)
        {
            // Left and top round down, right and bottom round up, so partly covered edge pixels
            // are kept: X 10.3 and Width 20.4 at scale 1 give x 10 and a width of 31 - 10 = 21.
            var x = (int)MathF.Floor(c.X * scale);
            var top = (int)MathF.Floor(height - ((c.Y + c.Height) * scale));
            Raylib.BeginScissorMode(x, top, (int)MathF.Ceiling((c.X + c.Width) * scale) - x, (int)MathF.Ceiling(height - (c.Y * scale)) - top);
        }
    }

    public void Dispose()
    {
        UnloadAll(_corners);
        UnloadAll(_rings);
        UnloadAll(_sprites);
    }

    private static void UnloadAll<TKey>(Dictionary<TKey, Texture2D> textures)
        where TKey : notnull
    {
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        // Emptied so that a second Dispose does not unload the same textures again.
        textures.Clear();
    }

    private static Color ToRaylib(ColorRgba c) => new(c.R, c.G, c.B, c.A);

    private void DrawImage(UIImage image, Rectangle dest, ColorRgba color, float unitsToPixels)
    {
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                if (color.A > 0)
                {
                    Raylib.DrawRectangleRec(dest, ToRaylib(color));
                }

                break;
            case ImageShape.RoundedRectangle:
                var radius = (int)MathF.Round(Math.Min(image.CornerRadius * unitsToPixels, Math.Min(dest.Width, dest.Height) / 2f));
                if (color.A > 0)
                {
                    DrawRounded(dest, radius, color);
                }

                if (image.OutlineWidth > 0f)
                {
                    var outline = image.OutlineColor;
                    // The outline fades with its canvas group and the image's tint rather than
                    // with the fill colour: alpha 255 under a group at 0.5 and a tint alpha of 128
                    // gives 64.
                    var alpha = outline.A * CanvasGroup.EffectiveAlpha(image.SceneObject) * (image.Tint.A / 255f);
                    var width = Math.Max(1, (int)MathF.Round(image.OutlineWidth * unitsToPixels));
                    DrawRing(dest, radius, width, outline with { A = (byte)Math.Clamp(alpha, 0f, 255f) });
                }

                break;
            case ImageShape.Ellipse:
                Raylib.DrawEllipse((int)(dest.X + (dest.Width / 2f)), (int)(dest.Y + (dest.Height / 2f)), dest.Width / 2f, dest.Height / 2f, ToRaylib(color));
                break;
            // A sprite image whose sprite is still null matches no case and draws nothing.
            case ImageShape.Sprite when image.Sprite is { } sprite:
                var texture = SpriteTexture(sprite);
                // The smaller ratio keeps the proportions and fits the whole picture: 64 × 32 in a
                // 100 × 100 box scales by 1.5625 to 100 × 50, centred with 25 pixels above and
                // below.
                var fit = Math.Min(dest.Width / sprite.Width, dest.Height / sprite.Height);
                var w = sprite.Width * fit;
                var h = sprite.Height * fit;
                var box = new Rectangle(dest.X + ((dest.Width - w) / 2f), dest.Y + ((dest.Height - h) / 2f), w, h);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, sprite.Width, sprite.Height), box, Vector2.Zero, 0f, ToRaylib(color));
                break;
        }
    }

    private void DrawRounded(Rectangle dest, int radius, ColorRgba color)
    {
        if (radius < 1)
        {
            Raylib.DrawRectangleRec(dest, ToRaylib(color));
            return;
        }

        DrawNinePatch(CornerTexture(radius), radius, dest, color);
    }

    private void DrawRing(Rectangle dest, int radius, int width, ColorRgba color)
    {
        // The nine-patch keeps only a border of this radius unstretched, so the band must fit
        // inside it; a square-cornered ring 3 wide therefore gets radius 3. This comes before the
        // lookup so that key and texture agree.
        radius = Math.Max(radius, width);
        if (!_rings.TryGetValue((radius, width), out var texture))
        {
            texture = TextureUpload.FromRgba(RoundedPixels(radius, width), (2 * radius) + 2, (2 * radius) + 2, mipmaps: false);
            _rings[(radius, width)] = texture;
        }

        DrawNinePatch(texture, radius, dest, color);
    }

    // Corner textures stretch to any rectangle: the corners stay, the flat middle fills the rest.
    private static void DrawNinePatch(Texture2D texture, int radius, Rectangle dest, ColorRgba color)
    {
        var patch = new NPatchInfo
        {
            Source = new Rectangle(0, 0, texture.Width, texture.Height),
            Left = radius,
            Top = radius,
            Right = radius,
            Bottom = radius,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(texture, patch, dest, Vector2.Zero, 0f, ToRaylib(color));
    }

    private Texture2D CornerTexture(int radius)
    {
        if (!_corners.TryGetValue(radius, out var texture))
        {
            texture = TextureUpload.FromRgba(RoundedPixels(radius, 0), (2 * radius) + 2, (2 * radius) + 2, mipmaps: false);
            _corners[radius] = texture;
        }

        return texture;
    }

    /// <summary>
    /// White pixels of a rounded square with corner <paramref name="radius"/> and a 2-pixel flat middle,
    /// coverage in alpha; with a <paramref name="ring"/> width only the band inside the edge.
    /// </summary>
    private static byte[] RoundedPixels(int radius, int ring)
    {
        var size = (2 * radius) + 2;
        var rgba = new byte[size * size * 4];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's centre to the middle of the texture, which makes the
                // shape symmetrical.
                var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
                var outer = RoundedBox(p, new Vector2(half), radius);
                // The distance is negative inside, so a pixel centred on the edge gets half
                // coverage and one half a pixel or more inside gets all of it.
                var coverage = Math.Clamp(0.5f - outer, 0f, 1f);
                if (ring > 0)
                {
                    // The inner box shrinks by the ring's width in size and radius, keeping the
                    // band even around the corners. With radius 8 and ring 3, the three pixels in
                    // from a straight edge are full and the fourth is empty.
                    var inner = RoundedBox(p, new Vector2(half - ring), Math.Max(0, radius - ring));
                    coverage = Math.Min(coverage, Math.Clamp(0.5f + inner, 0f, 1f));
                }

                var o = ((y * size) + x) * 4;
                // Transparent pixels are white too, so bilinear filtering brings no dark fringe to
                // the edge and the draw colour alone decides the hue.
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }

        return rgba;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        // Signed distance to a rounded box: past the corner's centre on both axes it is the
        // distance to the arc, elsewhere to the nearest side. Half size 9, radius 8 and point (9,
        // 0) give q = (8, -1) and 8 + 0 - 8 = 0, on the edge.
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private Texture2D SpriteTexture(Sprite sprite)
    {
        if (!_sprites.TryGetValue(sprite, out var texture))
        {
            // Sprites are drawn at whatever size their box has, often smaller than the picture,
            // hence the mipmaps. The pixels are read only here; changing them later does not alter
            // the texture.
            texture = TextureUpload.FromRgba(sprite.Rgba, sprite.Width, sprite.Height, mipmaps: true);
            _sprites[sprite] = texture;
        }

        return texture;
    }

    private void DrawText(UIText text, Rectangle dest, ColorRgba color, float scale, float pixelScale)
    {
        var lines = text.Lines;
        var fontSize = text.LayoutFontSize;
        var worldScale = text.RectTransform.WorldScale.Y;
        var lineHeight = text.LayoutLineHeight * scale * worldScale;
        var blockHeight = lineHeight * lines.Count;
        var top = text.VerticalAlignment switch
        {
            VerticalAlignment.Top => dest.Y,
            VerticalAlignment.Bottom => dest.Y + dest.Height - blockHeight,
            _ => dest.Y + ((dest.Height - blockHeight) / 2f),
        };

        // Rasterised at the unanimated size and the display's density; an animation only scales the texture.
        var pixels = Math.Max(6, (int)MathF.Round(fontSize * scale * pixelScale / 2f) * 2);
        // The colour is rasterised into the texture, so the tint is white and carries only the
        // opacity; tinting with the colour would multiply it in twice.
        var opaque = color with { A = 255 };
        var tint = new Color((byte)255, (byte)255, (byte)255, color.A);
        var alignment = text.Alignment;
        if (alignment == TextAlignment.Start)
        {
            // Start follows the reading direction; a text without a LocalizedText counts as left
            // to right.
            var rtl = text.SceneObject.GetComponent<LocalizedText>()?.IsRightToLeft ?? false;
            alignment = rtl ? TextAlignment.Right : TextAlignment.Left;
        }

        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // An empty line draws nothing but keeps its height, since the position comes from the
            // line's index.
            if (line.Length == 0)
            {
                continue;
            }

            var centreY = top + ((i + 0.5f) * lineHeight);
            if (_text is null)
            {
                DrawFallbackText(line, dest, centreY, fontSize * scale * worldScale, alignment, color);
                continue;
            }

            var texture = _text.Get(line, pixels, opaque, text.Bold);
            if (!texture.IsValid)
            {
                continue;
            }

            // Turns texture pixels back into window pixels and undoes the rounding to an even
            // size: font size 21 at scale 1.5 and density 2 wants 63, is rasterised at 64, and is
            // drawn at 1 / 2 × 63 / 64, about 0.492, when the world scale is 1.
            var drawScale = worldScale / pixelScale * (fontSize * scale * pixelScale / pixels);
            var w = texture.Width * drawScale;
            var h = texture.Height * drawScale;
            var box = new Rectangle(AlignedX(alignment, dest, w), centreY - (h / 2f), w, h);
            Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, texture.Width, texture.Height), box, Vector2.Zero, 0f, tint);
        }
    }

    // Without the text layer (its libraries missing) the window's built-in font draws Latin text at least.
    private static void DrawFallbackText(string line, Rectangle dest, float centreY, float size, TextAlignment alignment, ColorRgba color)
    {
        // The built-in font takes whole pixel sizes; the line is measured at the same size it is
        // drawn, so that alignment holds.
        var px = Math.Max(8, (int)size);
        var x = AlignedX(alignment, dest, Raylib.MeasureText(line, px));
        Raylib.DrawText(line, (int)x, (int)(centreY - (px / 2f)), px, ToRaylib(color));
    }

    /// <summary>Left edge of a line <paramref name="width"/> wide set in <paramref name="dest"/> (alignment already resolved from Start).</summary>
    private static float AlignedX(TextAlignment alignment, Rectangle dest, float width) => alignment switch
    {
        TextAlignment.Left => dest.X,
        TextAlignment.Right => dest.X + dest.Width - width,
        _ => dest.X + ((dest.Width - width) / 2f),
    };
}
