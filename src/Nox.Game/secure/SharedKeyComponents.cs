using System.Globalization;

namespace SecureVariables;

/// <summary>
/// The holders made of several 4-byte components under one key (3-component vectors, the quaternion): the
/// first component draws a fresh key and every further component is scrambled with that same key, so a write
/// costs the key draws of one component only. Reading unscrambles every component with the one key.
/// </summary>
internal static class SharedKeyComponents
{
    public static void Scramble(
        Bytes4Union first, Bytes4Union second, Bytes4Union third, out int data, out int data2, out int data3, out int key)
    {
        var cryptographer = SecureVariablesManager.Cryptographer;
        cryptographer.Encrypt(first, out data, out key);
        data2 = cryptographer.Encrypt(second, key);
        data3 = cryptographer.Encrypt(third, key);
    }

    public static void Scramble(
        Bytes4Union first, Bytes4Union second, Bytes4Union third, Bytes4Union fourth,
        out int data, out int data2, out int data3, out int data4, out int key)
    {
        Scramble(first, second, third, out data, out data2, out data3, out key);
        data4 = SecureVariablesManager.Cryptographer.Encrypt(fourth, key);
    }

    public static void Unscramble(int data, int data2, int data3, int key, out Bytes4Union first, out Bytes4Union second, out Bytes4Union third)
    {
        var cryptographer = SecureVariablesManager.Cryptographer;
        first = cryptographer.Decrypt(data, key);
        second = cryptographer.Decrypt(data2, key);
        third = cryptographer.Decrypt(data3, key);
    }

    public static void Unscramble(
        int data, int data2, int data3, int data4, int key,
        out Bytes4Union first, out Bytes4Union second, out Bytes4Union third, out Bytes4Union fourth)
    {
        Unscramble(data, data2, data3, key, out first, out second, out third);
        fourth = SecureVariablesManager.Cryptographer.Decrypt(data4, key);
    }

    /// <summary>The scrambled components as signed decimal numbers run together, for diagnostics.</summary>
    public static string InMemoryText(int data, int data2, int data3) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", data, data2, data3);

    /// <inheritdoc cref="InMemoryText(int, int, int)"/>
    public static string InMemoryText(int data, int data2, int data3, int data4) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}", data, data2, data3, data4);
}
