/*
 * Measures whether the cube colours of both themes can be told apart, for each kind of vision that
 * VisionKind lists. ColourVision.Distance gives the difference of two colours as seen with one
 * kind of vision, and Themes supplies the combinations of theme and vision. The last two tests
 * check that measure itself, with known colour pairs and with a red and a green, because the
 * palette results mean nothing if it is wrong.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.Palette;

public class CubePaletteTests
{
    /// <summary>Least CIEDE2000 distance between neighbouring numbers, per theme: about 20 is a clear difference at a glance.</summary>
    public const double STANDARD_THRESHOLD = 20;
    /// <summary>
    /// Higher than the standard limit, so a colour change that passes in the standard theme can
    /// still fail in this one.
    /// </summary>
    public const double HIGH_CONTRAST_THRESHOLD = 28;

    public static TheoryData<bool, VisionKind> Themes()
    {
        var data = new TheoryData<bool, VisionKind>();
        foreach (var highContrast in new[] { false, true })
        {
            foreach (var kind in Enum.GetValues<VisionKind>())
            {
                data.Add(highContrast, kind);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_number_stays_apart_from_the_next_under_each_kind_of_colour_vision(bool highContrast, VisionKind kind)
    {
        var materials = CubePalette.For(highContrast);
        var threshold = highContrast ? HIGH_CONTRAST_THRESHOLD : STANDARD_THRESHOLD;
        // Collects all pairs that are too close instead of stopping at the first, so one run shows
        // everything a colour change has broken.
        var close = new List<string>();
        // Compares only direct neighbours, type t with t + 1, so two types further apart may look
        // alike without failing. For t = 0 the message names 2 << 0 = 2 and 2 << 1 = 4.
        for (var t = 0; t + 1 < materials.Count; t++)
        {
            var d = ColourVision.Distance(materials[t].Color, materials[t + 1].Color, kind);
            if (d < threshold)
            {
                close.Add($"{2 << t} and {2 << (t + 1)}: ΔE00 {d:F1}");
            }
        }

        Assert.True(close.Count == 0, $"{kind}, {(highContrast ? "high contrast" : "standard")}: neighbours closer than {threshold}: {string.Join("; ", close)}");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Each_number_is_legible_on_its_own_cube(bool highContrast, VisionKind kind)
    {
        foreach (var material in CubePalette.For(highContrast))
        {
            var d = ColourVision.Distance(material.Color, material.TextColor, kind);
            Assert.True(d > 30, $"{material.Name}: its number is only ΔE00 {d:F1} from the cube's colour under {kind}");
        }
    }

    [Fact]
    public void Both_themes_cover_the_same_types_and_a_type_past_the_end_takes_the_last()
    {
        Assert.Equal(CubePalette.Materials.Count, CubePalette.HighContrastMaterials.Count);
        // Type 30 lies past the end of the list and gets the last material, so very high merges
        // still have a colour.
        Assert.Same(CubePalette.Materials[^1], CubePalette.Of(CubePalette.Materials, 30));
        Assert.Same(CubePalette.HighContrastMaterials[3], CubePalette.Of(CubePalette.HighContrastMaterials, 3));
    }

    /// <summary>
    /// Each row holds two colours as L, a, b and their expected distance, compared to three
    /// decimals. The rows range from nearly equal colours to a difference of 27, and include very
    /// dark ones with L near 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 50, 3.1736, 0.5854, 1.0)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_distance_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, ColourVision.Ciede2000((l1, a1, b1), (l2, a2, b2)), 3);
    }

    [Fact]
    public void The_simulations_merge_the_colours_each_deficiency_confuses()
    {
        // Red and green fall together without L or M cones; blue and green stay apart for them.
        var red = new ColorRgba(200, 60, 40);
        var green = new ColorRgba(110, 120, 40);
        // The same pair must be above 25 for normal vision and below 12 in both simulations, so a
        // simulation that left colours unchanged would fail.
        Assert.True(ColourVision.Distance(red, green, VisionKind.Normal) > 25);
        Assert.True(ColourVision.Distance(red, green, VisionKind.Deuteranopia) < 12);
        Assert.True(ColourVision.Distance(red, green, VisionKind.Protanopia) < 12);
    }
}
