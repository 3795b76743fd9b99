using System.Collections;
using System.Text;

namespace SecureVariables;

/// <summary>
/// A text kept only in scrambled form. Its key depends on the text's length alone, and a missing text is
/// held and read as the empty text. Every write and every read allocates a new text.
/// </summary>
public readonly struct SecureString : IEquatable<SecureString>, IEquatable<string>, IComparable<SecureString>, IComparable<string>, IEnumerable<char>
{
    private readonly string? _data;
    private readonly string? _key;

    public SecureString(string? value)
    {
        GetDataAndKey(value, out _data, out _key);
    }

    public string Value => GetValue(_data, _key);

    public static implicit operator SecureString(string? value) => new(value);

    public static implicit operator string(SecureString holder) => holder.Value;

    public static bool operator ==(SecureString left, SecureString right) => string.Equals(left.Value, right.Value, StringComparison.Ordinal);

    public static bool operator !=(SecureString left, SecureString right) => !(left == right);

    public static string GetValue(string? data, string? key) => SecureVariablesManager.Cryptographer.Decrypt(data, key);

    public static void GetDataAndKey(string? value, out string data, out string key) =>
        SecureVariablesManager.Cryptographer.Encrypt(value, out data, out key);

    /// <summary>The scrambled text as Base64 of its UTF-8 bytes, for diagnostics.</summary>
    public static string GetInMemoryValue(string? data) => Convert.ToBase64String(Encoding.UTF8.GetBytes(data ?? string.Empty));

    public string GetInMemoryValue() => GetInMemoryValue(_data);

    public bool Equals(string? other) => string.Equals(Value, other, StringComparison.Ordinal);

    public bool Equals(SecureString other) => this == other;

    /// <summary>True for an ordinally equal text or a holder of an ordinally equal text.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        string plain => Equals(plain),
        SecureString holder => Equals(holder),
        _ => false,
    };

    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>The platform's culture-aware text order.</summary>
    public int CompareTo(string? other) => string.Compare(Value, other, StringComparison.CurrentCulture);

    public int CompareTo(SecureString other) => CompareTo(other.Value);

    /// <summary>A copy of the plain text (not a holder).</summary>
    public string Clone() => Value;

    public override string ToString() => Value;

    public string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public CharEnumerator GetEnumerator() => Value.GetEnumerator();

    IEnumerator<char> IEnumerable<char>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
