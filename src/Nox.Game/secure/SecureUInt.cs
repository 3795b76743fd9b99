/*
 * Keeps a uint as a scrambled signed word with a signed key; the unsigned meaning returns only
 * when Value decrypts them. The constructor and GetDataAndKey write the pair through the shared
 * Cryptographer, and GetValue reverses that. Equality, order, hash and text all come from the
 * decrypted uint, so the signed storage does not affect them. Implicit conversions lead only to
 * types whose range covers that of uint.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A unsigned 32-bit number kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureUInt : IEquatable<SecureUInt>, IEquatable<uint>, IComparable<SecureUInt>, IComparable<uint>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const uint MaxValue = uint.MaxValue;
    public const uint MinValue = uint.MinValue;
#pragma warning restore IDE1006

    /// <summary>
    /// Signed because the Cryptographer hands out int words; the sign of this field says nothing
    /// about the number held.
    /// </summary>
    private readonly int _data;
    private readonly int _key;

    public SecureUInt(uint value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public uint Value => GetValue(_data, _key);

    public static implicit operator SecureUInt(uint value) => new(value);

    public static implicit operator uint(SecureUInt holder) => holder.Value;

    /// <summary>
    /// Exact up to 4294967295, which would not fit an int; no implicit conversion to int is offered
    /// here.
    /// </summary>
    public static implicit operator long(SecureUInt holder) => holder.Value;

    /// <summary>
    /// Keeps 24 significant bits, so 4294967295 becomes 4294967296f.
    /// </summary>
    public static implicit operator float(SecureUInt holder) => holder.Value;

    public static implicit operator SecureFloat(SecureUInt holder) => new(holder.Value);

    public static implicit operator SecureLong(SecureUInt holder) => new(holder.Value);

    public static implicit operator SecureDouble(SecureUInt holder) => new(holder.Value);

    public static bool operator ==(SecureUInt left, SecureUInt right) => left.Value == right.Value;

    public static bool operator !=(SecureUInt left, SecureUInt right) => left.Value != right.Value;

    public static uint GetValue(int data, int key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).UInt;

    /// <summary>
    /// Going through the UInt member needs no numeric cast, so values above int.MaxValue cannot
    /// overflow on the way in.
    /// </summary>
    public static void GetDataAndKey(uint value, out int data, out int key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes4Union { UInt = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(int data) => data.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// May print a negative number, as it shows the raw signed word and not the uint.
    /// </summary>
    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureUInt result)
    {
        // A negative number such as -5 is out of range: the call returns false and result holds 0.
        var parsed = uint.TryParse(text, out var value);
        result = new SecureUInt(value);
        return parsed;
    }

    public static bool TryParse(string? text, NumberStyles style, IFormatProvider? culture, out uint result) =>
        uint.TryParse(text, style, culture, out result);

    public bool Equals(uint other) => Value.Equals(other);

    public bool Equals(SecureUInt other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        uint plain => Equals(plain),
        SecureUInt holder => Equals(holder),
        _ => false,
    };

    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>
    /// Compares as unsigned, so 3000000000 ranks above 1; the raw signed words would give no usable
    /// order.
    /// </summary>
    public int CompareTo(uint other) => Value.CompareTo(other);

    public int CompareTo(SecureUInt other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
