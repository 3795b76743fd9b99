/*
 * Keeps a double as two longs, the scrambled bit pattern and its key. Writing goes from the
 * constructor through GetDataAndKey to the cryptographer of SecureVariablesManager, and reading
 * goes from Value through GetValue, with nothing cached in between. Parsing builds a holder from
 * the plain result, while comparing and formatting defer to double's own rules on the decrypted
 * value.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A 64-bit float, bit for bit, kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureDouble : IEquatable<SecureDouble>, IEquatable<double>, IComparable<SecureDouble>, IComparable<double>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const double MaxValue = double.MaxValue;
    /// <summary>
    /// The most negative finite double, not the smallest positive one.
    /// </summary>
    public const double MinValue = double.MinValue;
#pragma warning restore IDE1006

    private readonly long _data;
    private readonly long _key;

    public SecureDouble(double value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public double Value => GetValue(_data, _key);

    public static implicit operator SecureDouble(double value) => new(value);

    public static implicit operator double(SecureDouble holder) => holder.Value;

    /// <summary>
    /// Follows the IEEE operator, so two holders of NaN are unequal here although Equals calls them
    /// equal.
    /// </summary>
    public static bool operator ==(SecureDouble left, SecureDouble right) => left.Value == right.Value;

    public static bool operator !=(SecureDouble left, SecureDouble right) => left.Value != right.Value;

    public static double GetValue(long data, long key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Double;

    /// <summary>
    /// The union reinterprets the bits without rounding. With KeyedCryptographer, 1.0 is
    /// 0x3FF0000000000000, and key 0x2323232323232323 turns it into 0x1CD3232323232323.
    /// </summary>
    public static void GetDataAndKey(double value, out long data, out long key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes8Union { Double = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(long data) => data.ToString(CultureInfo.InvariantCulture);

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureDouble result)
    {
        // Reads text by the current culture, so the accepted decimal separator depends on the
        // machine's settings.
        var parsed = double.TryParse(text, out var value);
        result = new SecureDouble(value);
        return parsed;
    }

    /// <summary>
    /// A null culture means the current one. A bare null literal fits this overload and the
    /// NumberFormatInfo one equally, so such a call needs a cast to compile.
    /// </summary>
    public static bool TryParse(string? text, NumberStyles style, CultureInfo? culture, out SecureDouble result)
    {
        var parsed = double.TryParse(text, style, culture, out var value);
        result = new SecureDouble(value);
        return parsed;
    }

    public static bool TryParse(string? text, NumberStyles style, NumberFormatInfo? info, out SecureDouble result)
    {
        var parsed = double.TryParse(text, style, info, out var value);
        result = new SecureDouble(value);
        return parsed;
    }

    public bool Equals(double other) => Value.Equals(other);

    public bool Equals(SecureDouble other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        double plain => Equals(plain),
        SecureDouble holder => Equals(holder),
        _ => false,
    };

    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>
    /// Gives a total order even with NaN, which sorts below every number and equals itself, so
    /// sorting holders stays consistent.
    /// </summary>
    public int CompareTo(double other) => Value.CompareTo(other);

    public int CompareTo(SecureDouble other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
