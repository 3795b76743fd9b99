/*
 * Checks the text format of term files and the immutability of a built table. A file declares its
 * languages once, then lists keys in square brackets, each followed by lines of the form code =
 * text. The tests feed source strings to TermTable.Parse and compare either the resulting lookups
 * or the line number and reason in the FormatException. The last test goes through the builder
 * instead of the parser.
 */
using Cubefall.Engine;

namespace Nox.Game.Tests.Localization;

public sealed class TermTableTests
{
    [Fact]
    public void A_term_file_gives_each_key_its_text_per_language_with_star_lines_filling_every_language()
    {
        // The line ends are normalised because a raw string literal takes them from the source
        // file, which may have been checked out with CRLF.
        var table = TermTable.Parse("""
            # comment
            @languages en de ar

            [Menu/Play]
            en = Play
              de =   Spielen
            ar = العب
            [Two/Lines]
            en = first\nsecond \\ done
            [Language/de]
            * = Deutsch
            [Only/English]
            en = Hello
            [Empty/Text]
            en =
            """.Replace("\r\n", "\n"));

        Assert.Equal(["en", "de", "ar"], table.LanguageCodes);
        // Keys come back in file order, including Empty/Text, whose only entry is empty.
        Assert.Equal(["Menu/Play", "Two/Lines", "Language/de", "Only/English", "Empty/Text"], table.Keys);
        Assert.True(table.TryGetText("Menu/Play", "de", out var play));
        Assert.Equal("Spielen", play);
        Assert.True(table.TryGetText("Menu/Play", "ar", out var arabic));
        Assert.Equal("العب", arabic);
        Assert.True(table.TryGetText("Two/Lines", "en", out var lines));
        // In the file, \n is a backslash and a letter and \\ is two backslashes; parsing turns
        // them into one line break and one backslash.
        Assert.Equal("first\nsecond \\ done", lines);
        // The single star line must answer for all three declared languages.
        foreach (var code in table.LanguageCodes)
        {
            Assert.True(table.TryGetText("Language/de", code, out var name), $"expected the language name in '{code}'");
            Assert.Equal("Deutsch", name);
        }

        Assert.False(table.TryGetText("Only/English", "de", out _), "a language without an entry must have no text");
        Assert.False(table.TryGetText("Menu/Play", "fr", out _), "an undeclared language must have no text");
        Assert.False(table.TryGetText("Menu/Missing", "en", out _), "an unknown key must have no text");
        Assert.True(table.TryGetText("Empty/Text", "en", out var empty), "an empty entry is still an entry");
        Assert.Equal("", empty);
    }

    /// <summary>
    /// Line numbers start at 1 and count blank lines: in the row expecting 5, the languages, the
    /// key, the first text and an empty line come before the repeated "en". A star line also
    /// collides with a text that was set earlier.
    /// </summary>
    [Theory]
    [InlineData("[Menu/Play]\nen = Play", 1, "must start with '@languages'")]
    [InlineData("@languages en\n@languages de", 2, "only once")]
    [InlineData("@languages en en", 1, "distinct")]
    [InlineData("@languages en\nen = Play", 2, "before any '[key]'")]
    [InlineData("@languages en\n[Menu/Play\nen = Play", 2, "'[key]'")]
    [InlineData("@languages en\n[ ]", 2, "key is empty")]
    [InlineData("@languages en\n[A]\n[A]", 3, "appears twice")]
    [InlineData("@languages en\n[A]\nen Play", 3, "'code = text'")]
    [InlineData("@languages en\n[A]\njp = Play", 3, "language 'jp' is not declared")]
    [InlineData("@languages en de\n[A]\nen = a\n\nen = b", 5, "already has a text in 'en'")]
    [InlineData("@languages en de\n[A]\nde = a\n* = b", 4, "already has a text in 'de'")]
    [InlineData("@languages en\n[A]\nen = a\\t", 3, "unknown escape")]
    [InlineData("# only a comment", 1, "no '@languages' line")]
    public void A_malformed_term_file_is_rejected_naming_the_line(string source, int line, string reason)
    {
        var error = Assert.Throws<FormatException>(() => TermTable.Parse(source));

        Assert.Contains($"line {line}:", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_built_table_is_not_changed_by_later_additions_to_its_builder()
    {
        var builder = new TermTable.Builder(["en", "de"]).Add("A", "en", "one");
        var table = builder.Build();

        // Adds a new language to an existing key as well as a whole new key, because a table
        // sharing data with its builder could leak either.
        builder.Add("A", "de", "eins").Add("B", "en", "two");

        Assert.False(table.TryGetText("A", "de", out _), "the built table must keep the texts it was built with");
        Assert.False(table.ContainsKey("B"), "the built table must keep the keys it was built with");
    }
}
