/*
 * Keeps a float as two ints, the scrambled bit pattern and its key. The constructor obtains both
 * from GetDataAndKey, and Value rebuilds the float through GetValue; both routes use the
 * cryptographer of SecureVariablesManager, so a pair must be read with a scheme that matches the
 * one that wrote it. Operators, parsing and formatting are thin layers over that round trip.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A 32-bit float, bit for bit, kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureFloat : IEquatable<SecureFloat>, IEquatable<float>, IComparable<SecureFloat>, IComparable<float>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const float MaxValue = float.MaxValue;
    public const float MinValue = float.MinValue;
#pragma warning restore IDE1006

    private readonly int _data;
    private readonly int _key;

    public SecureFloat(float value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    /// <summary>
    /// Decrypts on each access, so code that needs the number repeatedly can read it once into a
    /// local, at the cost of a plain copy there.
    /// </summary>
    public float Value => GetValue(_data, _key);

    public static implicit operator SecureFloat(float value) => new(value);

    public static implicit operator float(SecureFloat holder) => holder.Value;

    /// <summary>
    /// Widening is exact but keeps the float's rounding: 0.1f becomes about 0.100000001490116, not
    /// the double 0.1.
    /// </summary>
    public static implicit operator SecureDouble(SecureFloat holder) => new(holder.Value);

    public static bool operator ==(SecureFloat left, SecureFloat right) => left.Value == right.Value;

    public static bool operator !=(SecureFloat left, SecureFloat right) => left.Value != right.Value;

    public static float GetValue(int data, int key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Float;

    /// <summary>
    /// With KeyedCryptographer, 1.5f has the bits 0x3FC00000, and key 0x23232323 turns them into
    /// 0x1CE32323; the same XOR brings them back.
    /// </summary>
    public static void GetDataAndKey(float value, out int data, out int key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes4Union { Float = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(int data) => data.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the scrambled int, not the float, so the text usually changes when the same value is
    /// written again.
    /// </summary>
    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureFloat result)
    {
        // Text beyond the float range, such as "1e39", parses successfully as infinity; malformed
        // text gives false and a holder of 0.
        var parsed = float.TryParse(text, out var value);
        result = new SecureFloat(value);
        return parsed;
    }

    public static bool TryParse(string? text, NumberStyles style, CultureInfo? culture, out SecureFloat result)
    {
        var parsed = float.TryParse(text, style, culture, out var value);
        result = new SecureFloat(value);
        return parsed;
    }

    public static bool TryParse(string? text, NumberStyles style, NumberFormatInfo? info, out SecureFloat result)
    {
        var parsed = float.TryParse(text, style, info, out var value);
        result = new SecureFloat(value);
        return parsed;
    }

    public bool Equals(float other) => Value.Equals(other);

    public bool Equals(SecureFloat other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        float plain => Equals(plain),
        SecureFloat holder => Equals(holder),
        _ => false,
    };

    /// <summary>
    /// Hashes the plain value, so equal holders hash alike whatever their keys, as dictionaries and
    /// sets require.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(float other) => Value.CompareTo(other);

    public int CompareTo(SecureFloat other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    /// <summary>
    /// Implements IFormattable, so a format in an interpolated string, such as F2, reaches the
    /// plain float.
    /// </summary>
    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
