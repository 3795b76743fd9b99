namespace Cubefall.Engine;

/// <summary>Pixels a decoder produced: RGBA with straight alpha, row by row from the top.</summary>
public readonly record struct DecodedPicture(int Width, int Height, byte[] Rgba);

/// <summary>
/// The platform's picture decoder and PNG encoder (the desktop's is SkiaSharp). Neither operation throws:
/// a failure comes back as false with a reason. A decoder refuses a picture whose width or height exceeds
/// the given limit before it allocates the pixels, so a small file that claims a huge size cannot exhaust
/// the memory.
/// </summary>
public interface IPictureCodec
{
    /// <summary>Decodes a PNG, JPEG or any format the platform knows.</summary>
    bool TryDecode(byte[] data, int maxSide, out DecodedPicture picture, out string error);

    /// <summary>Encodes <paramref name="picture"/> as PNG.</summary>
    bool TryEncodePng(DecodedPicture picture, out byte[] png, out string error);
}

/// <summary>The codec of a host without one: every picture is undecodable, nothing is encoded.</summary>
public sealed class UnavailablePictureCodec : IPictureCodec
{
    private const string NONE = "This host has no picture decoder.";

    public bool TryDecode(byte[] data, int maxSide, out DecodedPicture picture, out string error)
    {
        picture = default;
        error = NONE;
        return false;
    }

    public bool TryEncodePng(DecodedPicture picture, out byte[] png, out string error)
    {
        png = [];
        error = NONE;
        return false;
    }
}
