namespace Cubefall.Engine;

/// <summary>
/// A picture in memory: RGBA pixels with straight alpha, rows from the top. A new texture is blank; a
/// decoded picture replaces its size and pixels. Decoding and encoding go through the host's codec and
/// never throw: a body that is too large, a size beyond <see cref="MAX_SIDE"/> or data the codec cannot
/// read leave the texture as it was and report why.
/// </summary>
public sealed class PictureTexture
{
    /// <summary>The largest width or height accepted from a decoder.</summary>
    public const int MAX_SIDE = 4096;

    /// <summary>The largest encoded picture handed to a decoder (16 MiB).</summary>
    public const int MAX_ENCODED_BYTES = 16 * 1024 * 1024;

    public PictureTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public byte[] Rgba { get; private set; }

    /// <summary>Decodes <paramref name="data"/> into this texture, resizing it; false (texture unchanged) when the data is no acceptable picture.</summary>
    public bool LoadImage(IPictureCodec codec, byte[] data, out string error)
    {
        if (data.Length == 0)
        {
            error = "The picture is empty.";
            return false;
        }

        if (data.Length > MAX_ENCODED_BYTES)
        {
            error = $"The picture is larger than {MAX_ENCODED_BYTES} bytes.";
            return false;
        }

        DecodedPicture picture;
        try
        {
            if (!codec.TryDecode(data, MAX_SIDE, out picture, out error))
            {
                return false;
            }
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }

        if (picture.Width <= 0 || picture.Height <= 0 || picture.Width > MAX_SIDE || picture.Height > MAX_SIDE
            || picture.Rgba is null || picture.Rgba.Length != picture.Width * picture.Height * 4)
        {
            error = $"The decoder gave an unusable picture of {picture.Width} x {picture.Height} pixels.";
            return false;
        }

        Width = picture.Width;
        Height = picture.Height;
        Rgba = picture.Rgba;
        error = "";
        return true;
    }

    /// <summary>The texture as PNG, or null with the reason.</summary>
    public byte[]? EncodeToPng(IPictureCodec codec, out string error)
    {
        try
        {
            return codec.TryEncodePng(new DecodedPicture(Width, Height, Rgba), out var png, out error) ? png : null;
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }
}
