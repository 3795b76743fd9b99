using System.Text;

namespace SecureVariables;

/// <summary>
/// Scrambles values by XOR with bytes picked at random from one fixed key text. The key only hides values
/// from a memory scanner looking for a known number; it protects nothing stored or sent, so it is a constant.
/// </summary>
public sealed class KeyedCryptographer : ICryptographer
{
    /// <summary>The longest key of a scrambled text, in UTF-16 code units.</summary>
#pragma warning disable IDE1006 // the scrambler's public limit keeps its established name
    public const int MaxStringKeyLength = 6;
#pragma warning restore IDE1006

    // Latin, Cyrillic and punctuation, so that many key bytes lie above 127; no NUL, so every data byte
    // differs from its plain byte. Kept in three parts and joined at run time so the text never appears whole
    // in the binary.
    private static readonly string _keyStringPart1 = "Zq#Ёж7!вL";
    private static readonly string _keyStringPart2 = "кЮт;Mщrа-Пёf?4Ъ";
    private static readonly string _keyStringPart3 = "Ы,xЯрu$*Щ.e";

    private readonly Random _random;
    private byte[] _key = [];
    private char[] _keyChars = [];
    private bool _isKeyGenerated;

    /// <summary>A scrambler drawing from the platform's shared, default-seeded generator, which any thread may use.</summary>
    public KeyedCryptographer()
        : this(Random.Shared)
    {
    }

    /// <summary>A scrambler drawing from the given generator (a seeded one makes the keys repeatable).</summary>
    public KeyedCryptographer(Random random)
    {
        _random = random;
    }

    /// <summary>Builds the key tables from the key text. Safe to run twice: both runs build the same tables.</summary>
    public void GenerateKey()
    {
        var text = string.Concat(_keyStringPart1, _keyStringPart2, _keyStringPart3);
        _key = Encoding.UTF8.GetBytes(text);
        _keyChars = text.ToCharArray();
        // Published last, so a reader that sees the flag also sees both tables.
        Volatile.Write(ref _isKeyGenerated, true);
    }

    /// <summary>A copy of the UTF-8 bytes of the key text.</summary>
    public byte[] GetKey() => (byte[])KeyBytes.Clone();

    /// <summary>A copy of the UTF-16 code units of the key text.</summary>
    public char[] GetKeyChars() => (char[])KeyChars.Clone();

    private byte[] KeyBytes
    {
        get
        {
            EnsureKey();
            return _key;
        }
    }

    private char[] KeyChars
    {
        get
        {
            EnsureKey();
            return _keyChars;
        }
    }

    public void Encrypt(Bytes4Union value, out int data, out int key)
    {
        var keyBytes = KeyBytes;
        var drawn = 0;
        for (var i = 0; i < Bytes4Struct.Length; i++)
        {
            drawn |= keyBytes[_random.Next(keyBytes.Length)] << (8 * i);
        }

        // XOR of the whole words is the XOR of each byte with its own key byte.
        key = drawn;
        data = value.Int ^ drawn;
    }

    public int Encrypt(Bytes4Union value, int key) => value.Int ^ key;

    public void Encrypt(Bytes8Union value, out long data, out long key)
    {
        var keyBytes = KeyBytes;
        var drawn = 0L;
        for (var i = 0; i < Bytes8Struct.Length; i++)
        {
            drawn |= (long)keyBytes[_random.Next(keyBytes.Length)] << (8 * i);
        }

        key = drawn;
        data = value.Long ^ drawn;
    }

    public void Encrypt(string? value, out string data, out string key)
    {
        if (string.IsNullOrEmpty(value))
        {
            data = string.Empty;
            key = string.Empty;
            return;
        }

        var keyLength = Math.Min(value.Length, MaxStringKeyLength);
        key = new string(KeyChars, 0, keyLength);
        data = Xor(value, key);
    }

    public Bytes4Union Decrypt(int data, int key) => new() { Int = data ^ key };

    public Bytes8Union Decrypt(long data, long key) => new() { Long = data ^ key };

    public string Decrypt(string? data, string? key) =>
        string.IsNullOrEmpty(data) || string.IsNullOrEmpty(key) ? string.Empty : Xor(data, key);

    private void EnsureKey()
    {
        if (!Volatile.Read(ref _isKeyGenerated))
        {
            GenerateKey();
        }
    }

    /// <summary>Each code unit XOR the key's code unit at the same position, the key repeating as needed.</summary>
    private static string Xor(string text, string key) =>
        string.Create(text.Length, (text, key), static (chars, state) =>
        {
            var (source, keyText) = state;
            for (var i = 0; i < chars.Length; i++)
            {
                chars[i] = (char)(source[i] ^ keyText[i % keyText.Length]);
            }
        });
}
