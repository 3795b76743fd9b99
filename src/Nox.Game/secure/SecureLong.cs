/*
 * Keeps a long as a 64-bit scrambled word and a 64-bit key, and decrypts the pair whenever the
 * number is needed. Writing goes from the constructor through GetDataAndKey to the shared
 * Cryptographer; reading goes from Value through GetValue back to it. Equality, ordering, hashing
 * and text output work on the decrypted number, so two holders with different keys still compare
 * by what they hold.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A signed 64-bit number kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureLong : IEquatable<SecureLong>, IEquatable<long>, IComparable<SecureLong>, IComparable<long>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const long MaxValue = long.MaxValue;
    public const long MinValue = long.MinValue;
#pragma warning restore IDE1006

    /// <summary>
    /// Both words are 64 bits wide to match the Bytes8Union overloads of Encrypt and Decrypt;
    /// narrowing either one would lose half of it.
    /// </summary>
    private readonly long _data;
    private readonly long _key;

    public SecureLong(long value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public long Value => GetValue(_data, _key);

    public static implicit operator SecureLong(long value) => new(value);

    /// <summary>
    /// C# may add a standard widening after this operator, so a holder can be assigned to a float
    /// or double, with rounding: 16777217 becomes 16777216f.
    /// </summary>
    public static implicit operator long(SecureLong holder) => holder.Value;

    public static implicit operator SecureFloat(SecureLong holder) => new(holder.Value);

    public static implicit operator SecureDouble(SecureLong holder) => new(holder.Value);

    public static bool operator ==(SecureLong left, SecureLong right) => left.Value == right.Value;

    public static bool operator !=(SecureLong left, SecureLong right) => left.Value != right.Value;

    public static long GetValue(long data, long key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Long;

    /// <summary>
    /// The two outputs form a pair and must be stored together; data from one call cannot be read
    /// with the key from another.
    /// </summary>
    public static void GetDataAndKey(long value, out long data, out long key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes8Union { Long = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(long data) => data.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the stored word without decrypting it, so equal numbers can print differently here.
    /// </summary>
    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureLong result)
    {
        var parsed = long.TryParse(text, out var value);
        result = new SecureLong(value);
        return parsed;
    }

    /// <summary>
    /// Hands back a plain long, not a holder; the caller has to convert it to get it scrambled.
    /// </summary>
    public static bool TryParse(string? text, NumberStyles style, IFormatProvider? culture, out long result) =>
        long.TryParse(text, style, culture, out result);

    public bool Equals(long other) => Value.Equals(other);

    public bool Equals(SecureLong other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        long plain => Equals(plain),
        SecureLong holder => Equals(holder),
        _ => false,
    };

    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(long other) => Value.CompareTo(other);

    /// <summary>
    /// Decrypts both sides, since the scrambled words do not keep the order of the numbers.
    /// </summary>
    public int CompareTo(SecureLong other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
