/*
 * Converts between compressed picture bytes and a plain array of RGBA pixels, four bytes each.
 * Both directions describe the pixels with the same unpremultiplied 8-bit layout, so a decoded
 * picture can be handed straight back for encoding. Native code works directly on the managed
 * arrays, which stay pinned for just that call. The codec holds no state between calls; on failure
 * the result is the default picture or an empty array, with the reason in the error text.
 */
using System.Runtime.InteropServices;
using Cubefall.Engine;
using SkiaSharp;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// Pictures through SkiaSharp: any format it knows (PNG, JPEG, WebP, GIF, BMP) is decoded into straight
/// RGBA after reading only the header for the size, and pictures are encoded as PNG. Failures are
/// returned, never thrown.
/// </summary>
public sealed class SkiaPictureCodec : IPictureCodec
{
    public bool TryDecode(byte[] data, int maxSide, out DecodedPicture picture, out string error)
    {
        picture = default;
        try
        {
            using var stream = new SKMemoryStream(data);
            using var codec = SKCodec.Create(stream, out var created);
            if (codec is null)
            {
                error = "Not a picture the decoder knows (" + created + ").";
                return false;
            }

            var (width, height) = (codec.Info.Width, codec.Info.Height);
            // Must come before the pixel buffer is allocated, since a tiny file can claim huge
            // dimensions. A side equal to maxSide passes; with 4096 the buffer is at most 4096 x
            // 4096 x 4 bytes, 64 MiB.
            if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
            {
                error = $"The picture claims {width} x {height} pixels; at most {maxSide} x {maxSide} are accepted.";
                return false;
            }

            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var rgba = new byte[info.BytesSize];
            var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            SKCodecResult result;
            try
            {
                result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            }
            finally
            {
                handle.Free();
            }

            // Anything but full success is refused, so a truncated file fails even if some rows
            // were already written.
            if (result != SKCodecResult.Success)
            {
                error = "The picture could not be decoded (" + result + ").";
                return false;
            }

            picture = new DecodedPicture(width, height, rgba);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    public bool TryEncodePng(DecodedPicture picture, out byte[] png, out string error)
    {
        png = [];
        try
        {
            var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // The encoder reads through a bare pointer and cannot see the array's length, so the
            // size must match exactly: 2 x 3 pixels need 24 bytes.
            if (picture.Rgba is null || picture.Rgba.Length != info.BytesSize)
            {
                error = $"{picture.Rgba?.Length ?? 0} bytes do not make {picture.Width} x {picture.Height} RGBA pixels.";
                return false;
            }

            var handle = GCHandle.Alloc(picture.Rgba, GCHandleType.Pinned);
            try
            {
                using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
                using var encoded = pixmap.Encode(SKEncodedImageFormat.Png, 100);
                if (encoded is null)
                {
                    error = "The PNG encoder gave nothing.";
                    return false;
                }

                // Copies the bytes out before the native data is disposed.
                png = encoded.ToArray();
            }
            finally
            {
                handle.Free();
            }

            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }
}
