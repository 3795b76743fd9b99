/*
 * Keeps a ushort as a pair of ints, scrambled data and the key that decodes it, so the plain
 * number appears only while a member works with it. The constructor fills the pair through
 * GetDataAndKey, and Value decodes it through GetValue, both using the scrambler shared in
 * SecureVariablesManager. Conversions, comparisons, hashing and formatting start from Value, so
 * they act on the plain number and not on the stored pair. The struct is immutable: changing a
 * number means assigning a whole new holder.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A unsigned 16-bit number kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureUShort : IEquatable<SecureUShort>, IEquatable<ushort>, IComparable<SecureUShort>, IComparable<ushort>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const ushort MaxValue = ushort.MaxValue;
    public const ushort MinValue = ushort.MinValue;
#pragma warning restore IDE1006

    /// <summary>
    /// Must be decoded with the _key produced by the same GetDataAndKey call, so the two are always
    /// set as a pair.
    /// </summary>
    private readonly int _data;
    private readonly int _key;

    public SecureUShort(ushort value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public ushort Value => GetValue(_data, _key);

    public static implicit operator SecureUShort(ushort value) => new(value);

    public static implicit operator ushort(SecureUShort holder) => holder.Value;

    public static implicit operator int(SecureUShort holder) => holder.Value;

    public static implicit operator long(SecureUShort holder) => holder.Value;

    /// <summary>
    /// Exact over the whole range, since a float holds whole numbers up to 16,777,216 without
    /// rounding.
    /// </summary>
    public static implicit operator float(SecureUShort holder) => holder.Value;

    /// <summary>
    /// Decodes here and hands the plain number to the other holder's constructor; this holder's
    /// data and key are not carried over.
    /// </summary>
    public static implicit operator SecureFloat(SecureUShort holder) => new(holder.Value);

    public static implicit operator SecureLong(SecureUShort holder) => new(holder.Value);

    public static implicit operator SecureDouble(SecureUShort holder) => new(holder.Value);

    public static bool operator ==(SecureUShort left, SecureUShort right) => left.Value == right.Value;

    public static bool operator !=(SecureUShort left, SecureUShort right) => left.Value != right.Value;

    public static ushort GetValue(int data, int key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).UShort;

    public static void GetDataAndKey(ushort value, out int data, out int key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes4Union { UShort = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(int data) => data.ToString(CultureInfo.InvariantCulture);

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureUShort result)
    {
        // Text such as "70000" or "-1" is out of range and leaves value at 0, so only the returned
        // flag tells a failure from a parsed "0".
        var parsed = ushort.TryParse(text, out var value);
        result = new SecureUShort(value);
        return parsed;
    }

    public static bool TryParse(string? text, NumberStyles style, IFormatProvider? culture, out ushort result) =>
        ushort.TryParse(text, style, culture, out result);

    public bool Equals(ushort other) => Value.Equals(other);

    public bool Equals(SecureUShort other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        ushort plain => Equals(plain),
        SecureUShort holder => Equals(holder),
        _ => false,
    };

    /// <summary>
    /// Hashes the plain number, so equal holders hash alike even when their keys differ.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(ushort other) => Value.CompareTo(other);

    public int CompareTo(SecureUShort other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
