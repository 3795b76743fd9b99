using Cubefall.Engine;

/// <summary>
/// The cubes' looks by type. Neighbouring numbers alternate between a light and a dark colour and step
/// round the hue circle, so that a player with any of the three kinds of colour blindness still tells
/// each number from the next one by lightness alone: the palette tests simulate protanopia,
/// deuteranopia and tritanopia and measure the distance of every neighbouring pair. Type 17 (262144)
/// serves everything beyond, as a dark cube with gold letters. The high-contrast theme pushes the same
/// walk further apart (near-white against deep colours) with black or white numbers.
/// </summary>
public static class CubePalette
{
    private static readonly ColorRgba _darkText = ColorRgba.FromHex("#3a2f26");
    private static readonly ColorRgba _lightText = ColorRgba.FromHex("#fffaf0");

    /// <summary>The everyday look, one material per type from 0 (2) to 17 (262144); a type past the end takes the last.</summary>
    public static IReadOnlyList<Material> Materials { get; } =
    [
        Make(0, "#f5ead6", _darkText),   // 2: cream
        Make(1, "#d4701c", _lightText),  // 4: burnt orange
        Make(2, "#fbe27c", _darkText),   // 8: butter yellow
        Make(3, "#c4413b", _lightText),  // 16: brick red
        Make(4, "#f6b8cc", _darkText),   // 32: blossom pink
        Make(5, "#7a3aa6", _lightText),  // 64: plum
        Make(6, "#b9d8f6", _darkText),   // 128: sky
        Make(7, "#2b58c0", _lightText),  // 256: royal blue
        Make(8, "#a3e6d2", _darkText),   // 512: mint
        Make(9, "#1d7a58", _lightText),  // 1024: forest
        Make(10, "#dbe96c", _darkText),  // 2048: lime
        Make(11, "#8a5529", _lightText), // 4096: chestnut
        Make(12, "#ffd04a", _darkText),  // 8192: gold
        Make(13, "#3b4862", _lightText), // 16384: slate
        Make(14, "#f3c9a0", _darkText),  // 32 K: peach
        Make(15, "#6b2233", _lightText), // 65 K: wine
        Make(16, "#cfcfe0", _darkText),  // 131 K: silver
        Make(17, "#23252e", ColorRgba.FromHex("#f2cf66")), // 262 K and beyond: night with gold letters
    ];

    /// <summary>The high-contrast look: the same order of hues, lighter lights, deeper darks, black or white numbers.</summary>
    public static IReadOnlyList<Material> HighContrastMaterials { get; } =
    [
        MakeContrast(0, "#fff4dc", dark: false),
        MakeContrast(1, "#c65a00", dark: true),
        MakeContrast(2, "#fff176", dark: false),
        MakeContrast(3, "#b3001b", dark: true),
        MakeContrast(4, "#ffc2dd", dark: false),
        MakeContrast(5, "#5a1a9a", dark: true),
        MakeContrast(6, "#bfe3ff", dark: false),
        MakeContrast(7, "#0039b3", dark: true),
        MakeContrast(8, "#a8ffe0", dark: false),
        MakeContrast(9, "#005c3a", dark: true),
        MakeContrast(10, "#e6ff66", dark: false),
        MakeContrast(11, "#6b3a00", dark: true),
        MakeContrast(12, "#ffd23a", dark: false),
        MakeContrast(13, "#1c2a48", dark: true),
        MakeContrast(14, "#ffd9b0", dark: false),
        MakeContrast(15, "#4a0018", dark: true),
        MakeContrast(16, "#ececff", dark: false),
        new Material("Cube17", ColorRgba.Black, ColorRgba.FromHex("#ffd23a")),
    ];

    /// <summary>The materials of one theme.</summary>
    public static IReadOnlyList<Material> For(bool highContrast) => highContrast ? HighContrastMaterials : Materials;

    /// <summary>The material of <paramref name="cubeType"/> in <paramref name="materials"/>; a type past the end takes the last.</summary>
    public static Material Of(IReadOnlyList<Material> materials, int cubeType) =>
        materials[Math.Clamp(cubeType, 0, materials.Count - 1)];

    private static Material Make(int cubeType, string color, ColorRgba textColor) =>
        new("Cube" + cubeType, ColorRgba.FromHex(color), textColor);

    private static Material MakeContrast(int cubeType, string color, bool dark) =>
        new("Cube" + cubeType, ColorRgba.FromHex(color), dark ? ColorRgba.White : ColorRgba.Black);
}
