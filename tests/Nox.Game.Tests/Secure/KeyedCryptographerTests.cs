/*
 * Pins how the scrambler turns plain values and texts into a data and key pair and back. Numbers
 * get a key drawn afresh for each write from the bytes of a key text, while a text gets the
 * leading units of that same key text, so its result is repeatable. Both ways are a plain XOR,
 * which is why decrypting needs just the data and its key. The tests build their own seeded
 * scramblers, except the last, which looks at the shared one.
 */
using System.Text;
using SecureVariables;

namespace Nox.Game.Tests.Secure;

public class KeyedCryptographerTests
{
    /// <summary>
    /// The fixed seed makes a run repeatable. Each call builds a new scrambler from a new Random,
    /// so tests share no draw position.
    /// </summary>
    private static KeyedCryptographer Seeded() => new(new Random(1234));

    [Fact]
    public void The_key_bytes_are_the_utf8_form_of_the_key_text_and_hold_no_nul()
    {
        var cryptographer = Seeded();
        var chars = cryptographer.GetKeyChars();

        Assert.Equal(35, chars.Length);
        // The two tables differ in length: a char above 127 takes more than one byte in UTF-8, and
        // the last assertion makes sure there is at least one.
        Assert.Equal(Encoding.UTF8.GetBytes(chars), cryptographer.GetKey());
        // A zero key byte would leave a plain byte unchanged under XOR, so the inequality checks
        // in the tests below depend on this.
        Assert.DoesNotContain((byte)0, cryptographer.GetKey());
        Assert.Contains(cryptographer.GetKey(), b => b > 127);
    }

    [Fact]
    public void Changing_a_returned_key_table_does_not_change_the_scrambler()
    {
        var cryptographer = Seeded();
        var original = cryptographer.GetKey();
        // XOR with 0xFF flips all eight bits, so the byte surely changes. If the getter handed out
        // its inner array, the comparison below would see the change.
        cryptographer.GetKey()[0] ^= 0xFF;
        cryptographer.GetKeyChars()[0] = 'x';

        Assert.Equal(original, cryptographer.GetKey());
        cryptographer.Encrypt("abcdef", out _, out var key);
        // Six units of text take six key units, so a change to the first key char would show up
        // here.
        Assert.Equal(new string(cryptographer.GetKeyChars(), 0, 6), key);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(0x7F7F7F7F)]
    [InlineData(123456789)]
    public void A_four_byte_value_is_xored_byte_by_byte_with_bytes_of_the_key_text(int plain)
    {
        var cryptographer = Seeded();
        var keyBytes = cryptographer.GetKey();

        // The key is drawn at random for each write, so one write would test a single draw; fifty
        // cover many.
        for (var write = 0; write < 50; write++)
        {
            cryptographer.Encrypt(new Bytes4Union { Int = plain }, out var data, out var key);

            Assert.Equal(plain, cryptographer.Decrypt(data, key).Int);
            for (var i = 0; i < 4; i++)
            {
                // Shifting by 8 * i and casting keeps one byte: for i = 1, bits 8 to 15. The cast
                // drops the sign bits that a right shift of a negative key brings in.
                var keyByte = (byte)(key >> (8 * i));
                Assert.Contains(keyByte, keyBytes);
                // Holds at each position because no key byte is zero: x ^ k equals x only when k
                // is 0.
                Assert.NotEqual((byte)(plain >> (8 * i)), (byte)(data >> (8 * i)));
            }
        }
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(0x0102030405060708L)]
    public void An_eight_byte_value_is_xored_byte_by_byte_with_bytes_of_the_key_text(long plain)
    {
        var cryptographer = Seeded();
        var keyBytes = cryptographer.GetKey();

        for (var write = 0; write < 50; write++)
        {
            cryptographer.Encrypt(new Bytes8Union { Long = plain }, out var data, out var key);

            Assert.Equal(plain, cryptographer.Decrypt(data, key).Long);
            // Same check as for four bytes, with the shift running up to 56 to reach the top byte
            // of the long.
            for (var i = 0; i < 8; i++)
            {
                Assert.Contains((byte)(key >> (8 * i)), keyBytes);
                Assert.NotEqual((byte)(plain >> (8 * i)), (byte)(data >> (8 * i)));
            }
        }
    }

