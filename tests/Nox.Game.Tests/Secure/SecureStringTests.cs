/*
 * Checks the text holder, which keeps a scrambled text with its key and gives the plain text back
 * through Value, conversion, ToString, Clone and ToArray. Null and empty are one and the same
 * state here. Equality and hash follow the exact UTF-16 units of the plain text, while ordering is
 * tested only where any usual text comparison agrees.
 */
using System.Text;
using SecureVariables;

namespace Nox.Game.Tests.Secure;

public class SecureStringTests
{
    [Theory]
    [InlineData("a")]
    [InlineData("score")]
    [InlineData("0123456789")]
    [InlineData("Ёлка, 🙂 and \0 inside")]
    public void A_text_reads_back_unchanged(string text)
    {
        SecureString holder = text;

        Assert.Equal(text, holder.Value);
        // The cast uses the conversion back to string, a separate way out from Value. The last
        // sample has a surrogate pair and an inner NUL, which must not cut the text short.
        Assert.Equal(text, (string)holder);
        Assert.Equal(text, holder.ToString());
        Assert.Equal(text, holder.Clone());
        Assert.Equal(text.ToCharArray(), holder.ToArray());
    }

    [Fact]
    public void A_missing_text_is_held_as_the_empty_text()
    {
        var fromNull = new SecureString(null);

        Assert.Equal(string.Empty, fromNull.Value);
        Assert.Equal(string.Empty, default(SecureString).Value);
        // A holder made from null and one that no constructor touched must compare equal.
        Assert.True(fromNull == default(SecureString));
        Assert.True(fromNull.Equals(string.Empty));
    }

    [Fact]
    public void The_in_memory_text_is_base64_of_the_scrambled_text_and_never_the_plain_text()
    {
        // Scrambling this text apart from the holder works because a text's key does not change
        // between writes, so both calls give the same data.
        SecureString.GetDataAndKey("highscore", out var data, out _);
        var holder = new SecureString("highscore");

        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(data)), holder.GetInMemoryValue());
        Assert.NotEqual(Convert.ToBase64String(Encoding.UTF8.GetBytes("highscore")), holder.GetInMemoryValue());
    }

    /// <summary>
    /// The third row writes é as e plus a combining accent and as one character. They look the same
    /// but have different units, so a culture-aware comparison could call them equal.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "ABC", false)]
    [InlineData("e\u0301", "\u00e9", false)]
    [InlineData("", "", true)]
    public void Equality_is_ordinal(string left, string right, bool expected)
    {
        var a = new SecureString(left);
        var b = new SecureString(right);

        Assert.Equal(expected, a == b);
        Assert.Equal(!expected, a != b);
        Assert.Equal(expected, a.Equals(right));
        Assert.Equal(expected, a.Equals((object)b));
        Assert.Equal(expected, a.Equals((object)right));
        if (expected)
        {
            // Checked for equal texts only, because unequal texts are allowed to share a hash
            // code.
            Assert.Equal(right.GetHashCode(), a.GetHashCode());
        }
    }

    [Fact]
    public void Ordering_follows_the_platforms_text_comparison()
    {
        // Only the sign is checked, as the size of the result is not part of the CompareTo
        // contract.
        Assert.True(new SecureString("apple").CompareTo("banana") < 0);
        Assert.True(new SecureString("b").CompareTo(new SecureString("a")) > 0);
        Assert.Equal(0, new SecureString("same").CompareTo("same"));
    }
}
