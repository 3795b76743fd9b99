/*
 * Checks where LineBreaker lets a line end and which class it gives to single code points. The
 * first test writes allowed breaks as bars inside the sample text, turns them into offsets and
 * compares these with what FindBreaks reports. The second looks up ClassOf directly for one sample
 * of several classes.
 */
namespace Cubefall.Engine.Tests.UI;

public class LineBreakerTests
{
    // Each "|" marks where a line may end; the text between is what the rules keep together.
    [Theory]
    [InlineData("Recommencer |la |partie")]
    [InlineData("Nouvelle |partie ?")]
    [InlineData("«\u00a0Accepter\u00a0»")]
    [InlineData("well-|known |1,000 |(sic) |$5")]
    [InlineData("你|好，|世|界。")]
    [InlineData("「开|始」|游|戏")]
    [InlineData("ちょっ|と|待っ|て")]
    [InlineData("नया |खेल |शुरू |करें।")]
    [InlineData("उच्च |कंट्रास्ट")]
    [InlineData("새 |게임")]
    [InlineData("네 |개의 |큐브 |묶음이 |(대각선 |포함) |4개의")]
    [InlineData("لعبة |جديدة")]
    [InlineData("Yeni |oyun")]
    public void Lines_may_end_only_where_the_unicode_line_breaking_rules_allow(string marked)
    {
        var text = marked.Replace("|", "", StringComparison.Ordinal);
        var expected = new List<int>();
        var at = 0;
        foreach (var c in marked)
        {
            // A bar records the offset of the character after it and does not advance the count:
            // "Yeni |oyun" gives 5. The end of the text is not expected as a break, so a sample
            // without bars expects an empty list.
            if (c == '|')
            {
                expected.Add(at);
            }
            else
            {
                at++;
            }
        }

        var breaks = new List<int>();
        LineBreaker.FindBreaks(text, breaks);

        Assert.Equal(expected, breaks);
    }

    [Fact]
    public void The_table_knows_the_classes_of_letters_marks_ideographs_and_punctuation()
    {
        Assert.Equal(LineBreakClass.AL, LineBreaker.ClassOf('a'));
        Assert.Equal(LineBreakClass.CM, LineBreaker.ClassOf(0x093F)); // Devanagari vowel sign I
        Assert.Equal(LineBreakClass.ID, LineBreaker.ClassOf(0x4E00));
        Assert.Equal(LineBreakClass.CL, LineBreaker.ClassOf(0xFF0C)); // fullwidth comma
        Assert.Equal(LineBreakClass.CJ, LineBreaker.ClassOf(0x3063)); // small tsu
        Assert.Equal(LineBreakClass.H2, LineBreaker.ClassOf(0xAC00));
        Assert.Equal(LineBreakClass.XX, LineBreaker.ClassOf(0x10FFFF));
    }
}
