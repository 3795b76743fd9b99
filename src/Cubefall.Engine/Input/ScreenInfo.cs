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

    /// <summary>Set by the platform when the window changes size; sizes below one pixel count as one.</summary>
    public void Resize(int width, int height, float pixelScale = 1f)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        PixelScale = pixelScale > 0f ? pixelScale : 1f;
    }
}
