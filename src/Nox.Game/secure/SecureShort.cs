/*
 * Wraps a short so that its fields contain only a scrambled 32-bit word and the matching key.
 * Construction encrypts through the shared Cryptographer, and reading Value decrypts, with nothing
 * cached in between. Operators, comparisons and formatting take the decrypted number and leave the
 * rest to the behaviour of short. Conversions to wider holders decrypt here and scramble again in
 * the target's constructor.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A signed 16-bit number kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureShort : IEquatable<SecureShort>, IEquatable<short>, IComparable<SecureShort>, IComparable<short>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const short MaxValue = short.MaxValue;
    public const short MinValue = short.MinValue;
#pragma warning restore IDE1006

    /// <summary>
    /// Wider than the 16-bit number because encryption covers the full Bytes4Union; do not narrow
    /// it to short, or the word can no longer be decrypted.
    /// </summary>
    private readonly int _data;
    private readonly int _key;

    public SecureShort(short value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    /// <summary>
    /// Decrypts on each access, so a loop that uses the number repeatedly should copy it to a local
    /// first.
    /// </summary>
    public short Value => GetValue(_data, _key);

    public static implicit operator SecureShort(short value) => new(value);

    public static implicit operator short(SecureShort holder) => holder.Value;

    /// <summary>
    /// Widening from short loses nothing, so this and the long and float conversions are exact from
    /// -32768 to 32767.
    /// </summary>
    public static implicit operator int(SecureShort holder) => holder.Value;

    public static implicit operator long(SecureShort holder) => holder.Value;

    public static implicit operator float(SecureShort holder) => holder.Value;

    public static implicit operator SecureFloat(SecureShort holder) => new(holder.Value);

    public static implicit operator SecureLong(SecureShort holder) => new(holder.Value);

    public static implicit operator SecureDouble(SecureShort holder) => new(holder.Value);

    /// <summary>
    /// Gives a holder in one implicit step; C# would not combine the conversion to short with the
    /// one from int to SecureInt by itself.
    /// </summary>
    public static implicit operator SecureInt(SecureShort holder) => new(holder.Value);

    public static bool operator ==(SecureShort left, SecureShort right) => left.Value == right.Value;

    public static bool operator !=(SecureShort left, SecureShort right) => left.Value != right.Value;

    public static short GetValue(int data, int key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Short;

    /// <summary>
    /// Writes the Short member that GetValue later reads; the two methods must keep using the same
    /// one.
    /// </summary>
    public static void GetDataAndKey(short value, out int data, out int key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes4Union { Short = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(int data) => data.ToString(CultureInfo.InvariantCulture);

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureShort result)
    {
        // 32768 is one past the limit, so it returns false and value becomes 0; result is a valid
        // holder of zero in that case.
        var parsed = short.TryParse(text, out var value);
        result = new SecureShort(value);
        return parsed;
    }

    /// <summary>
    /// Produces a plain short, so the type of the out argument also separates this overload from
    /// the one that fills a holder.
    /// </summary>
    public static bool TryParse(string? text, NumberStyles style, IFormatProvider? culture, out short result) =>
        short.TryParse(text, style, culture, out result);

    public bool Equals(short other) => Value.Equals(other);

    public bool Equals(SecureShort other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        short plain => Equals(plain),
        SecureShort holder => Equals(holder),
        _ => false,
    };

    /// <summary>
    /// Built from the decrypted number, which keeps the hash in step with Equals when two holders
    /// of the same number have different keys.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(short other) => Value.CompareTo(other);

    public int CompareTo(SecureShort other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    /// <summary>
    /// A null format means the general one; X4 prints -1 as FFFF.
    /// </summary>
    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
