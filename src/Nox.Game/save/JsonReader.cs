using System.Globalization;

namespace Nox.Game.DictionaryJson;

/// <summary>
/// Reads one JSON value from the start of a text, token by token, with the tolerances saved games
/// and downloaded tables have always been read with: separators are skipped wherever they stand, a
/// string cut off by the end of the text ends there, a number that does not parse reads as 0, and text
/// after the first value is ignored. Failures come back as false with a reason, never as an exception.
/// </summary>
internal ref struct JsonReader
{
    private readonly ReadOnlySpan<char> _text;
    private readonly ReaderScratch _scratch;
    private int _position;
    private string _error;

    private JsonReader(ReadOnlySpan<char> text, ReaderScratch scratch)
    {
        _text = text;
        _scratch = scratch;
        _position = 0;
        _error = "";
    }

    private enum Token
    {
        End,
        Invalid,
        ObjectStart,
        ObjectEnd,
        ArrayStart,
        ArrayEnd,
        Colon,
        Comma,
        String,
        Number,
        True,
        False,
        Null,
    }

    public static bool TryRead(ReadOnlySpan<char> text, out object? value, out string error)
    {
        var scratch = ReaderScratch.Take();
        try
        {
            var reader = new JsonReader(text, scratch);
            var ok = reader.TryReadValue(reader.NextToken(), 0, out value);
            error = reader._error;
            if (!ok)
            {
                value = null;
            }

            return ok;
        }
        finally
        {
            ReaderScratch.Give(scratch);
        }
    }

    /// <summary>
    /// The value that starts with <paramref name="token"/>. Closing brackets and commas met where a
    /// value belongs read as null (they were already consumed); a colon reads as null and stays for the
    /// caller to trip over.
    /// </summary>
    private bool TryReadValue(Token token, int depth, out object? value)
    {
        value = null;
        switch (token)
        {
            case Token.String:
                if (!TryReadString(out var text))
                {
                    return false;
                }

                value = text;
                return true;
            case Token.Number:
                value = ReadNumber();
                return true;
            case Token.ObjectStart:
                return TryReadObject(depth + 1, out value);
            case Token.ArrayStart:
                return TryReadArray(depth + 1, out value);
            case Token.True:
                value = BoxedValues.True;
                return true;
            case Token.False:
                value = BoxedValues.False;
                return true;
            case Token.End:
                return Fail("the text ends where a value is expected");
            case Token.Invalid:
                return Fail("a word that is not true, false or null stands where a value is expected");
            default:
                return true;
        }
    }

    private bool TryReadObject(int depth, out object? value)
    {
        value = null;
        _position++;
        if (depth > Json.MAX_DEPTH)
        {
            return Fail($"objects and arrays nest deeper than {Json.MAX_DEPTH} levels");
        }

        var start = _scratch.Count;
        while (true)
        {
            switch (NextToken())
            {
                case Token.End:
                    return Fail("the text ends inside an object");
                case Token.Invalid:
                    return Fail("a word that is not true, false or null stands inside an object");
                case Token.Comma:
                    continue;
                case Token.ObjectEnd:
                    value = _scratch.PopDictionary(start);
                    return true;
            }

            // Whatever stands here is taken for a key: its first character counts as the opening quote.
            if (!TryReadString(out var key))
            {
                return false;
            }

            if (NextToken() != Token.Colon)
            {
                return Fail($"':' is missing after the key \"{key}\"");
            }

            _position++;
            if (!TryReadValue(NextToken(), depth, out var item))
            {
                return false;
            }

            _scratch.Push(key);
            _scratch.Push(item);
        }
    }

    private bool TryReadArray(int depth, out object? value)
    {
        value = null;
        _position++;
        if (depth > Json.MAX_DEPTH)
        {
            return Fail($"objects and arrays nest deeper than {Json.MAX_DEPTH} levels");
        }

        var start = _scratch.Count;
        while (true)
        {
            var token = NextToken();
            switch (token)
            {
                case Token.End:
                    return Fail("the text ends inside an array");
                case Token.Invalid:
                    return Fail("a word that is not true, false or null stands inside an array");
                case Token.Colon:
                    return Fail("':' stands where an array element is expected");
                case Token.Comma:
                    continue;
                case Token.ArrayEnd:
                    value = _scratch.PopList(start);
                    return true;
            }

            if (!TryReadValue(token, depth, out var item))
            {
                return false;
            }

            _scratch.Push(item);
        }
    }

    /// <summary>
    /// Reads a string whose opening character is at the current position, whatever that character is.
    /// Only a malformed \u escape fails it; the end of the text simply ends it.
    /// </summary>
    private bool TryReadString(out string value)
    {
        var text = _text;
        if (_position < text.Length)
        {
            _position++;
        }

        var rest = text[_position..];
        var stop = rest.IndexOfAny('"', '\\');
        if (stop < 0)
        {
            value = _scratch.MakeString(rest);
            _position = text.Length;
            return true;
        }

        if (rest[stop] == '"')
        {
            value = _scratch.MakeString(rest[..stop]);
            _position += stop + 1;
            return true;
        }

        return TryReadEscapedString(out value);
    }

    private bool TryReadEscapedString(out string value)
    {
        var text = _text;
        var builder = _scratch.Chars;
        builder.Clear();
        while (_position < text.Length)
        {
            var rest = text[_position..];
            var stop = rest.IndexOfAny('"', '\\');
            if (stop < 0)
            {
                builder.Append(rest);
                _position = text.Length;
                break;
            }

            builder.Append(rest[..stop]);
            _position += stop + 1;
            if (rest[stop] == '"')
            {
                break;
            }

            if (_position >= text.Length)
            {
                break;
            }

            var escaped = text[_position++];
            switch (escaped)
            {
                case '"':
                case '\\':
                case '/':
                    builder.Append(escaped);
                    break;
                case 'b':
                    builder.Append('\b');
                    break;
                case 'f':
                    builder.Append('\f');
                    break;
                case 'n':
                    builder.Append('\n');
                    break;
                case 'r':
                    builder.Append('\r');
                    break;
                case 't':
                    builder.Append('\t');
                    break;
                case 'u':
                    if (!TryReadHexUnit(out var unit))
                    {
                        value = "";
                        return Fail("\\u is not followed by four hexadecimal digits");
                    }

                    builder.Append(unit);
                    break;
                default:
                    // An unknown escape is dropped together with its backslash.
                    break;
            }
        }

        value = _scratch.MakeString(builder.Written);
        return true;
    }

    private bool TryReadHexUnit(out char unit)
    {
        unit = '\0';
        if (_text.Length - _position < 4)
        {
            return false;
        }

        var code = 0;
        for (var i = 0; i < 4; i++)
        {
            var digit = HexValue(_text[_position + i]);
            if (digit < 0)
            {
                return false;
            }

            code = (code << 4) | digit;
        }

        _position += 4;
        unit = (char)code;
        return true;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>A number is a word: with a point it is a double, without one a long; a word that does not parse is 0.</summary>
    private object ReadNumber()
    {
        var word = ReadWord();
        if (word.Contains('.'))
        {
            return double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) ? real : 0.0;
        }

        return BoxedValues.Long(ParseLong(word));
    }

    private static long ParseLong(ReadOnlySpan<char> word)
    {
        // Plain digits, the usual case, are read directly; anything else goes through the platform parse.
        var negative = word.Length > 1 && word[0] == '-';
        var digits = negative ? word[1..] : word;
        if (digits.Length is > 0 and <= 18)
        {
            long result = 0;
            var plain = true;
            foreach (var c in digits)
            {
                var digit = c - '0';
                if ((uint)digit > 9)
                {
                    plain = false;
                    break;
                }

                result = (result * 10) + digit;
            }

            if (plain)
            {
                return negative ? -result : result;
            }
        }

        return long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
    }

    private Token NextToken()
    {
        var text = _text;
        while (_position < text.Length && char.IsWhiteSpace(text[_position]))
        {
            _position++;
        }

        if (_position >= text.Length)
        {
            return Token.End;
        }

        // Openers, quotes, colons and numbers are left for the part that reads them; closers and commas are consumed here.
        switch (text[_position])
        {
            case '{':
                return Token.ObjectStart;
            case '}':
                _position++;
                return Token.ObjectEnd;
            case '[':
                return Token.ArrayStart;
            case ']':
                _position++;
                return Token.ArrayEnd;
            case ',':
                _position++;
                return Token.Comma;
            case '"':
                return Token.String;
            case ':':
                return Token.Colon;
            case '-':
            case >= '0' and <= '9':
                return Token.Number;
        }

        var word = ReadWord();
        if (word.SequenceEqual("true"))
        {
            return Token.True;
        }

        if (word.SequenceEqual("false"))
        {
            return Token.False;
        }

        return word.SequenceEqual("null") ? Token.Null : Token.Invalid;
    }

    private ReadOnlySpan<char> ReadWord()
    {
        var text = _text;
        var start = _position;
        while (_position < text.Length && !IsWordBreak(text[_position]))
        {
            _position++;
        }

        return text[start.._position];
    }

    private static bool IsWordBreak(char c) =>
        c is '{' or '}' or '[' or ']' or ',' or ':' or '"' || char.IsWhiteSpace(c);

    private bool Fail(string reason)
    {
        _error = $"Broken JSON at position {_position}: {reason}.";
        return false;
    }
}
