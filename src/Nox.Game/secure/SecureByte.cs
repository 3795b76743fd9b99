/*
 * Keeps a byte as scrambled data plus the key that unscrambles it. The constructor sends the plain
 * number through GetDataAndKey to the cryptographer of SecureVariablesManager, and Value sends the
 * stored pair back through GetValue on each read. Comparing, hashing, formatting and converting
 * work on that decrypted number. The struct is readonly, so a change means building a new holder,
 * which replaces data and key together.
 */
using System.Globalization;

namespace SecureVariables;

/// <summary>A unsigned 8-bit number kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureByte : IEquatable<SecureByte>, IEquatable<byte>, IComparable<SecureByte>, IComparable<byte>, IFormattable
{
#pragma warning disable IDE1006 // the limits keep the names of the plain type's own limits
    public const byte MaxValue = byte.MaxValue;
    public const byte MinValue = byte.MinValue;
#pragma warning restore IDE1006

    /// <summary>
    /// Data and key belong together: pairing this data with another holder's key would yield a
    /// different number.
    /// </summary>
    private readonly int _data;
    private readonly int _key;

    public SecureByte(byte value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public byte Value => GetValue(_data, _key);

    public static implicit operator SecureByte(byte value) => new(value);

    public static implicit operator byte(SecureByte holder) => holder.Value;

    public static implicit operator long(SecureByte holder) => holder.Value;

    public static implicit operator float(SecureByte holder) => holder.Value;

    /// <summary>
    /// Unscrambles, widens and scrambles again under a new key; 0 to 255 fits a float exactly.
    /// </summary>
    public static implicit operator SecureFloat(SecureByte holder) => new(holder.Value);

    public static implicit operator SecureLong(SecureByte holder) => new(holder.Value);

    public static implicit operator SecureDouble(SecureByte holder) => new(holder.Value);

    /// <summary>
    /// Compares plain values, since holders of the same number usually differ in key and data.
    /// </summary>
    public static bool operator ==(SecureByte left, SecureByte right) => left.Value == right.Value;

    public static bool operator !=(SecureByte left, SecureByte right) => left.Value != right.Value;

    public static byte GetValue(int data, int key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Byte;

    /// <summary>
    /// Setting Byte zeroes the union's other three bytes first. With KeyedCryptographer, 5 under
    /// key 0x21232371 becomes 0x21232374, and XOR with the key restores 5.
    /// </summary>
    public static void GetDataAndKey(byte value, out int data, out int key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes4Union { Byte = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(int data) => data.ToString(CultureInfo.InvariantCulture);

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureByte result)
    {
        // Failure leaves value at 0, which still gets scrambled; "256" overflows and ends here.
        var parsed = byte.TryParse(text, out var value);
        result = new SecureByte(value);
        return parsed;
    }

    /// <summary>
    /// Yields a plain byte, not a holder, so the result is unscrambled.
    /// </summary>
    public static bool TryParse(string? text, NumberStyles style, IFormatProvider? culture, out byte result) =>
        byte.TryParse(text, style, culture, out result);

    public bool Equals(byte other) => Value.Equals(other);

    public bool Equals(SecureByte other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        byte plain => Equals(plain),
        SecureByte holder => Equals(holder),
        _ => false,
    };

    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(byte other) => Value.CompareTo(other);

    public int CompareTo(SecureByte other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(string? format) => Value.ToString(format);

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
