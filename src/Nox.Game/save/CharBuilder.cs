/*
 * Gathers characters in one array that Clear rewinds but keeps, so its grown capacity serves the
 * next string.
 */
namespace Nox.Game.DictionaryJson;

/// <summary>A growable character buffer for strings that need unescaping.</summary>
internal sealed class CharBuilder
{
    private char[] _chars = new char[256];
    private int _length;

    public int Capacity => _chars.Length;

    /// <summary>
    /// A view, not a copy: appending after Clear overwrites what it shows.
    /// </summary>
    public ReadOnlySpan<char> Written => _chars.AsSpan(0, _length);

    public void Clear() => _length = 0;

    public void Append(char c)
    {
        if (_length == _chars.Length)
        {
            Array.Resize(ref _chars, _chars.Length * 2);
        }

        _chars[_length++] = c;
    }

    public void Append(ReadOnlySpan<char> text)
    {
        if (_chars.Length - _length < text.Length)
        {
            // Doubling alone can fall short: with 200 of 256 used, 400 more need 600, not 512.
            Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + text.Length));
        }

        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
    }
}
