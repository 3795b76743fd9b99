/*
 * Feeds Misc.Number2048ToText values at the edges of its steps and compares the exact text,
 * including the space and the case of the suffix.
 */
namespace Cubefall.Tests.Board;

public class LabelTests
{
    /// <summary>
    /// 16384 is the largest power of two still shown in full and 32768 the first one shortened. -5
    /// lies below the limit and so stays whole.
    /// </summary>
    [Theory]
    [InlineData(2, "2")]
    [InlineData(2048, "2048")]
    [InlineData(16384, "16384")]
    [InlineData(16999, "16999")]
    [InlineData(17000, "17 K")]
    [InlineData(32768, "32 K")]
    [InlineData(131072, "131 K")]
    [InlineData(999999, "999 K")]
    [InlineData(1000000, "1 M")]
    [InlineData(1048576, "1 M")]
    [InlineData(2147483648, "2 B")]
    [InlineData(1e32, "100 N")]
    [InlineData(1e33, "1 o_O")]
    [InlineData(1e40, "10 o_O")]
    [InlineData(-5, "-5")]
    public void A_number_is_labelled_in_full_below_17000_and_by_thousands_group_above(double value, string expected)
    {
        Assert.Equal(expected, Misc.Number2048ToText(value));
    }

    [Fact]
    public void Every_thousands_group_has_its_own_suffix_with_case_kept_apart()
    {
        var labels = Enumerable.Range(1, 10).Select(g => Misc.Number2048ToText(20 * Math.Pow(10, 3 * g))).ToArray();

        Assert.Equal(["20 K", "20 M", "20 B", "20 T", "20 q", "20 Q", "20 s", "20 S", "20 O", "20 N"], labels);
    }

    [Fact]
    public void Leading_digits_are_truncated_not_rounded()
    {
        // Rounding would give 2 M here and 100 K below.
        Assert.Equal("1 M", Misc.Number2048ToText(1999999));
        Assert.Equal("99 K", Misc.Number2048ToText(99999));
    }

    [Theory]
    [InlineData(13, "16384")]
    [InlineData(14, "32 K")]
    [InlineData(16, "131 K")]
    [InlineData(30, "2 B")]
    public void A_cube_type_shows_two_to_the_type_plus_one(int cubeType, string expected)
    {
        // Type 30 gives 2^31 = 2147483648, one more than an int can hold; the power is taken in
        // double.
        Assert.Equal(expected, Misc.Number2048ToText(Math.Pow(2, cubeType + 1)));
    }

    /// <summary>Non-finite values follow the same steps: "F0" prints them as words, whose leading letters are taken.</summary>
    [Theory]
    [InlineData(double.PositiveInfinity, "In M")]
    [InlineData(double.NaN, "NaN ")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    [InlineData(8.98846567431158e307, "89 o_O")]
    public void Non_finite_and_extreme_values_get_the_label_the_steps_give(double value, string expected)
    {
        // Infinity has eight letters: two groups of three leave In in front and pick the second
        // suffix, M. NaN has no group behind its three letters, so nothing follows the space.
        // Minus infinity is below 17000 and printed whole.
        Assert.Equal(expected, Misc.Number2048ToText(value));
    }
}
