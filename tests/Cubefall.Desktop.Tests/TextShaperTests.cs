/*
 * Shapes short texts with installed fonts and checks glyph counts, chosen faces, positions and
 * rasterised pixels. The constructor builds one font catalog and one shaper for each test, and
 * Dispose releases the catalog afterwards. Expected family names and ligatures come from the Noto
 * and DejaVu fonts, so the results depend on what is installed. The last test builds its own
 * catalog on a folder with a single font.
 */
using Cubefall.Desktop.Text;
using Cubefall.Engine;

namespace Cubefall.Desktop.Tests;

/// <summary>Shaping with the machine's fonts (the scripts install Noto and DejaVu).</summary>
public sealed class TextShaperTests : IDisposable
{
    private readonly FontCatalog _fonts;
    private readonly TextShaper _shaper;

    public TextShaperTests()
    {
        // Capturing covers only the building of the catalog; it ends with the constructor.
        using var log = ConsoleLog.Capture();
        _fonts = new FontCatalog(null);
        _shaper = new TextShaper(_fonts);
    }

    public void Dispose() => _fonts.Dispose();

    [Fact]
    public void Arabic_letters_are_joined_into_their_contextual_forms()
    {
        using var joined = _shaper.Shape("بيت", 32, bold: false);
        using var apart = _shaper.Shape("ب ي ت", 32, bold: false);

        var joinedGlyphs = joined.Runs.SelectMany(r => r.Glyphs).ToArray();
        // The spaced text has five characters, with letters at 0, 2 and 4, so keeping the even
        // positions drops the spaces. This holds from either end, whichever way the glyphs are
        // listed.
        var isolated = apart.Runs.SelectMany(r => r.Glyphs).Where((_, i) => i % 2 == 0).Reverse().ToArray();
        Assert.Equal("Noto Sans Arabic", joined.Runs[0].Face.FamilyName);
        Assert.Equal(3, joinedGlyphs.Length);
        Assert.NotEqual(isolated, joinedGlyphs);
    }

    [Fact]
    public void Lam_and_alef_become_one_ligature()
    {
        using var line = _shaper.Shape("سلام", 32, bold: false);

        // Four letters give three glyphs because lam and alef share one.
        Assert.Equal(3, line.Runs.Sum(r => r.Glyphs.Length));
    }

    [Fact]
    public void A_devanagari_conjunct_becomes_fewer_glyphs_than_its_code_points()
    {
        using var line = _shaper.Shape("क्ष", 32, bold: false);

        Assert.Equal("Noto Sans Devanagari", line.Runs[0].Face.FamilyName);
        // The text is three code points: ka, virama and ssa. A count of three would mean that
        // nothing was combined.
        Assert.True(line.Runs[0].Glyphs.Length < 3, $"expected a ligature of fewer than 3 glyphs, got {line.Runs[0].Glyphs.Length}");
        // Glyph 0 is the font's mark for a missing character.
        Assert.DoesNotContain((ushort)0, line.Runs[0].Glyphs);
    }

    [Theory]
    [InlineData("ja", "Noto Sans CJK JP")]
    [InlineData("ko", "Noto Sans CJK KR")]
    [InlineData("zh-CN", "Noto Sans CJK SC")]
    [InlineData("zh-TW", "Noto Sans CJK TC")]
    public void The_language_picks_the_cjk_face(string language, string family)
    {
        // Must be set before shaping, which picks the face. The same two Han characters are used
        // in every case, so only the language can change the family.
        _shaper.Language = language;
        using var line = _shaper.Shape("最高", 32, bold: false);

        Assert.Equal(family, line.Runs[0].Face.FamilyName);
        Assert.DoesNotContain((ushort)0, line.Runs[0].Glyphs);
    }

    [Fact]
    public void Runs_of_a_mixed_line_sit_side_by_side_from_left_to_right()
    {
        using var line = _shaper.Shape("نقاط 2048", 40, bold: false);

        Assert.Equal(2, line.Runs.Count);
        // Run 0 is the number although it comes last in the string, because runs are listed in
        // screen order.
        var numberStart = line.Runs[0].Positions.Min(p => p.X);
        var wordStart = line.Runs[1].Positions.Min(p => p.X);
        Assert.True(numberStart < wordStart, $"the number ({numberStart}) should stand left of the word ({wordStart})");
        // The line's width is the sum of the run advances; the tolerance only absorbs float
        // rounding.
        Assert.True(Math.Abs(line.Width - line.Runs.Sum(r => r.Advance)) < 0.01f);
    }

    [Fact]
    public void Width_grows_with_text_and_size()
    {
        var small = _shaper.MeasureWidth("2048", 20);
        var big = _shaper.MeasureWidth("2048", 40);
        var longer = _shaper.MeasureWidth("204800", 20);

        // Double the size should give about double the width. Below, six digits against four would
        // give 1.5 times the width, and 1.4 leaves some slack.
        Assert.InRange(big / small, 1.9f, 2.1f);
        Assert.True(longer > small * 1.4f, $"six digits ({longer}) should be wider than four ({small})");
    }

    [Fact]
    public void A_rasterised_line_has_ink_of_the_requested_colour_only()
    {
        using var line = _shaper.Shape("64", 30, bold: true);
        var bitmap = TextRasterizer.Rasterize(line, new ColorRgba(200, 10, 20));

        var inked = 0;
        for (var i = 0; i < bitmap.Rgba.Length; i += 4)
        {
            // Holds for transparent pixels too: the colour is stored unmultiplied in every pixel
            // and only the fourth byte, alpha, carries the glyph's shape.
            Assert.Equal((200, 10, 20), (bitmap.Rgba[i], bitmap.Rgba[i + 1], bitmap.Rgba[i + 2]));
            inked += bitmap.Rgba[i + 3] > 128 ? 1 : 0;
        }

        Assert.True(inked > 50, $"expected visible glyphs, {inked} pixels are inked");
        Assert.InRange(bitmap.Baseline, 20, bitmap.Height);
    }

    [Fact]
    public void Missing_fonts_are_reported_once_and_fall_back_to_dejavu()
    {
        var folder = Directory.CreateTempSubdirectory("cubefall-fonts").FullName;
        try
        {
            File.Copy(Directory.EnumerateFiles("/usr/share/fonts", "DejaVuSans.ttf", SearchOption.AllDirectories).First(), Path.Combine(folder, "DejaVuSans.ttf"));
            using var log = ConsoleLog.Capture();
            // With the system folders left out, DejaVu is the only font to be found, so all four
            // groups are reported missing in one message.
            using var fonts = new FontCatalog(folder, searchSystemFolders: false);
            var shaper = new TextShaper(fonts);
            using var line = shaper.Shape("Hi مرحبا", 30, bold: false);

            Assert.Single(log.Messages, m => m.Contains("No font found for Latin, Arabic, Devanagari, Cjk", StringComparison.Ordinal));
            // Covers the Latin and the Arabic run, which both have to fall back to the same font.
            Assert.All(line.Runs, r => Assert.Equal("DejaVu Sans", r.Face.FamilyName));
        }
        finally
        {
            // The catalog and the line are declared inside the try block, so they are disposed
            // before the folder with the font file is deleted.
            Directory.Delete(folder, true);
        }
    }
}
