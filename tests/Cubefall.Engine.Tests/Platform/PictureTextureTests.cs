/*
 * Drives PictureTexture.LoadImage and EncodeToPng mainly through a scripted codec, so that the
 * cause of each refusal is known. That codec never reports a decoding failure by its return value,
 * so the texture itself has to check the data length, catch the decoder's exception and compare
 * the picture's size with its pixels.
 */
namespace Cubefall.Engine.Tests;

/// <summary>Decoding through the host's codec: the texture changes only for an acceptable picture and nothing throws.</summary>
public sealed class PictureTextureTests
{
    private sealed class ScriptedCodec(Func<byte[], DecodedPicture> decode) : IPictureCodec
    {
        public int Calls { get; private set; }

        public bool TryDecode(byte[] data, int maxSide, out DecodedPicture picture, out string error)
        {
            Calls++;
            picture = decode(data);
            error = "";
            return true;
        }

        public bool TryEncodePng(DecodedPicture picture, out byte[] png, out string error) => throw new InvalidOperationException("encoder broke");
    }

    /// <summary>
    /// The first two rows decode to a valid 1 by 1 picture, so the body length alone must refuse
    /// them. The fourth has a matching pixel buffer and fails only by its side; the last needs 3 *
    /// 3 * 4 = 36 bytes and brings 4.
    /// </summary>
    public static TheoryData<string, int, Func<byte[], DecodedPicture>> Refused => new()
    {
        { "empty body", 0, _ => new DecodedPicture(1, 1, new byte[4]) },
        { "body beyond the limit", PictureTexture.MAX_ENCODED_BYTES + 1, _ => new DecodedPicture(1, 1, new byte[4]) },
        { "decoder throws", 10, _ => throw new FormatException("bad bytes") },
        { "size beyond the limit", 10, _ => new DecodedPicture(PictureTexture.MAX_SIDE + 1, 1, new byte[(PictureTexture.MAX_SIDE + 1) * 4]) },
        { "pixels that do not match the size", 10, _ => new DecodedPicture(3, 3, new byte[4]) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_unacceptable_picture_leaves_the_texture_as_it_was_and_says_why(string what, int length, Func<byte[], DecodedPicture> decode)
    {
        var texture = new PictureTexture(2, 2);
        var before = texture.Rgba;

        Assert.False(texture.LoadImage(new ScriptedCodec(decode), new byte[length], out var error), what);
        Assert.NotEqual("", error);
        // The same array, not just equal pixels: a refused picture must not replace the buffer.
        Assert.Same(before, texture.Rgba);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_decoded_picture_resizes_the_texture_and_a_failing_encoder_is_reported()
    {
        var texture = new PictureTexture(2, 2);
        // 3 * 1 pixels at 4 bytes each make 12 bytes, so size and buffer agree.
        var codec = new ScriptedCodec(_ => new DecodedPicture(3, 1, new byte[12]));
        Assert.True(texture.LoadImage(codec, [1, 2, 3], out _));
        Assert.Equal((3, 1), (texture.Width, texture.Height));

        Assert.Null(texture.EncodeToPng(codec, out var error));
        Assert.Equal("encoder broke", error);
        Assert.False(texture.LoadImage(new UnavailablePictureCodec(), [1], out error));
    }
}
