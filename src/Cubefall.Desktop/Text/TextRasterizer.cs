using Cubefall.Engine;
using SkiaSharp;

namespace Cubefall.Desktop.Text;

/// <summary>A line of text as pixels: straight (not premultiplied) RGBA rows, top row first.</summary>
internal sealed class TextBitmap(int width, int height, float baseline, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Distance of the baseline from the top row, in pixels.</summary>
    public float Baseline { get; } = baseline;

    public byte[] Rgba { get; } = rgba;
}

/// <summary>Draws shaped lines into pixel buffers.</summary>
internal static class TextRasterizer
{
    /// <summary>Room left around the glyphs so antialiased edges and overhangs are not cut.</summary>
    public const int PADDING = 2;

    public static TextBitmap Rasterize(ShapedLine line, ColorRgba color)
    {
        var width = Math.Max(1, (int)MathF.Ceiling(line.Width) + (2 * PADDING));
        var height = Math.Max(1, (int)MathF.Ceiling(line.Ascent + line.Descent) + (2 * PADDING));
        var baseline = PADDING + line.Ascent;

        // Coverage first (one channel), then the colour: a single-colour text needs no premultiplied blend.
        using var coverage = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(coverage))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var run in line.Runs)
            {
                if (run.Glyphs.Length == 0)
                {
                    continue;
                }

                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(run.Glyphs, run.Font, run.Positions);
                using var blob = builder.Build();
                if (blob is not null)
                {
                    canvas.DrawText(blob, PADDING, baseline, paint);
                }
            }
        }

        var alpha = coverage.GetPixelSpan();
        var rowBytes = coverage.RowBytes;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = color.R;
                rgba[o + 1] = color.G;
                rgba[o + 2] = color.B;
                rgba[o + 3] = (byte)(alpha[(y * rowBytes) + x] * color.A / 255);
            }
        }

        return new TextBitmap(width, height, baseline, rgba);
    }
}
