using Cubefall.Engine;

/// <summary>
/// The cubes' looks by type: a warm-to-cool walk for the everyday numbers, deep colours for the rare
/// ones, and a dark gold-lettered look that serves type 17 (262144) and everything beyond.
/// </summary>
public static class CubePalette
{
    private static readonly ColorRgba _darkText = ColorRgba.FromHex("#4a3f36");
    private static readonly ColorRgba _lightText = ColorRgba.FromHex("#fffaf0");

    /// <summary>One material per type from 0 (2) to 17 (262144); a type past the end takes the last.</summary>
    public static IReadOnlyList<Material> Materials { get; } =
    [
        Make(0, "#f4ead9", _darkText),   // 2: cream
        Make(1, "#f1d89c", _darkText),   // 4: sand
        Make(2, "#f6b26b", _darkText),   // 8: apricot
        Make(3, "#ee8444", _lightText),  // 16: orange
        Make(4, "#e45b57", _lightText),  // 32: coral
        Make(5, "#cf4684", _lightText),  // 64: raspberry
        Make(6, "#a24fc0", _lightText),  // 128: violet
        Make(7, "#6a5ad0", _lightText),  // 256: indigo
        Make(8, "#3e7fd8", _lightText),  // 512: blue
        Make(9, "#2697bd", _lightText),  // 1024: cyan
        Make(10, "#1f9e7c", _lightText), // 2048: teal
        Make(11, "#4ea941", _lightText), // 4096: green
        Make(12, "#a5c43a", _darkText),  // 8192: lime
        Make(13, "#e9c43a", _darkText),  // 16384: gold
        Make(14, "#b7792b", _lightText), // 32 K: amber
        Make(15, "#85543a", _lightText), // 65 K: brown
        Make(16, "#4b5a6b", _lightText), // 131 K: slate
        Make(17, "#23252e", ColorRgba.FromHex("#f2cf66")), // 262 K and beyond: night with gold letters
    ];

    private static Material Make(int cubeType, string color, ColorRgba textColor) =>
        new("Cube" + cubeType, ColorRgba.FromHex(color), textColor);
}
