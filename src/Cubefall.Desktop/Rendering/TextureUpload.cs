using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>Puts RGBA pixels on the graphics card as a texture (the interface's shapes and sprites, the texts).</summary>
internal static class TextureUpload
{
    /// <summary>
    /// A texture of <paramref name="width"/> × <paramref name="height"/> pixels, rows from the top; with
    /// <paramref name="mipmaps"/> it is filtered trilinearly over mipmaps, else bilinearly.
    /// </summary>
    public static unsafe Texture2D FromRgba(byte[] rgba, int width, int height, bool mipmaps)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (mipmaps)
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }

            return texture;
        }
    }
}
