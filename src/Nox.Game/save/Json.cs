namespace Nox.Game.DictionaryJson;

/// <summary>
/// The framework's own JSON text: a compact writer (no white space, keys in dictionary order, every
/// character above 126 escaped, numbers culture-independent) and a tolerant reader. The stored games
/// depend on both exactly as they are, quirks included, so they are not swapped for a library.
/// </summary>
public static class Json
{
    /// <summary>
    /// The deepest nesting of objects and arrays the reader accepts and the writer writes. Saved games
    /// nest three levels; the bound keeps a hostile or looping structure from exhausting the stack.
    /// </summary>
    public const int MAX_DEPTH = 512;

    /// <summary>The JSON text of a value; throws when the value nests deeper than <see cref="MAX_DEPTH"/>.</summary>
    public static string Serialize(object? value) => JsonWriter.Write(value);

    /// <summary>
    /// The first value of a JSON text: objects as <see cref="SaveDictionary"/>, arrays as
    /// <c>List&lt;object?&gt;</c>, numbers without a point as <see cref="long"/>, with a point as
    /// <see cref="double"/>, then bool, string or null. No text gives null. A broken text throws a
    /// <see cref="FormatException"/> that says what was wrong and where.
    /// </summary>
    public static object? Deserialize(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        if (!JsonReader.TryRead(json, out var value, out var error))
        {
            throw new FormatException(error);
        }

        return value;
    }

    /// <summary>
    /// The same read as <see cref="Deserialize(string?)"/>, also telling the first number word that did not parse
    /// and so reads as 0 (an exponent without a point, 2^63, digits followed by letters), or null when
    /// every number read as written. A stored game uses it to refuse a text it never wrote.
    /// </summary>
    public static object? Deserialize(string? json, out string? unreadNumber)
    {
        unreadNumber = null;
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        if (!JsonReader.TryRead(json, out var value, out var error, out unreadNumber))
        {
            throw new FormatException(error);
        }

        return value;
    }

    /// <summary>The same read as <see cref="Deserialize(string?)"/> without the exception: false with the reason on a broken text.</summary>
    public static bool TryDeserialize(string? json, out object? value, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(json))
        {
            value = null;
            return true;
        }

        return JsonReader.TryRead(json, out value, out error);
    }
}
