using System.Globalization;

namespace SecureVariables;

/// <summary>A flag kept only in scrambled form; every write draws a fresh key.</summary>
public readonly struct SecureBool : IEquatable<SecureBool>, IEquatable<bool>, IComparable<SecureBool>, IComparable<bool>
{
    private readonly int _data;
    private readonly int _key;

    public SecureBool(bool value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public bool Value => GetValue(_data, _key);

    public static implicit operator SecureBool(bool value) => new(value);

    public static implicit operator bool(SecureBool holder) => holder.Value;

    public static bool operator ==(SecureBool left, SecureBool right) => left.Value == right.Value;

    public static bool operator !=(SecureBool left, SecureBool right) => left.Value != right.Value;

    public static bool GetValue(int data, int key) => SecureVariablesManager.Cryptographer.Decrypt(data, key).Boolean;

    public static void GetDataAndKey(bool value, out int data, out int key) =>
        SecureVariablesManager.Cryptographer.Encrypt(new Bytes4Union { Boolean = value }, out data, out key);

    /// <summary>The scrambled data as a signed decimal number, for diagnostics.</summary>
    public static string GetInMemoryValue(int data) => data.ToString(CultureInfo.InvariantCulture);

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    /// <summary>Parses <paramref name="text"/>; on failure the result reads as the plain zero.</summary>
    public static bool TryParse(string? text, out SecureBool result)
    {
        var parsed = bool.TryParse(text, out var value);
        result = new SecureBool(value);
        return parsed;
    }

    public bool Equals(bool other) => Value.Equals(other);

    public bool Equals(SecureBool other) => Value.Equals(other.Value);

    /// <summary>True for an equal plain value of the same type or an equal holder of the same type.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        bool plain => Equals(plain),
        SecureBool holder => Equals(holder),
        _ => false,
    };

    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(bool other) => Value.CompareTo(other);

    public int CompareTo(SecureBool other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString();

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);
}
