using System.Numerics;
using Cubefall.Desktop.Rendering;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>Compares screenshots of the board: which share of a region changed, and whether a change is a sideways shift.</summary>
public static class Pictures
{
    /// <summary>A channel difference above this counts a pixel as changed (the renderer is deterministic; this only absorbs rounding).</summary>
    private const int CHANGED = 24;

    /// <summary>The screen rectangle that shows board rows <paramref name="fromRow"/> to <paramref name="toRow"/> over the 8 columns.</summary>
    public static SKRectI Rows(int width, int height, float fromRow, float toRow)
    {
        var view = BoardView.Fit(width, height);
        var a = view.ToScreen(new Vector3(7.5f, toRow + 0.5f, 0.5f), width, height);
        var b = view.ToScreen(new Vector3(-0.5f, fromRow - 0.5f, 0.5f), width, height);
        return SKRectI.Create((int)a.X, (int)a.Y, (int)(b.X - a.X), (int)(b.Y - a.Y));
    }

    /// <summary>Pixels per board cell on the cubes' front faces.</summary>
    public static float CellPixels(int width, int height) => BoardView.Fit(width, height).PixelsPerUnitAt(0.46f);

    /// <summary>Whether every pixel of the picture is about the same colour (a window that has drawn nothing yet).</summary>
    public static bool IsBlank(SKBitmap picture)
    {
        var first = picture.GetPixel(0, 0);
        for (var y = 0; y < picture.Height; y += 7)
        {
            for (var x = 0; x < picture.Width; x += 7)
            {
                if (Distance(picture.GetPixel(x, y), first) > CHANGED)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The share of the region's pixels that differ between the two pictures.</summary>
    public static double ChangedShare(SKBitmap a, SKBitmap b, SKRectI region)
    {
        long changed = 0, total = 0;
        for (var y = region.Top; y < region.Bottom; y++)
        {
            for (var x = region.Left; x < region.Right; x++)
            {
                total++;
                if (Distance(a.GetPixel(x, y), b.GetPixel(x, y)) > CHANGED)
                {
                    changed++;
                }
            }
        }

        return total == 0 ? 0 : changed / (double)total;
    }

    /// <summary>
    /// The sideways shift (in pixels, positive to the right) that best turns <paramref name="before"/> into
    /// <paramref name="after"/> within the region, the share of pixels that still differ at that shift, and
    /// the share that differs without a shift.
    /// </summary>
    public static (int Shift, double Remaining, double Unshifted) BestShift(SKBitmap before, SKBitmap after, SKRectI region, int maxShift)
    {
        var best = (Shift: 0, Remaining: double.MaxValue, Unshifted: 0.0);
        for (var s = -maxShift; s <= maxShift; s++)
        {
            long changed = 0, total = 0;
            for (var y = region.Top; y < region.Bottom; y += 2)
            {
                for (var x = region.Left + maxShift; x < region.Right - maxShift; x += 2)
                {
                    total++;
                    if (Distance(before.GetPixel(x - s, y), after.GetPixel(x, y)) > CHANGED)
                    {
                        changed++;
                    }
                }
            }

            var share = changed / (double)Math.Max(1, total);
            if (s == 0)
            {
                best.Unshifted = share;
            }

            if (share < best.Remaining)
            {
                best = (s, share, best.Unshifted);
            }
        }

        return best;
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
}
