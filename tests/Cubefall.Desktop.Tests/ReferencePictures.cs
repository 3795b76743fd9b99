using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// Screenshots compared with committed reference pictures (reference/NAME.png, kept at half size). The
/// comparison is tolerant: both are halved by averaging 2 × 2 blocks, a pixel counts as different when a
/// channel differs by more than <see cref="CHANNEL_TOLERANCE"/>, and up to <see cref="MAX_DIFFERENT_SHARE"/>
/// of the pixels may differ. With CUBEFALL_UPDATE_REFERENCES=1 the screenshots replace the references
/// instead (an intended change of the look), and the test reports what it wrote.
/// </summary>
public static class ReferencePictures
{
    public const int CHANNEL_TOLERANCE = 48;
    public const double MAX_DIFFERENT_SHARE = 0.01;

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

        long different = 0;
        for (var y = 0; y < half.Height; y++)
        {
            for (var x = 0; x < half.Width; x++)
            {
                SKColor a = half.GetPixel(x, y), b = reference.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) > CHANNEL_TOLERANCE || Math.Abs(a.Green - b.Green) > CHANNEL_TOLERANCE || Math.Abs(a.Blue - b.Blue) > CHANNEL_TOLERANCE)
                {
                    different++;
                }
            }
        }

        var share = different / (double)(half.Width * half.Height);
        if (share <= MAX_DIFFERENT_SHARE)
        {
            return null;
        }

        Save(half, Path.Combine(shotDir, name + ".half.png"));
        return $"{name}: {share:P2} of the pixels differ from the reference (at most {MAX_DIFFERENT_SHARE:P0} may); the screenshot is in {shotDir}";
    }

    private static SKBitmap Halve(SKBitmap shot)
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