    [Fact]
    public void Every_fresh_key_write_draws_a_new_key()
    {
        var cryptographer = Seeded();
        var keys4 = new HashSet<int>();
        var keys8 = new HashSet<long>();
        for (var write = 0; write < 16; write++)
        {
            cryptographer.Encrypt(new Bytes4Union { Int = 42 }, out _, out var key4);
            cryptographer.Encrypt(new Bytes8Union { Long = 42 }, out _, out var key8);
            keys4.Add(key4);
            keys8.Add(key8);
        }

        // Keys are random draws, so a repeat is allowed; more than 8 distinct keys out of 16 still
        // rules out a fixed or rarely changed key.
        Assert.True(keys4.Count > 8, $"expected mostly distinct 4-byte keys over 16 writes, got {keys4.Count}");
        Assert.True(keys8.Count > 8, $"expected mostly distinct 8-byte keys over 16 writes, got {keys8.Count}");
    }

    [Fact]
    public void A_given_key_scrambles_by_plain_xor()
    {
        var cryptographer = Seeded();

        // Byte by byte: 12 ^ 5A = 48, 34 ^ 5A = 6E, 56 ^ 5A = 0C and 78 ^ 5A = 22, so the data is
        // 0x486E0C22. This overload takes the key from the caller and draws none.
        Assert.Equal(0x12345678 ^ 0x5A5A5A5A, cryptographer.Encrypt(new Bytes4Union { Int = 0x12345678 }, 0x5A5A5A5A));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_or_empty_text_scrambles_to_empty_data_and_key(string? text)
    {
        Seeded().Encrypt(text, out var data, out var key);

        Assert.Equal(string.Empty, data);
        Assert.Equal(string.Empty, key);
    }

    /// <summary>
    /// The key length is the smaller of the text length and 6. Lengths count UTF-16 units: the last
    /// text has 15, its emoji being a surrogate pair, and still gets 6.
    /// </summary>
    [Theory]
    [InlineData("a", 1)]
    [InlineData("abc", 3)]
    [InlineData("abcdef", 6)]
    [InlineData("0123456789", 6)]
    [InlineData("Привет, мир! 🙂", 6)]
    public void A_text_key_is_the_key_texts_first_units_up_to_six(string text, int expectedKeyLength)
    {
        var cryptographer = Seeded();
        cryptographer.Encrypt(text, out var data, out var key);

        Assert.Equal(new string(cryptographer.GetKeyChars(), 0, expectedKeyLength), key);
        Assert.Equal(text.Length, data.Length);
        for (var i = 0; i < text.Length; i++)
        {
            // The key repeats over the text, so in a ten-unit text units 6 to 9 use key units 0 to
            // 3 again.
            Assert.Equal((char)(text[i] ^ key[i % key.Length]), data[i]);
        }

        Assert.Equal(text, cryptographer.Decrypt(data, key));
    }

    [Fact]
    public void The_seventh_unit_of_a_long_text_reuses_the_first_key_unit()
    {
        var cryptographer = Seeded();
        cryptographer.Encrypt("0123456789", out var data, out var key);

        // In this text the character at index 6 is '6', and 6 % 6 = 0 picks the first key unit.
        Assert.Equal((char)('6' ^ key[0]), data[6]);
    }

    [Fact]
    public void The_same_text_scrambles_the_same_way_every_time()
    {
        // Both writes must go through one scrambler, since the text key comes from that
        // scrambler's key text.
        var cryptographer = Seeded();
        cryptographer.Encrypt("same text", out var firstData, out var firstKey);
        cryptographer.Encrypt("same text", out var secondData, out var secondKey);

        Assert.Equal(firstData, secondData);
        Assert.Equal(firstKey, secondKey);
    }

    [Theory]
    [InlineData(null, "abc")]
    [InlineData("abc", null)]
    [InlineData("", "abc")]
    [InlineData("abc", "")]
    public void Text_with_missing_data_or_key_reads_as_empty(string? data, string? key)
    {
        // Either half missing is enough to give the empty text; no exception is thrown for null.
        Assert.Equal(string.Empty, Seeded().Decrypt(data, key));
    }

    [Fact]
    public void The_process_wide_scrambler_is_made_once()
    {
        var first = SecureVariablesManager.Cryptographer;

        Assert.IsType<KeyedCryptographer>(first);
        // Holders keep just data and key, so values written earlier stay readable only while the
        // same scrambler serves the process.
        Assert.Same(first, SecureVariablesManager.Cryptographer);
    }
}
