namespace Cubefall.Engine;

/// <summary>An 8-bit-per-channel colour.</summary>
public readonly record struct ColorRgba(byte R, byte G, byte B, byte A = 255)
{
    public static ColorRgba White => new(255, 255, 255);

    public static ColorRgba Black => new(0, 0, 0);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static ColorRgba FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not #rrggbb or #rrggbbaa.");
        }

        var v = uint.Parse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return s.Length == 6
            ? new ColorRgba((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new ColorRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}

/// <summary>The look of a surface: a base colour and the colour of text drawn on it. Immutable once made.</summary>
public sealed class Material(string name, ColorRgba color, ColorRgba textColor)
{
    public string Name { get; } = name;

    public ColorRgba Color { get; } = color;

    public ColorRgba TextColor { get; } = textColor;

    public override string ToString() => Name;
}
