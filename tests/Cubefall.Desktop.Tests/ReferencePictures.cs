using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// Screenshots compared with committed reference pictures (reference/NAME.png, kept at half size). Both
/// are halved by averaging 2 × 2 blocks, and a pixel counts as different when a channel differs by more
/// than <see cref="CHANNEL_TOLERANCE"/>. Two bounds hold: over the whole frame at most
/// <see cref="MAX_DIFFERENT_SHARE"/> of the pixels may differ (scattered edge noise of the software
/// renderer), and in every square region of <see cref="TILE"/> × <see cref="TILE"/> halved pixels at most
/// <see cref="MAX_TILE_SHARE"/>: a button or a text moved by a few pixels changes a thin band along its
/// edges, too little for the whole frame to notice but a large part of the regions it crosses. With
/// CUBEFALL_UPDATE_REFERENCES=1 the screenshots replace the references instead (an intended change of
/// the look), and the test reports what it wrote.
/// </summary>
public static class ReferencePictures
{
    public const int CHANNEL_TOLERANCE = 48;
    public const double MAX_DIFFERENT_SHARE = 0.01;

    /// <summary>The side of a region, in halved pixels (32 screen pixels).</summary>
    public const int TILE = 16;

    public const double MAX_TILE_SHARE = 0.06;

    public static bool Updating => Environment.GetEnvironmentVariable("CUBEFALL_UPDATE_REFERENCES") == "1";

    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Cubefall.sln")))
                {
                    return Path.Combine(dir.FullName, "tests", "Cubefall.Desktop.Tests", "reference");
                }
            }

            throw new DirectoryNotFoundException("The repository root (Cubefall.sln) was not found above the test folder.");
        }
    }

    /// <summary>
    /// Compares screenshots of <paramref name="game"/> with reference <paramref name="name"/> until one
    /// matches (an animation or a delayed control may still be on its way), for up to <paramref name="seconds"/>;
    /// returns the last failure text, or null once one matched. While updating there is nothing to compare
    /// with: the whole time is waited, then the picture taken.
    /// </summary>
    public static string? CompareWhenShown(string name, WindowTestHost game, string shotName, double seconds)
    {
        if (Updating)
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            using var still = game.Screenshot(shotName);
            return Compare(name, still, game.ShotDir);
        }

        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (true)
        {
            using var shot = game.Screenshot(shotName);
            var failure = Compare(name, shot, game.ShotDir);
            if (failure is null || Environment.TickCount64 > deadline)
            {
                return failure;
            }

            Thread.Sleep(150);
        }
    }

    /// <summary>Compares <paramref name="shot"/> with reference <paramref name="name"/>; returns a failure text or null.</summary>
    public static string? Compare(string name, SKBitmap shot, string shotDir)
    {
        using var half = Halve(shot);
        var path = Path.Combine(Folder, name + ".png");
        if (Updating)
        {
            Directory.CreateDirectory(Folder);
            Save(half, path);
            return null;
        }

        if (!File.Exists(path))
        {
            Save(half, Path.Combine(shotDir, name + ".half.png"));
            return $"reference {path} is missing; run the window tests with CUBEFALL_UPDATE_REFERENCES=1 to make it, then look at it";
        }

        using var reference = SKBitmap.Decode(path);
        if (reference.Width != half.Width || reference.Height != half.Height)
        {
            return $"{name}: the screenshot is {half.Width} x {half.Height} (halved), the reference {reference.Width} x {reference.Height}";
        }

        var (share, tileShare, tile) = Differences(half, reference);
        if (share <= MAX_DIFFERENT_SHARE && tileShare <= MAX_TILE_SHARE)
        {
            return null;
        }

        Save(half, Path.Combine(shotDir, name + ".half.png"));
        return share > MAX_DIFFERENT_SHARE
            ? $"{name}: {share:P2} of the pixels differ from the reference (at most {MAX_DIFFERENT_SHARE:P0} may); the screenshot is in {shotDir}"
            : $"{name}: {tileShare:P1} of the region at ({tile.X}, {tile.Y}) screen pixels (32 × 32) differs from the reference (at most {MAX_TILE_SHARE:P0} may): something there moved or changed; the screenshot is in {shotDir}";
    }

    /// <summary>
    /// The share of different pixels over the whole of two halved pictures of one size, and the largest
    /// share in one region with that region's top-left corner in screen pixels.
    /// </summary>
    public static (double Share, double TileShare, SKPointI Tile) Differences(SKBitmap half, SKBitmap reference)
    {
        var columns = (half.Width + TILE - 1) / TILE;
        var rows = (half.Height + TILE - 1) / TILE;
        var perTile = new int[columns * rows];
        long different = 0;
        for (var y = 0; y < half.Height; y++)
        {
            for (var x = 0; x < half.Width; x++)
            {
                SKColor a = half.GetPixel(x, y), b = reference.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) > CHANNEL_TOLERANCE || Math.Abs(a.Green - b.Green) > CHANNEL_TOLERANCE || Math.Abs(a.Blue - b.Blue) > CHANNEL_TOLERANCE)
                {
                    different++;
                    perTile[((y / TILE) * columns) + (x / TILE)]++;
                }
            }
        }

        var worst = 0;
        for (var i = 1; i < perTile.Length; i++)
        {
            if (perTile[i] > perTile[worst])
            {
                worst = i;
            }
        }

        // A region cut by the picture's right or bottom edge is measured against its own size.
        var (tx, ty) = (worst % columns * TILE, worst / columns * TILE);
        var tilePixels = Math.Min(TILE, half.Width - tx) * Math.Min(TILE, half.Height - ty);
        return (different / (double)(half.Width * half.Height), perTile[worst] / (double)tilePixels, new SKPointI(tx * 2, ty * 2));
    }

    /// <summary>The picture halved by averaging 2 × 2 blocks, as the references are kept.</summary>
    public static SKBitmap Halve(SKBitmap shot)
    {
        var half = new SKBitmap(shot.Width / 2, shot.Height / 2, SKColorType.Rgba8888, SKAlphaType.Premul);
        for (var y = 0; y < half.Height; y++)
        {
            for (var x = 0; x < half.Width; x++)
            {
                SKColor a = shot.GetPixel(2 * x, 2 * y), b = shot.GetPixel((2 * x) + 1, 2 * y);
                SKColor c = shot.GetPixel(2 * x, (2 * y) + 1), d = shot.GetPixel((2 * x) + 1, (2 * y) + 1);
                half.SetPixel(x, y, new SKColor(
                    (byte)((a.Red + b.Red + c.Red + d.Red + 2) / 4),
                    (byte)((a.Green + b.Green + c.Green + d.Green + 2) / 4),
                    (byte)((a.Blue + b.Blue + c.Blue + d.Blue + 2) / 4)));
            }
        }

        return half;
    }

    private static void Save(SKBitmap bitmap, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
