using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nox.Game.DictionaryJson;

/// <summary>
/// Writes values as compact JSON into a character buffer that each thread keeps between calls, so a
/// save allocates its result string and nothing else. Values arrive already boxed in the dictionary;
/// they are matched by type and formatted straight into the buffer.
/// </summary>
internal sealed class JsonWriter
{
    private const int INITIAL_CAPACITY = 4096;

    // A buffer that grew past this for one huge text is not kept for the next save.
    private const int MAX_KEPT_CAPACITY = 1 << 16;

    private const string HEX_DIGITS = "0123456789abcdef";

    // Non-negative numbers below this are formatted by hand: at most four digits.
    private const uint SMALL_INTEGER_LIMIT = 10_000;

    // Strings up to this long are copied character by character; longer ones use the vector search.
    private const int SHORT_STRING = 24;

    // Printable ASCII except the two characters that need a backslash; everything else is escaped.
    private static readonly SearchValues<char> _plainChars = SearchValues.Create(
        " !#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    [ThreadStatic]
    private static JsonWriter? _cached;

    private char[] _buffer = new char[INITIAL_CAPACITY];
    private int _length;

    public static string Write(object? value)
    {
        // Taken out of the slot while in use: a value's ToString may itself write JSON.
        var writer = _cached ?? new JsonWriter();
        _cached = null;
        try
        {
            writer._length = 0;
            writer.WriteValue(value, 0);
            return new string(writer._buffer, 0, writer._length);
        }
        finally
        {
            if (writer._buffer.Length > MAX_KEPT_CAPACITY)
            {
                writer._buffer = new char[INITIAL_CAPACITY];
            }

            _cached = writer;
        }
    }

    private void WriteValue(object? value, int depth)
    {
        // The common kinds of a saved game come first; interfaces are tested only after the concrete types.
        switch (value)
        {
            case null:
                WriteRaw("null");
                break;
            case string text:
                WriteString(text);
                break;
            case int number:
                WriteNumber(number);
                break;
            case long number:
                WriteNumber(number);
                break;
            case SaveDictionary dictionary:
                WriteSaveDictionary(dictionary, depth + 1);
                break;
            case List<object?> list:
                WriteList(list, depth + 1);
                break;
            case bool flag:
                WriteRaw(flag ? "true" : "false");
                break;
            case double number:
                WriteReal(number);
                break;
            case float number:
                WriteReal(number);
                break;
            case char single:
                WriteString(new ReadOnlySpan<char>(in single));
                break;
            case IDictionary<string, object?> dictionary:
                WriteDictionary(dictionary, depth + 1);
                break;
            case IDictionary dictionary:
                WriteDictionary(dictionary, depth + 1);
                break;
            case IList list:
                WriteList(list, depth + 1);
                break;
            case byte number:
                WriteNumber(number);
                break;
            case sbyte number:
                WriteNumber(number);
                break;
            case short number:
                WriteNumber(number);
                break;
            case ushort number:
                WriteNumber(number);
                break;
            case uint number:
                WriteNumber(number);
                break;
            case ulong number:
                WriteNumber(number);
                break;
            case decimal number:
                WriteReal((double)number);
                break;
            default:
                WriteString(ValueText.Of(value));
                break;
        }
    }

    private void WriteSaveDictionary(SaveDictionary dictionary, int depth)
    {
        CheckDepth(depth);
        WriteChar('{');
        var entries = dictionary.Entries;
        for (var i = 0; i < entries.Length; i++)
        {
            if (i > 0)
            {
                WriteChar(',');
            }

            var (key, value) = entries[i];
            WriteString(key);
            WriteChar(':');
            WriteValue(value, depth);
        }

        WriteChar('}');
    }

    private void WriteDictionary(IDictionary<string, object?> dictionary, int depth)
    {
        CheckDepth(depth);
        WriteChar('{');
        var first = true;
        foreach (var (key, value) in dictionary)
        {
            if (!first)
            {
                WriteChar(',');
            }

            first = false;
            WriteString(key);
            WriteChar(':');
            WriteValue(value, depth);
        }

        WriteChar('}');
    }

    private void WriteDictionary(IDictionary dictionary, int depth)
    {
        CheckDepth(depth);
        WriteChar('{');
        var first = true;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (!first)
            {
                WriteChar(',');
            }

            first = false;
            WriteString(ValueText.Of(entry.Key));
            WriteChar(':');
            WriteValue(entry.Value, depth);
        }

        WriteChar('}');
    }

    private void WriteList(List<object?> list, int depth)
    {
        CheckDepth(depth);
        WriteChar('[');
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < items.Length; i++)
        {
            if (i > 0)
            {
                WriteChar(',');
            }

            WriteValue(items[i], depth);
        }

