using System.Globalization;

namespace Nox.Game.DictionaryJson;

/// <summary>
/// The text form of a stored value as the typed readers and the log lines see it: numbers in the
/// invariant culture (a point as decimal separator on every device), booleans as "True"/"False", a
/// string as itself, and for lists and dictionaries their type name, which no number parse accepts.
/// </summary>
internal static class ValueText
{
    private const int MAX_CACHED_INTEGER = 1023;

    // Board positions and most other saved floats are small whole numbers; their texts are made once.
    private static readonly string[] _integerTexts = CreateIntegerTexts();

    public static string Of(object? value) => value switch
    {
        null => "",
        string text => text,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>A float's general invariant text, the form <c>SetFloat</c> stores.</summary>
    public static string OfFloat(float value)
    {
        if (value is >= 0f and <= MAX_CACHED_INTEGER && value == MathF.Floor(value) && !float.IsNegative(value))
        {
            return _integerTexts[(int)value];
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] CreateIntegerTexts()
    {
        var texts = new string[MAX_CACHED_INTEGER + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
