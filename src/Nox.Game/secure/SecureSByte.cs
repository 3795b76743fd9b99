/*
 * Stores an sbyte in scrambled form, using a 32-bit data word and a 32-bit key although the number
 * itself has only 8 bits. The constructor fills both through the shared Cryptographer, and Value
 * turns them back into the number at each read. Comparisons, hashing and formatting go through
 * Value, and so do the widening conversions, which either return a plain number or build another
 * holder from it.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A signed 8-bit number kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureSByte : IEquatable<SecureSByte>, IEquatable<sbyte>, IComparable<SecureSByte>, IComparable<sbyte>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const sbyte MaxValue = sbyte.MaxValue;
    public const sbyte MinValue = sbyte.MinValue;
#pragma warning restore IDE1006

    /// <summary>
    /// An int because the Cryptographer scrambles a whole Bytes4Union; the word may lie far outside
    /// -128 to 127.
    /// </summary>
    private readonly int _data;
    private readonly int _key;

    public SecureSByte(sbyte value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public sbyte Value => GetValue(_data, _key);

    public static implicit operator SecureSByte(sbyte value) => new(value);

    public static implicit operator sbyte(SecureSByte holder) => holder.Value;

    public static implicit operator int(SecureSByte holder) => holder.Value;

    public static implicit operator long(SecureSByte holder) => holder.Value;

    /// <summary>
    /// Exact for the full range, since a float represents each integer from -128 to 127.
    /// </summary>
    public static implicit operator float(SecureSByte holder) => holder.Value;

    public static implicit operator SecureFloat(SecureSByte holder) => new(holder.Value);

    /// <summary>
    /// Needed as a direct operator: C# does not chain two user-defined conversions, so going from
    /// holder to sbyte and on to SecureLong would not happen implicitly. The new holder is
    /// scrambled afresh from the plain number.
    /// </summary>
    public static implicit operator SecureLong(SecureSByte holder) => new(holder.Value);

    public static implicit operator SecureDouble(SecureSByte holder) => new(holder.Value);

    public static implicit operator SecureInt(SecureSByte holder) => new(holder.Value);

    public static bool operator ==(SecureSByte left, SecureSByte right) => left.Value == right.Value;

    public static bool operator !=(SecureSByte left, SecureSByte right) => left.Value != right.Value;

    /// <summary>
    /// Must read the same union member that GetDataAndKey writes, here SByte, so that the sign
    /// survives the round trip.
    /// </summary>
    public static sbyte GetValue(int data, int key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).SByte;

    public static void GetDataAndKey(sbyte value, out int data, out int key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes4Union { SByte = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(int data) => data.ToString(CultureInfo.InvariantCulture);

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureSByte result)
    {
        // Text such as 128 is out of range and gives false with value 0, just like null or
        // malformed text.
        var parsed = sbyte.TryParse(text, out var value);
        result = new SecureSByte(value);
        return parsed;
    }

    /// <summary>
    /// The style changes what is accepted: with NumberStyles.HexNumber the text FF yields -1.
    /// </summary>
    public static bool TryParse(string? text, NumberStyles style, IFormatProvider? culture, out sbyte result) =>
        sbyte.TryParse(text, style, culture, out result);

    public bool Equals(sbyte other) => Value.Equals(other);

    public bool Equals(SecureSByte other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        sbyte plain => Equals(plain),
        SecureSByte holder => Equals(holder),
        _ => false,
    };

    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>
    /// Rely only on the sign of the result, not on its size.
    /// </summary>
    public int CompareTo(sbyte other) => Value.CompareTo(other);

    public int CompareTo(SecureSByte other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    /// <summary>
    /// Implementing IFormattable lets interpolation pass a format through: -1 with X2 prints FF.
    /// </summary>
    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
