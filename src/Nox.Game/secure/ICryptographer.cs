namespace SecureVariables;

/// <summary>Scrambles plain values for the holders and unscrambles them again.</summary>
public interface ICryptographer
{
    /// <summary>Scrambles four bytes with a freshly drawn key.</summary>
    void Encrypt(Bytes4Union value, out int data, out int key);

    /// <summary>Scrambles four bytes with a key the caller already has.</summary>
    int Encrypt(Bytes4Union value, int key);

    /// <summary>Scrambles eight bytes with a freshly drawn key.</summary>
    void Encrypt(Bytes8Union value, out long data, out long key);

    /// <summary>Scrambles a text; a missing or empty text gives empty data and an empty key.</summary>
    void Encrypt(string? value, out string data, out string key);

    Bytes4Union Decrypt(int data, int key);

    Bytes8Union Decrypt(long data, long key);

    /// <summary>The plain text; missing or empty data or key reads as the empty text.</summary>
    string Decrypt(string? data, string? key);
}
