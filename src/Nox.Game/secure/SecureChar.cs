using System.Globalization;

namespace SecureVariables;

/// <summary>A UTF-16 code unit kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureChar : IEquatable<SecureChar>, IEquatable<char>, IComparable<SecureChar>, IComparable<char>
{
    private readonly int _data;
    private readonly int _key;

    public SecureChar(char value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public char Value => GetValue(_data, _key);

    public static implicit operator SecureChar(char value) => new(value);

    public static implicit operator char(SecureChar holder) => holder.Value;

    public static implicit operator int(SecureChar holder) => holder.Value;

    public static implicit operator long(SecureChar holder) => holder.Value;

    public static implicit operator float(SecureChar holder) => holder.Value;

    public static implicit operator SecureFloat(SecureChar holder) => new(holder.Value);

    public static implicit operator SecureLong(SecureChar holder) => new(holder.Value);

    public static implicit operator SecureDouble(SecureChar holder) => new(holder.Value);

    public static bool operator ==(SecureChar left, SecureChar right) => left.Value == right.Value;

    public static bool operator !=(SecureChar left, SecureChar right) => left.Value != right.Value;

    public static char GetValue(int data, int key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Char;

    public static void GetDataAndKey(char value, out int data, out int key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes4Union { Char = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(int data) => data.ToString(CultureInfo.InvariantCulture);

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureChar result)
    {
        var parsed = char.TryParse(text, out var value);
        result = new SecureChar(value);
        return parsed;
    }

    public bool Equals(char other) => Value.Equals(other);

    public bool Equals(SecureChar other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        char plain => Equals(plain),
        SecureChar holder => Equals(holder),
        _ => false,
    };

    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(char other) => Value.CompareTo(other);

    public int CompareTo(SecureChar other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);
}
