namespace Cubefall.Engine;

/// <summary>The size of the screen (the window's drawing area) in the pixels that pointer positions use.</summary>
public sealed class ScreenInfo
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    public int Width { get; private set; } = DEFAULT_WIDTH;

    public int Height { get; private set; } = DEFAULT_HEIGHT;

    /// <summary>Physical pixels per screen pixel (above 1 on high-density displays).</summary>
    public float PixelScale { get; private set; } = 1f;

    private Rect2D? _safeArea;

    /// <summary>
    /// The part of the screen that no notch, rounded corner, system bar or ad banner hides, in pixels with
    /// the origin at the bottom left: the whole screen unless the platform reported a smaller one.
    /// </summary>
    public Rect2D SafeArea
    {
        get
        {
            var area = _safeArea ?? new Rect2D(0f, 0f, Width, Height);
            if (ReservedTop <= 0f && ReservedBottom <= 0f)
            {
                return area;
            }

            var bottom = Math.Max(area.Y, ReservedBottom);
            var top = Math.Max(bottom, Math.Min(area.Y + area.Height, Height - ReservedTop));
            return new Rect2D(area.X, bottom, area.Width, top - bottom);
        }
    }

    /// <summary>Pixels at the top of the screen that a platform strip (an ad banner) covers.</summary>
    public float ReservedTop { get; private set; }

    /// <summary>Pixels at the bottom of the screen that a platform strip (an ad banner) covers.</summary>
    public float ReservedBottom { get; private set; }

    /// <summary>Set by the platform when the window changes size; sizes below one pixel count as one.</summary>
    public void Resize(int width, int height, float pixelScale = 1f)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        PixelScale = pixelScale > 0f ? pixelScale : 1f;
    }

    /// <summary>Set by the platform: the safe area in pixels, or null for the whole screen.</summary>
    public void SetSafeArea(Rect2D? safeArea) => _safeArea = safeArea;

    /// <summary>Set by a platform strip over the game (an ad banner): the pixels it covers at the top and bottom.</summary>
    public void SetReserved(float top, float bottom)
    {
        ReservedTop = Math.Max(0f, top);
        ReservedBottom = Math.Max(0f, bottom);
    }
}
