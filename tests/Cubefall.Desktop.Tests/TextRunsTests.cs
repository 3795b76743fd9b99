/*
 * Checks how TextRuns.Split cuts a line into runs of one direction, font group and script, and how
 * the paragraph direction is found. The Runs helper turns the result into plain tuples that can be
 * compared by value. Runs are expected in screen order from left to right, which for Arabic lines
 * is the reverse of the order in the string.
 */
using Cubefall.Desktop.Text;

namespace Cubefall.Desktop.Tests;

public class TextRunsTests
{
    /// <summary>
    /// Start and Length index the original string, so the text inside a right-to-left run keeps its
    /// logical order.
    /// </summary>
    private static List<(string Text, bool Rtl, FontGroup Font, string Script)> Runs(string text)
    {
        var runs = new List<TextRun>();
        TextRuns.Split(text, runs);
        return runs.ConvertAll(r => (text.Substring(r.Start, r.Length), r.IsRightToLeft, r.Font, r.Script.ToString()));
    }

    [Fact]
    public void Latin_text_with_digits_and_punctuation_is_one_left_to_right_run()
    {
        Assert.Equal([("Score: 128!", false, FontGroup.Latin, "Latn")], Runs("Score: 128!"));
    }

    [Fact]
    public void Digits_inside_arabic_stay_left_to_right_and_the_words_swap_sides_on_screen()
    {
        // Logical order: word1, space, 2048, space, word2. On screen the first word is at the right.
        var runs = Runs("نقاط 2048 اليوم");

        // Each space belongs to the Arabic word beside it, not to the number: the last word keeps
        // its leading space and the first word its trailing one.
        Assert.Equal(
            [(" اليوم", true, FontGroup.Arabic, "Arab"), ("2048", false, FontGroup.Latin, "Latn"), ("نقاط ", true, FontGroup.Arabic, "Arab")],
            runs);
    }

    [Fact]
    public void A_latin_word_inside_arabic_is_its_own_left_to_right_run_with_the_latin_font()
    {
        var runs = Runs("العب Cubefall الآن");

        // The run at index 0 is the last word of the string, since the line as a whole runs from
        // right to left.
        Assert.Equal(3, runs.Count);
        Assert.Equal(("Cubefall", false, FontGroup.Latin, "Latn"), runs[1]);
        Assert.True(runs[0].Rtl && runs[2].Rtl, "the arabic words should be right to left");
        Assert.Equal(" الآن", runs[0].Text);
    }

    [Fact]
    public void An_arabic_word_inside_latin_text_is_reversed_in_place()
    {
        var runs = Runs("Hello مرحبا world");

        // The line starts with Latin, so the runs keep the string's order and both spaces go to
        // the Latin runs.
        Assert.Equal([("Hello ", false, FontGroup.Latin, "Latn"), ("مرحبا", true, FontGroup.Arabic, "Arab"), (" world", false, FontGroup.Latin, "Latn")], runs);
    }

    /// <summary>
    /// Font and script are separate answers: Cyrillic shares the Latin font group but keeps its own
    /// script, and a katakana line is expected under Hani.
    /// </summary>
    [Theory]
    [InlineData("नमस्ते दुनिया", "Devanagari", "Deva")]
    [InlineData("Привет, мир", "Latin", "Cyrl")]
    [InlineData("ゲームオーバー", "Cjk", "Hani")]
    [InlineData("최고 점수", "Cjk", "Hang")]
    [InlineData("最高分：", "Cjk", "Hani")]
    public void A_single_script_line_is_one_run_with_its_font_and_script(string text, string font, string script)
    {
        Assert.Equal([(text, false, Enum.Parse<FontGroup>(font), script)], Runs(text));
    }

    [Fact]
    public void Latin_digits_after_devanagari_share_its_run()
    {
        // Unlike digits in an Arabic line, these need no change of direction, so they are not
        // split off.
        Assert.Equal([("स्कोर 42", false, FontGroup.Devanagari, "Deva")], Runs("स्कोर 42"));
    }

    [Fact]
    public void The_paragraph_direction_follows_the_first_strong_letter()
    {
        // Digits do not decide the direction: 123 is passed over and the Arabic word settles it,
        // while a text of digits alone counts as left to right.
        Assert.True(TextRuns.IsRightToLeftParagraph("123 مرحبا abc"));
        Assert.False(TextRuns.IsRightToLeftParagraph("abc مرحبا"));
        Assert.False(TextRuns.IsRightToLeftParagraph("2048"));
    }
}
