namespace Cubefall.Engine;

/// <summary>Measures text as the platform's text layer will draw it (for preferred sizes of text widgets).</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> drawn on one line with glyphs of <paramref name="pixelSize"/>.</summary>
    float MeasureWidth(string text, float pixelSize);

    /// <summary>Height in pixels of one line of text with glyphs of <paramref name="pixelSize"/>.</summary>
    float LineHeight(float pixelSize);
}

/// <summary>
/// The measure a scene uses when no text layer is attached (headless runs and tests): every text element
/// is taken as 0.55 of the glyph size wide and a line as 1.2 of it high.
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceTextMeasurer Instance = new();

    public float MeasureWidth(string text, float pixelSize) =>
        new System.Globalization.StringInfo(text).LengthInTextElements * pixelSize * 0.55f;

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;
}
