using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>Puts RGBA pixels on the graphics card as a texture (the interface's shapes and sprites, the texts).</summary>
internal static class TextureUpload
{
    private const int BYTES_PER_PIXEL = 4;

    /// <summary>
    /// A texture of <paramref name="width"/> × <paramref name="height"/> pixels, rows from the top; with
    /// <paramref name="mipmaps"/> it is filtered trilinearly over mipmaps, else bilinearly.
    /// </summary>
    /// <remarks>
    /// The smaller levels are averaged here and uploaded with the picture: asking the graphics library
    /// to make them costs a software renderer a shader of its own, about a tenth of a second before the
    /// first frame, for what is a few thousand additions.
    /// </remarks>
    public static unsafe Texture2D FromRgba(byte[] rgba, int width, int height, bool mipmaps)
    {
        var levels = 1;
        var data = mipmaps ? WithSmallerLevels(rgba, width, height, out levels) : rgba;
        fixed (byte* pixels = data)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>
    /// The picture followed by each smaller level down to 1 × 1 (half the size, rounded down, each
    /// time), every pixel the average of the 2 × 2 pixels above it; the layout the texture upload reads.
    /// </summary>
    internal static byte[] WithSmallerLevels(byte[] rgba, int width, int height, out int levels)
    {
        var total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * BYTES_PER_PIXEL;
            levels++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var data = new byte[total];
        rgba.AsSpan(0, width * height * BYTES_PER_PIXEL).CopyTo(data);
        var from = 0;
        var to = width * height * BYTES_PER_PIXEL;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(h - 1, 2 * y);
                var y1 = Math.Min(h - 1, (2 * y) + 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(w - 1, 2 * x);
                    var x1 = Math.Min(w - 1, (2 * x) + 1);
                    for (var c = 0; c < BYTES_PER_PIXEL; c++)
                    {
                        var sum = data[from + ((((y0 * w) + x0) * BYTES_PER_PIXEL) + c)]
                            + data[from + ((((y0 * w) + x1) * BYTES_PER_PIXEL) + c)]
                            + data[from + ((((y1 * w) + x0) * BYTES_PER_PIXEL) + c)]
                            + data[from + ((((y1 * w) + x1) * BYTES_PER_PIXEL) + c)];
                        data[to + ((((y * nw) + x) * BYTES_PER_PIXEL) + c)] = (byte)((sum + 2) / 4);
                    }
                }
            }

            from = to;
            to += nw * nh * BYTES_PER_PIXEL;
            w = nw;
            h = nh;
        }

        return data;
    }
}
