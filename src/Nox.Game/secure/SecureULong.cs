/*
 * Holds a ulong as two signed 64-bit words, the scrambled data and its key. The constructor
 * obtains both from the shared Cryptographer by way of GetDataAndKey, and Value passes them back
 * through GetValue to recover the number. The comparison, hashing and formatting members all
 * decrypt first and then defer to ulong. Instances are immutable, so assigning a new number
 * replaces data and key together.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A unsigned 64-bit number kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureULong : IEquatable<SecureULong>, IEquatable<ulong>, IComparable<SecureULong>, IComparable<ulong>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const ulong MaxValue = ulong.MaxValue;
    public const ulong MinValue = ulong.MinValue;
#pragma warning restore IDE1006

    /// <summary>
    /// Holds scrambled bits in a long, so a negative word here is normal and does not mean a
    /// negative number.
    /// </summary>
    private readonly long _data;
    private readonly long _key;

    public SecureULong(ulong value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public ulong Value => GetValue(_data, _key);

    public static implicit operator SecureULong(ulong value) => new(value);

    /// <summary>
    /// The only conversion to a plain type declared here; a float target works through it too,
    /// rounding 18446744073709551615 up to 2 to the power 64.
    /// </summary>
    public static implicit operator ulong(SecureULong holder) => holder.Value;

    public static implicit operator SecureFloat(SecureULong holder) => new(holder.Value);

    public static implicit operator SecureDouble(SecureULong holder) => new(holder.Value);

    public static bool operator ==(SecureULong left, SecureULong right) => left.Value == right.Value;

    /// <summary>
    /// Compares decrypted numbers; comparing data words instead could report two holders of one
    /// number as different.
    /// </summary>
    public static bool operator !=(SecureULong left, SecureULong right) => left.Value != right.Value;

    /// <summary>
    /// Reads the ULong member, so the top bit counts as magnitude: values above long.MaxValue come
    /// back positive.
    /// </summary>
    public static ulong GetValue(long data, long key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).ULong;

    public static void GetDataAndKey(ulong value, out long data, out long key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes8Union { ULong = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(long data) => data.ToString(CultureInfo.InvariantCulture);

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureULong result)
    {
        // 18446744073709551616 is one too large and -1 is negative, so both return false with
        // value 0.
        var parsed = ulong.TryParse(text, out var value);
        result = new SecureULong(value);
        return parsed;
    }

    /// <summary>
    /// Leaves result as a plain ulong and scrambles nothing; a failed parse sets it to 0.
    /// </summary>
    public static bool TryParse(string? text, NumberStyles style, IFormatProvider? culture, out ulong result) =>
        ulong.TryParse(text, style, culture, out result);

    public bool Equals(ulong other) => Value.Equals(other);

    public bool Equals(SecureULong other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        ulong plain => Equals(plain),
        SecureULong holder => Equals(holder),
        _ => false,
    };

    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(ulong other) => Value.CompareTo(other);

    /// <summary>
    /// Both operands are decrypted, each with its own key, before the unsigned comparison.
    /// </summary>
    public int CompareTo(SecureULong other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
