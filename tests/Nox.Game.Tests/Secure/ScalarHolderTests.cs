/*
 * Checks the holders of single values: bool, char, the integer types, float and double, with one
 * look at the text holder's default. A plain value goes in through a constructor or an implicit
 * conversion, is kept as scrambled data with its key, and comes back through Value. Equality,
 * order, hash codes, parsing and formatting are all expected to act on the plain value, never on
 * the scrambled data, which differs from write to write. RoundTrip and Bits serve the theory that
 * runs boxed samples of many types through their holders.
 */
using System.Globalization;
using SecureVariables;

namespace Nox.Game.Tests.Secure;

public class ScalarHolderTests
{
    /// <summary>
    /// The element type is object, so each sample is boxed under its own type and RoundTrip can
    /// choose the holder by it. The casts matter: a bare -1 is an int and would never reach the
    /// sbyte or short holder.
    /// </summary>
    public static TheoryData<object> PlainValues => new()
    {
        false, true,
        byte.MinValue, byte.MaxValue,
        sbyte.MinValue, (sbyte)-1, sbyte.MaxValue,
        '\0', 'Я', '\uFFFF',
        short.MinValue, (short)-1, short.MaxValue,
        ushort.MinValue, ushort.MaxValue,
        int.MinValue, -1, 0, 1, int.MaxValue,
        uint.MinValue, uint.MaxValue,
        long.MinValue, -1L, long.MaxValue,
        ulong.MinValue, ulong.MaxValue,
        float.MinValue, -0f, float.Epsilon, float.MaxValue, float.NaN, float.PositiveInfinity,
        double.MinValue, -0d, double.Epsilon, double.MaxValue, double.NaN, double.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(PlainValues))]
    public void A_holder_reads_back_exactly_the_value_it_was_made_from(object plain)
    {
        var read = RoundTrip(plain);

        // Checked apart from the bits, because Bits turns a float into an int and would hide a
        // change of type.
        Assert.Equal(plain.GetType(), read.GetType());
        Assert.Equal(Bits(plain), Bits(read));
    }

    [Fact]
    public void Default_holders_read_as_zero_false_and_empty()
    {
        // default runs no constructor, so these reads meet fields that no write has filled and
        // must still give the type's default value.
        Assert.False(default(SecureBool).Value);
        Assert.Equal(0, default(SecureInt).Value);
        Assert.Equal(0L, default(SecureLong).Value);
        Assert.Equal(0UL, default(SecureULong).Value);
        Assert.Equal('\0', default(SecureChar).Value);
        Assert.Equal(0f, default(SecureFloat).Value);
        Assert.Equal(0d, default(SecureDouble).Value);
        Assert.Equal(string.Empty, default(SecureString).Value);
    }

    [Fact]
    public void Writing_the_same_value_again_draws_new_data_but_stays_equal()
    {
        var first = new SecureInt(1000);
        // Collects the scrambled data as text; a set keeps one copy of each, so its count is the
        // number of different forms seen.
        var inMemory = new HashSet<string>();
        for (var write = 0; write < 16; write++)
        {
            SecureInt again = 1000;
            inMemory.Add(again.GetInMemoryValue());
            // Equality and hash must come from the plain value: two holders of 1000 usually carry
            // different data, and comparing that would make them unequal.
            Assert.True(first == again);
            Assert.Equal(first.GetHashCode(), again.GetHashCode());
        }

        // Only a second distinct form is asked for, since the keys are random and some of the 16
        // may repeat.
        Assert.True(inMemory.Count > 1, "expected the in-memory data to change between writes of the same value");
    }

    [Fact]
    public void No_data_byte_equals_its_plain_byte()
    {
        // The samples cover bytes that are all zero, all ones or all 7F, and 1000 = 0x000003E8,
        // which mixes zero and non-zero bytes.
        foreach (var plain in new[] { 0, -1, 0x7F7F7F7F, 1000 })
        {
            SecureInt.GetDataAndKey(plain, out var data, out var key);
            Assert.Equal(plain, SecureInt.GetValue(data, key));
            for (var i = 0; i < 4; i++)
            {
                Assert.NotEqual((byte)(plain >> (8 * i)), (byte)(data >> (8 * i)));
            }
        }

        foreach (var plain in new[] { 0d, -1d, double.MaxValue })
        {
            SecureDouble.GetDataAndKey(plain, out var data, out var key);
            // A double is compared through its raw 64 bits, because data is an integer: -1d is
            // 0xBFF0000000000000, so most of its plain bytes are zero.
            var plainBits = BitConverter.DoubleToInt64Bits(plain);
            for (var i = 0; i < 8; i++)
            {
                Assert.NotEqual((byte)(plainBits >> (8 * i)), (byte)(data >> (8 * i)));
            }
        }
    }

    [Fact]
    public void The_in_memory_text_is_the_scrambled_data_in_decimal()
    {
        // The data is random, so the expected text cannot be a constant; it is built from the data
        // that this call returned.
        SecureInt.GetDataAndKey(-5, out var data, out _);
        SecureULong.GetDataAndKey(ulong.MaxValue, out var longData, out _);

        Assert.Equal(data.ToString(CultureInfo.InvariantCulture), SecureInt.GetInMemoryValue(data));
        Assert.Equal(longData.ToString(CultureInfo.InvariantCulture), SecureULong.GetInMemoryValue(longData));
        // Cannot fail by chance: each data byte differs from its plain byte, so the data is never
        // 1000 itself.
        Assert.NotEqual("1000", new SecureInt(1000).GetInMemoryValue());
    }

    [Fact]
    public void Holders_take_part_in_arithmetic_and_compound_assignment_through_their_plain_values()
    {
        SecureInt score = 0;
        // There is a conversion in each direction here: the holder is read as a plain int for the
        // addition, and the sum is written back as a new holder. 0 + 5 + 2 gives the 7 checked
        // below.
        score += 5;
        score = score + 2;
        SecureInt best = 6;

        Assert.Equal(7, score.Value);
        Assert.True(score > best);
        Assert.True(score == 7);

        SecureFloat speed = 1.5f;
        speed *= 2f;
        Assert.Equal(3f, speed.Value);
    }

    [Theory]
    [InlineData(1, 2, -1)]
    [InlineData(2, 2, 0)]
    [InlineData(int.MaxValue, int.MinValue, 1)]
    public void Comparison_follows_the_plain_values(int left, int right, int expectedSign)
    {
        // CompareTo promises only the sign, so Math.Sign reduces the result to -1, 0 or 1. The row
        // int.MaxValue against int.MinValue would fail for a comparison by subtraction, which
        // overflows to -1.
        Assert.Equal(expectedSign, Math.Sign(new SecureInt(left).CompareTo(new SecureInt(right))));
        Assert.Equal(expectedSign, Math.Sign(new SecureInt(left).CompareTo(right)));
        Assert.Equal(expectedSign, Math.Sign(new SecureLong(left).CompareTo(new SecureLong(right))));
        Assert.Equal(expectedSign, Math.Sign(new SecureDouble(left).CompareTo((double)right)));
    }

    [Fact]
    public void Conversions_to_other_holders_carry_the_plain_value()
    {
        // Each source holds an edge value, so a conversion through too narrow a type, or one that
        // loses the sign, would change the result.
        SecureInt fromSByte = new SecureSByte(-128);
        SecureInt fromShort = new SecureShort(short.MinValue);
        SecureLong fromInt = new SecureInt(int.MinValue);
        SecureDouble fromUInt = new SecureUInt(uint.MaxValue);
        SecureFloat fromChar = new SecureChar('A');
        SecureDouble fromFloat = new SecureFloat(0.1f);
        SecureFloat fromULong = new SecureULong(ulong.MaxValue);
        SecureDouble fromLong = new SecureLong(long.MinValue);
        long widened = new SecureByte(255);
        int code = new SecureChar('Я');

        Assert.Equal(-128, fromSByte.Value);
        Assert.Equal(short.MinValue, fromShort.Value);
        Assert.Equal(int.MinValue, fromInt.Value);
        Assert.Equal(uint.MaxValue, fromUInt.Value);
        Assert.Equal(65f, fromChar.Value);
        // The expected value is the float widened to double, about 0.100000001, and not the double
        // 0.1.
        Assert.Equal((double)0.1f, fromFloat.Value);
        // A float cannot hold ulong.MaxValue exactly; both sides must round to the same float, 2
        // to the power 64.
        Assert.Equal((float)ulong.MaxValue, fromULong.Value);
        Assert.Equal(long.MinValue, fromLong.Value);
        Assert.Equal(255L, widened);
        Assert.Equal('Я', code);
    }

    /// <summary>
    /// The texts are chosen to fail for int, byte and bool alike: a word, empty, null, one more
    /// than int.MaxValue, and a fraction, which the default integer style does not accept.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("2147483648")]
    [InlineData("1.5")]
    public void A_failed_parse_returns_false_and_a_holder_reading_zero(string? text)
    {
        Assert.False(SecureInt.TryParse(text, out var holder));
        // The out holder can be read after a failure, so a caller that ignores the returned false
        // gets zero.
        Assert.Equal(0, holder.Value);
        Assert.False(SecureByte.TryParse(text, out var small));
        Assert.Equal(0, small.Value);
        Assert.False(SecureBool.TryParse(text, out var flag));
        Assert.False(flag.Value);
    }

    [Fact]
    public void Parsing_builds_a_holder_or_a_plain_value_by_overload()
    {
        var german = CultureInfo.GetCultureInfo("de-DE");

        Assert.True(SecureInt.TryParse("-42", out var holder));
        Assert.Equal(-42, holder.Value);
        // Declaring the out argument as int picks the overload that gives a plain value. Hex ff is
        // 15 * 16 + 15 = 255.
        Assert.True(SecureInt.TryParse("ff", NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int hex));
        Assert.Equal(255, hex);
        // The comma is the German decimal sign, so this passes only if the given culture reaches
        // the parser.
        Assert.True(SecureFloat.TryParse("1,5", NumberStyles.Float, german, out var commaFloat));
        Assert.Equal(1.5f, commaFloat.Value);
        Assert.True(SecureDouble.TryParse("2.25", NumberStyles.Float, NumberFormatInfo.InvariantInfo, out var pointDouble));
        Assert.Equal(2.25, pointDouble.Value);
        // The same text parsed just above now fails, because NumberStyles.Integer allows no
        // decimal point.
        Assert.False(SecureDouble.TryParse("2.25", NumberStyles.Integer, NumberFormatInfo.InvariantInfo, out var rejected));
        Assert.Equal(0d, rejected.Value);
        Assert.True(SecureChar.TryParse("Я", out var letter));
        Assert.Equal('Я', letter.Value);
        Assert.True(SecureBool.TryParse("True", out var flag));
        Assert.True(flag.Value);
    }

    [Fact]
    public void Text_forms_follow_the_plain_values_formatting()
    {
        var german = CultureInfo.GetCultureInfo("de-DE");

        // Culture and format string are handed on to the plain value: a comma for German, two
        // decimals for F2, and 42 = 2 * 16 + 10 gives 2A.
        Assert.Equal("1,5", new SecureDouble(1.5).ToString(german));
        Assert.Equal("1.50", new SecureFloat(1.5f).ToString("F2", CultureInfo.InvariantCulture));
        Assert.Equal("2A", new SecureInt(42).ToString("X"));
        Assert.Equal("True", new SecureBool(true).ToString(CultureInfo.InvariantCulture));
        Assert.Equal("Я", new SecureChar('Я').ToString());
    }

    [Fact]
    public void Float_holders_compare_like_the_plain_floats_including_nan()
    {
        var nan = new SecureFloat(float.NaN);
        var doubleNan = new SecureDouble(double.NaN);

        // The operators follow IEEE rules, where NaN equals nothing, itself included, while Equals
        // treats NaN as equal to NaN, as the plain types do.
        Assert.False(nan == new SecureFloat(float.NaN));
        Assert.True(nan != new SecureFloat(float.NaN));
        Assert.True(nan.Equals(float.NaN));
        Assert.False(doubleNan == new SecureDouble(double.NaN));
        // Zero and minus zero have different bit patterns, so this holds only when the values are
        // compared as floats.
        Assert.True(new SecureFloat(0f) == new SecureFloat(-0f));
    }

    [Fact]
    public void Untyped_equality_accepts_the_same_plain_type_or_the_same_holder_type_only()
    {
        object boxedSelf = new SecureInt(5);

        Assert.True(new SecureInt(5).Equals((object)5));
        // No numeric widening takes place: a boxed long 5 is not equal to an int holder of 5, just
        // as 5.Equals((object)5L) is false.
        Assert.False(new SecureInt(5).Equals((object)5L));
        Assert.False(new SecureInt(5).Equals((object)new SecureLong(5)));
        Assert.True(boxedSelf.Equals(boxedSelf));
        Assert.True(new SecureInt(5).Equals(boxedSelf));
        Assert.True(new SecureFloat(2f).Equals((object)new SecureFloat(2f)));
        Assert.False(new SecureFloat(2f).Equals((object)2d));
    }

    [Fact]
    public void Hash_codes_are_those_of_the_plain_values()
    {
        // Equal objects must have equal hash codes. As a holder equals its plain value, it has to
        // return that value's own hash code.
        Assert.Equal(123.GetHashCode(), new SecureInt(123).GetHashCode());
        Assert.Equal(long.MinValue.GetHashCode(), new SecureLong(long.MinValue).GetHashCode());
        Assert.Equal(2.5f.GetHashCode(), new SecureFloat(2.5f).GetHashCode());
        Assert.Equal(true.GetHashCode(), new SecureBool(true).GetHashCode());
    }

    /// <summary>
    /// The arms have no common type, since bool converts to no number, so each result is boxed as
    /// its own type. With numeric arms alone the results would be widened to one type and the type
    /// check would fail.
    /// </summary>
    private static object RoundTrip(object plain) => plain switch
    {
        bool v => new SecureBool(v).Value,
        byte v => new SecureByte(v).Value,
        sbyte v => new SecureSByte(v).Value,
        char v => new SecureChar(v).Value,
        short v => new SecureShort(v).Value,
        ushort v => new SecureUShort(v).Value,
        int v => new SecureInt(v).Value,
        uint v => new SecureUInt(v).Value,
        long v => new SecureLong(v).Value,
        ulong v => new SecureULong(v).Value,
        float v => new SecureFloat(v).Value,
        double v => new SecureDouble(v).Value,
        _ => throw new ArgumentException($"no holder for {plain.GetType()}"),
    };

    // Floats compare by bit pattern so that -0 and NaN payloads must survive too.
    private static object Bits(object value) => value switch
    {
        float f => BitConverter.SingleToInt32Bits(f),
        double d => BitConverter.DoubleToInt64Bits(d),
        _ => value,
    };
}
