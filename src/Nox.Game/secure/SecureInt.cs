/*
 * Holds an int as a scrambled word plus the key that undoes it, while acting like an ordinary int
 * to callers. The constructor hands the number to Encrypt on the shared Cryptographer, which fills
 * both fields, and Value runs Decrypt on them at each read. Comparison, hashing, formatting and
 * the conversions to other types start from Value, not from the raw fields. The fields are fixed
 * after construction, so a changed number means a new holder.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A signed 32-bit number kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureInt : IEquatable<SecureInt>, IEquatable<int>, IComparable<SecureInt>, IComparable<int>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const int MaxValue = int.MaxValue;
    public const int MinValue = int.MinValue;
#pragma warning restore IDE1006

    /// <summary>
    /// Readable only with the _key from the same Encrypt call; copying the struct carries both, so
    /// a copy reads as the same number.
    /// </summary>
    private readonly int _data;
    private readonly int _key;

    public SecureInt(int value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public int Value => GetValue(_data, _key);

    public static implicit operator SecureInt(int value) => new(value);

    public static implicit operator int(SecureInt holder) => holder.Value;

    public static implicit operator long(SecureInt holder) => holder.Value;

    /// <summary>
    /// Rounds past 24 significant bits: 16777217 comes out as 16777216f, while the int and long
    /// conversions are exact.
    /// </summary>
    public static implicit operator float(SecureInt holder) => holder.Value;

    public static implicit operator SecureFloat(SecureInt holder) => new(holder.Value);

    public static implicit operator SecureLong(SecureInt holder) => new(holder.Value);

    public static implicit operator SecureDouble(SecureInt holder) => new(holder.Value);

    /// <summary>
    /// A plain int operand is converted to a holder first, so holder == 5 scrambles the 5 and
    /// decrypts it again; Equals(int) skips that round trip.
    /// </summary>
    public static bool operator ==(SecureInt left, SecureInt right) => left.Value == right.Value;

    public static bool operator !=(SecureInt left, SecureInt right) => left.Value != right.Value;

    public static int GetValue(int data, int key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Int;

    public static void GetDataAndKey(int value, out int data, out int key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes4Union { Int = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(int data) => data.ToString(CultureInfo.InvariantCulture);

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureInt result)
    {
        // Null, malformed or out-of-range text, such as 2147483648, leaves value at 0, which is
        // still scrambled into result; callers must check the returned flag to tell it from a real
        // zero.
        var parsed = int.TryParse(text, out var value);
        result = new SecureInt(value);
        return parsed;
    }

    public static bool TryParse(string? text, NumberStyles style, IFormatProvider? culture, out int result) =>
        int.TryParse(text, style, culture, out result);

    public bool Equals(int other) => Value.Equals(other);

    public bool Equals(SecureInt other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        int plain => Equals(plain),
        SecureInt holder => Equals(holder),
        _ => false,
    };

    /// <summary>
    /// Hashes the plain number because equal numbers can sit under different keys; hashing _data
    /// would break dictionary lookups.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(int other) => Value.CompareTo(other);

    public int CompareTo(SecureInt other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
