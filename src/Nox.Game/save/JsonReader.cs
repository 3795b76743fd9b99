using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nox.Game.DictionaryJson;

/// <summary>
/// Reads one JSON value from the start of a text, token by token, with the tolerances saved games
/// and downloaded tables have always been read with: separators are skipped wherever they stand, a
/// string cut off by the end of the text ends there, a number that does not parse reads as 0, and text
/// after the first value is ignored. Failures come back as false with a reason, never as an exception.
/// </summary>
/// <remarks>
/// Every open object and array collects its items on one shared stack and is built once, at its exact
/// size, when it closes. Short strings come from a per-thread cache, since saves repeat the same keys
/// and small values hundreds of times. A failure sets <see cref="_error"/>; each step checks it after
/// reading a part and unwinds.
/// </remarks>
internal ref struct JsonReader
{
    // Strings up to this long are scanned for their end one character at a time before the vector search.
    private const int SCANNED_STRING = 16;

    // Entries of an object kept in its own frame before they move to the shared stack.
    private const int LOCAL_ENTRIES = 8;

    // Characters below 128 that end a word: the seven structural ones and white space.
    private static readonly bool[] _asciiWordBreaks = CreateAsciiWordBreaks();

    private readonly ReadOnlySpan<char> _text;
    private readonly ReaderScratch _scratch;
    private ReaderScratch.Slot[] _stack;
    private int _count;
    private int _highWater;
    private int _position;
    private string? _error;
    private string? _unreadNumber;

    private JsonReader(ReadOnlySpan<char> text, ReaderScratch scratch)
    {
        _text = text;
        _scratch = scratch;
        _stack = scratch.Stack;
        _count = 0;
        _highWater = 0;
        _position = 0;
        _error = null;
        _unreadNumber = null;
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

    public static bool TryRead(ReadOnlySpan<char> text, out object? value, out string error) => TryRead(text, out value, out error, out _);

    /// <param name="unreadNumber">The first number word that did not parse (and so reads as 0), or null when every one did.</param>
    public static bool TryRead(ReadOnlySpan<char> text, out object? value, out string error, out string? unreadNumber)
    {
        var reader = new JsonReader(text, ReaderScratch.Take());
        try
        {
            var result = reader.ReadValue(reader.NextToken(), 0);
            unreadNumber = reader._unreadNumber;
            if (reader._error is null)
            {
                value = result;
                error = "";
                return true;
            }

            value = null;
            error = reader._error;
            return false;
        }
        finally
        {
            // A failed read leaves items on the stack; they are cleared with the rest.
            ReaderScratch.Give(reader._scratch, reader._stack, Math.Max(reader._highWater, reader._count));
        }
    }

    /// <summary>
    /// The value that starts with <paramref name="token"/>. Closing brackets and commas met where a
    /// value belongs read as null (they were already consumed); a colon reads as null and stays for the
    /// caller to trip over.
    /// </summary>
    private object? ReadValue(Token token, int depth)
    {
        switch (token)
        {
            case Token.String:
                return ReadString();
            case Token.Number:
                return ReadNumber();
            case Token.ObjectStart:
                return ReadObject(depth + 1);
            case Token.ArrayStart:
                return ReadArray(depth + 1);
            case Token.True:
                return BoxedValues.True;
            case Token.False:
                return BoxedValues.False;
            case Token.End:
                return Fail("the text ends where a value is expected");
            case Token.Invalid:
                return Fail("a word that is not true, false or null stands where a value is expected");
            default:
                return null;
        }
    }

    private object? ReadObject(int depth)
    {
        _position++;
        if (depth > Json.MAX_DEPTH)
        {
            return Fail($"objects and arrays nest deeper than {Json.MAX_DEPTH} levels");
        }

        // The first entries wait in this frame (storing into it needs no write barrier); a larger
        // object moves them to the shared stack when its next entry arrives.
        var local = default(LocalEntries);
        var localCount = 0;
        var start = -1;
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
                    return start < 0 ? SaveDictionary.FromParsed(((ReadOnlySpan<KeyValuePair<string, object?>>)local)[..localCount]) : PopDictionary(start);
            }

            // Whatever stands here is taken for a key: its first character counts as the opening quote.
            var key = ReadString();
            if (_error is not null)
            {
                return null;
            }

            if (_position < _text.Length && _text[_position] == ':')
            {
                _position++;
            }
            else if (NextToken() == Token.Colon)
            {
                _position++;
            }
            else
            {
                return Fail($"':' is missing after the key \"{key}\"");
            }

            // Strings and numbers, the usual values, skip the general dispatch.
            var token = NextToken();
            var item = token switch
            {
                Token.String => ReadString(),
                Token.Number => ReadNumber(),
                _ => ReadValue(token, depth),
            };
            if (_error is not null)
            {
                return null;
            }

            if (start < 0)
            {
                if (localCount < LOCAL_ENTRIES)
                {
                    local[localCount++] = new KeyValuePair<string, object?>(key, item);
                    continue;
                }

                start = _count;
                foreach (var (waitingKey, waitingItem) in local)
                {
                    Push(waitingKey);
                    Push(waitingItem);
                }
            }

            Push(key);
            Push(item);
        }
    }

    private object? ReadArray(int depth)
    {
        _position++;
        if (depth > Json.MAX_DEPTH)
        {
            return Fail($"objects and arrays nest deeper than {Json.MAX_DEPTH} levels");
        }

        var start = _count;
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
                    return PopList(start);
            }

            var item = ReadValue(token, depth);
            if (_error is not null)
            {
                return null;
            }

            Push(item);
        }
    }

    /// <summary>
    /// Reads a string whose opening character is at the current position, whatever that character is.
    /// Only a malformed \u escape fails it; the end of the text simply ends it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private string ReadString()
    {
        var text = _text;
        if (_position < text.Length)
        {
            _position++;
        }

        // Keys and saved numbers are mostly a few characters: packed into one number on the way.
        var start = _position;
        var tinyEnd = Math.Min(text.Length, start + ReaderScratch.MAX_TINY_LENGTH);
        ulong packed = 0;
        for (var i = start; i < tinyEnd; i++)
        {
            var c = text[i];
            if (c == '"')
            {
                _position = i + 1;
                return i == start ? "" : _scratch.MakeTinyString(text[start..i], packed);
            }

            if (c == '\\')
            {
                return ReadEscapedString();
            }

            packed = (packed << 16) | c;
        }

        return ReadLongerString(start);
    }

    /// <summary>The rest of <see cref="ReadString"/> for a string longer than a tiny one, starting at <paramref name="start"/>.</summary>
    private string ReadLongerString(int start)
    {
        // Keys like "cubes_12" end within a few more characters: found one by one, longer texts by the vector search.
        var text = _text;
        var scanEnd = Math.Min(text.Length, start + SCANNED_STRING);
        for (var i = start + ReaderScratch.MAX_TINY_LENGTH; i < scanEnd; i++)
        {
            var c = text[i];
            if (c == '"')
            {
                _position = i + 1;
                return _scratch.MakeString(text[start..i]);
            }

            if (c == '\\')
            {
                return ReadEscapedString();
            }
        }

        var stop = text[scanEnd..].IndexOfAny('"', '\\');
        if (stop < 0)
        {
            _position = text.Length;
            return _scratch.MakeString(text[start..]);
        }

        stop += scanEnd;
        if (text[stop] == '\\')
        {
            return ReadEscapedString();
        }

        _position = stop + 1;
        return _scratch.MakeString(text[start..stop]);
    }

    private string ReadEscapedString()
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
                    var unit = ReadHexUnit();
                    if (unit < 0)
                    {
                        Fail<object>("\\u is not followed by four hexadecimal digits");
                        return "";
                    }

                    builder.Append((char)unit);
                    break;
                default:
                    // An unknown escape is dropped together with its backslash.
                    break;
            }
        }

        return _scratch.MakeString(builder.Written);
    }

    /// <summary>The UTF-16 unit of the four hexadecimal digits at the current position, or -1.</summary>
    private int ReadHexUnit()
    {
        if (_text.Length - _position < 4)
        {
            return -1;
        }

        var code = 0;
        for (var i = 0; i < 4; i++)
        {
            var digit = HexValue(_text[_position + i]);
            if (digit < 0)
            {
                return -1;
            }

            code = (code << 4) | digit;
        }

        _position += 4;
        return code;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>A number is a word: with a point it is a double, without one a long; a word that does not parse is 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private object ReadNumber()
    {
        // The usual number is a few plain digits ending at a structural character: read it in one pass.
        var text = _text;
        var i = _position;
        var negative = text[i] == '-';
        if (negative)
        {
            i++;
        }

        var digitsStart = i;
        long whole = 0;
        while (i < text.Length && i - digitsStart < 18)
        {
            var digit = (uint)(text[i] - '0');
            if (digit > 9)
            {
                break;
            }

            whole = (whole * 10) + digit;
            i++;
        }

        if (i > digitsStart && (i == text.Length || IsWordBreak(text[i])))
        {
            _position = i;
            return BoxedValues.Long(negative ? -whole : whole);
        }

        return ReadNumberWord();
    }

    /// <summary>A number that is not a few plain digits, read as a whole word from the current position.</summary>
    private object ReadNumberWord()
    {
        var word = ReadWord();
        if (word.Contains('.'))
        {
            if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var real))
            {
                return real;
            }

            _unreadNumber ??= word.ToString();
            return 0.0;
        }

        if (long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            return BoxedValues.Long(parsed);
        }

        _unreadNumber ??= word.ToString();
        return BoxedValues.Long(0);
    }

    private Token NextToken()
    {
        var text = _text;
        while (_position < text.Length && IsWhiteSpace(text[_position]))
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

    private void Push(object? item)
    {
        var stack = _stack;
        var count = _count;
        if ((uint)count >= (uint)stack.Length)
        {
            Array.Resize(ref _stack, stack.Length * 2);
            stack = _stack;
        }

        stack[count].Item = item;
        _count = count + 1;
    }

    /// <summary>The keys and values pushed since <paramref name="start"/>, in pairs, as one dictionary; a repeated key keeps its last value.</summary>
    private SaveDictionary PopDictionary(int start)
    {
        var stack = _stack;
        var dictionary = SaveDictionary.ForParsed((_count - start) / 2);
        for (var i = start; i < _count; i += 2)
        {
            dictionary.SetParsed((string)stack[i].Item!, stack[i + 1].Item);
        }

        Pop(start);
        return dictionary;
    }

    /// <summary>The items pushed since <paramref name="start"/> as one list of exactly that size.</summary>
    private List<object?> PopList(int start)
    {
        var count = _count - start;
        var list = new List<object?>(count);
        CollectionsMarshal.SetCount(list, count);
        // One bulk move: a slot is exactly one reference.
        var slots = _stack.AsSpan(start, count);
        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<ReaderScratch.Slot, object?>(ref MemoryMarshal.GetReference(slots)), count)
            .CopyTo(CollectionsMarshal.AsSpan(list));

        Pop(start);
        return list;
    }

    private void Pop(int start)
    {
        // Slots above the new top keep stale references until the read ends and clears them all at once.
        if (_count > _highWater)
        {
            _highWater = _count;
        }

        _count = start;
    }

    private static bool IsWordBreak(char c) =>
        c < 128 ? _asciiWordBreaks[c] : char.IsWhiteSpace(c);

    // Every white-space character lies at or below the space or at or above U+0085.
    private static bool IsWhiteSpace(char c) => (c <= ' ' || c >= '\u0085') && char.IsWhiteSpace(c);

    private static bool[] CreateAsciiWordBreaks()
    {
        var breaks = new bool[128];
        foreach (var c in "{}[],:\"")
        {
            breaks[c] = true;
        }

        for (var c = 0; c < breaks.Length; c++)
        {
            breaks[c] |= char.IsWhiteSpace((char)c);
        }

        return breaks;
    }

    [InlineArray(LOCAL_ENTRIES)]
    private struct LocalEntries
    {
        private KeyValuePair<string, object?> _first;
    }

    private T? Fail<T>(string reason) where T : class
    {
        _error ??= $"Broken JSON at position {_position}: {reason}.";
        return null;
    }

    private object? Fail(string reason) => Fail<object>(reason);
}