        WriteChar(']');
    }

    private void WriteList(IList list, int depth)
    {
        CheckDepth(depth);
        WriteChar('[');
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                WriteChar(',');
            }

            WriteValue(list[i], depth);
        }

        WriteChar(']');
    }

    private static void CheckDepth(int depth)
    {
        if (depth > Json.MAX_DEPTH)
        {
            ThrowTooDeep();
        }
    }

    private static void ThrowTooDeep() => throw new InvalidOperationException(
        $"The value nests deeper than {Json.MAX_DEPTH} levels of objects and arrays (or contains itself).");

    private void WriteNumber(int number)
    {
        // Cube types, counts and flags: small non-negative numbers, written digit by digit.
        if ((uint)number >= SMALL_INTEGER_LIMIT)
        {
            WriteNumber<int>(number);
            return;
        }

        Ensure(4);
        var buffer = _buffer;
        var value = (uint)number;
        var digits = value < 10 ? 1 : value < 100 ? 2 : value < 1000 ? 3 : 4;
        var end = _length + digits;
        for (var at = end - 1; at >= _length; at--)
        {
            buffer[at] = (char)('0' + (value % 10));
            value /= 10;
        }

        _length = end;
    }

    private void WriteNumber(long number)
    {
        if ((ulong)number < SMALL_INTEGER_LIMIT)
        {
            WriteNumber((int)number);
            return;
        }

        WriteNumber<long>(number);
    }

    private void WriteNumber<T>(T number) where T : ISpanFormattable
    {
        Ensure(24);
        int written;
        while (!number.TryFormat(_buffer.AsSpan(_length), out written, default, CultureInfo.InvariantCulture))
        {
            Ensure(_buffer.Length - _length + 1);
        }

        _length += written;
    }

    private void WriteReal<T>(T number) where T : IFloatingPointIeee754<T>
    {
        if (!T.IsFinite(number))
        {
            // No JSON number reads back as NaN or an infinity; the readers take this text form instead.
            WriteString(number.ToString(null, CultureInfo.InvariantCulture));
            return;
        }

        Ensure(40);
        number.TryFormat(_buffer.AsSpan(_length), out var written, "R", CultureInfo.InvariantCulture);
        AddPointBeforeExponent(written);
    }

    /// <summary>
    /// Completes a number just formatted at the end of the buffer. The reader takes a number without a
    /// point for an integer, and an integer with an exponent for 0, so "1E+20" would come back as 0:
    /// it is written "1.0E+20", which reads back as the same double.
    /// </summary>
    private void AddPointBeforeExponent(int written)
    {
        var text = _buffer.AsSpan(_length, written);
        var exponent = text.IndexOf('E');
        if (exponent >= 0 && text[..exponent].IndexOf('.') < 0)
        {
            // Ensure(40) left room: the longest round-trip text is 24 characters.
            text[exponent..].CopyTo(_buffer.AsSpan(_length + exponent + 2));
            _buffer[_length + exponent] = '.';
            _buffer[_length + exponent + 1] = '0';
            written += 2;
        }

        _length += written;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteString(ReadOnlySpan<char> text)
    {
        Ensure(text.Length + 2);
        var buffer = _buffer;
        var length = _length;
        buffer[length++] = '"';
        if (text.Length <= SHORT_STRING)
        {
            // Keys and saved numbers are a few plain characters: copied in one pass, the quote included.
            var i = 0;
            for (; i < text.Length; i++)
            {
                var c = text[i];
                if (!IsPlain(c))
                {
                    break;
                }

                buffer[length++] = c;
            }

            if (i == text.Length)
            {
                buffer[length++] = '"';
                _length = length;
                return;
            }

            text = text[i..];
        }

        _length = length;
        WriteEscapedRest(text);
    }

    private static bool IsPlain(char c) => (uint)(c - ' ') < '\u007f' - ' ' && c != '"' && c != '\\';

    /// <summary>The rest of a string whose opening quote is written: plain runs copied, the rest escaped, then the closing quote.</summary>
    private void WriteEscapedRest(ReadOnlySpan<char> text)
    {
        while (true)
        {
            var special = text.IndexOfAnyExcept(_plainChars);
            if (special < 0)
            {
                WriteRaw(text);
                break;
            }

            WriteRaw(text[..special]);
            WriteEscaped(text[special]);
            text = text[(special + 1)..];
        }

        WriteChar('"');
    }

    private void WriteEscaped(char c)
    {
        Ensure(6);
        var buffer = _buffer;
        buffer[_length++] = '\\';
        switch (c)
        {
            case '"':
                buffer[_length++] = '"';
                break;
            case '\\':
                buffer[_length++] = '\\';
                break;
            case '\b':
                buffer[_length++] = 'b';
                break;
            case '\t':
                buffer[_length++] = 't';
                break;
            case '\n':
                buffer[_length++] = 'n';
                break;
            case '\f':
                buffer[_length++] = 'f';
                break;
            case '\r':
                buffer[_length++] = 'r';
                break;
            default:
                buffer[_length++] = 'u';
                buffer[_length++] = HEX_DIGITS[c >> 12];
                buffer[_length++] = HEX_DIGITS[(c >> 8) & 0xF];
                buffer[_length++] = HEX_DIGITS[(c >> 4) & 0xF];
                buffer[_length++] = HEX_DIGITS[c & 0xF];
                break;
        }
    }

    private void WriteChar(char c)
    {
        if (_length == _buffer.Length)
        {
            Grow(1);
        }

        _buffer[_length++] = c;
    }

    private void WriteRaw(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
    }

    private void Ensure(int extra)
    {
        if (_buffer.Length - _length < extra)
        {
            Grow(extra);
        }
    }

    private void Grow(int extra)
    {
        var capacity = Math.Max(_buffer.Length * 2, _length + extra);
        var larger = new char[capacity];
        _buffer.AsSpan(0, _length).CopyTo(larger);
        _buffer = larger;
    }
}
