/*
 * Checks how Bytes4Union and Bytes8Union lay different types over the same bytes. The tests write
 * through one member and read through another, so they fix byte order, the clearing of unused
 * bytes and the place of vector components. They also fix what GetByte and SetByte do outside the
 * view, and which bit a flag is read from.
 */
using System.Numerics;
using Cubefall.Engine;
using SecureVariables;

namespace Nox.Game.Tests.Secure;

public class ByteViewTests
{
    [Fact]
    public void Writing_a_narrow_value_clears_the_bytes_above_it()
    {
        // Setting Int to -1 first fills the four bytes with 0xFF, so a byte the narrow write
        // failed to clear would show up in Int.
        var view = new Bytes4Union { Int = -1 };
        view.Byte = 0x5A;
        Assert.Equal(0x5A, view.Int);

        view.Int = -1;
        view.Short = -2;
        // The short -2 is FFFE in 16 bits and must not be sign-extended, so Int reads 65534 rather
        // than -2.
        Assert.Equal(0xFFFE, view.Int);

        view.Int = -1;
        view.Boolean = true;
        Assert.Equal(1, view.Int);

        view.Int = -1;
        view.Char = 'A';
        Assert.Equal('A', view.Int);

        view.Int = -1;
        view.SByte = -1;
        Assert.Equal(0xFF, view.Int);

        view.Int = -1;
        view.UShort = 7;
        Assert.Equal(7, view.Int);
    }

    [Fact]
    public void Byte_positions_are_little_endian()
    {
        var four = new Bytes4Union { Int = 0x04030201 }.Bytes;
        Assert.Equal([1, 2, 3, 4], Enumerable.Range(0, 4).Select(i => (int)four.GetByte(i)));

        var eight = new Bytes8Union { Long = 0x0807060504030201 }.Bytes;
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], Enumerable.Range(0, 8).Select(i => (int)eight.GetByte(i)));
    }

    /// <summary>
    /// These positions lie outside both views; 8 is the first one past the eight-byte view. Reads
    /// fall back to byte 0, which holds 1 here, and writes must leave the full value as it was.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(100)]
    public void Positions_outside_the_view_read_byte0_and_ignore_writes(int index)
    {
        var four = new Bytes4Union { Int = 0x04030201 }.Bytes;
        var eight = new Bytes8Union { Long = 0x0807060504030201 }.Bytes;
        four.SetByte(index, 0xEE);
        eight.SetByte(index, 0xEE);

        Assert.Equal(1, four.GetByte(index));
        Assert.Equal(1, eight.GetByte(index));
        Assert.Equal(0x04030201, new Bytes4Union { Bytes = four }.Int);
        Assert.Equal(0x0807060504030201, new Bytes8Union { Bytes = eight }.Long);
    }

    [Fact]
    public void The_vector_views_keep_x_in_the_low_four_bytes()
    {
        var ints = new Bytes8Union { Vector2Int = new Vector2Int(1, 2) };
        Assert.Equal(0x0000000200000001L, ints.Long);

        var floats = new Bytes8Union { Vector2 = new Vector2(1f, -2f) };
        Assert.Equal(BitConverter.SingleToInt32Bits(1f), (int)floats.Long);
        // The shift brings y down from the upper half, and the cast drops the sign bits that a
        // negative y drags in.
        Assert.Equal(BitConverter.SingleToInt32Bits(-2f), (int)(floats.Long >> 32));
    }

    /// <summary>
    /// Other bits must not matter: 2 has bit 0 clear, 3 has it set, and 0x100 sets a bit in byte 1
    /// only.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(0x100, false)]
    public void A_flag_reads_bit_zero_of_byte_zero(int stored, bool expected)
    {
        Assert.Equal(expected, new Bytes4Union { Int = stored }.Boolean);
        Assert.Equal(expected, SecureBool.GetValue(stored, 0));
    }
}
