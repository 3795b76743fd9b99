using System.Security.Cryptography;

namespace Cubefall.Server.Auth;

/// <summary>Bearer tokens: 256 random bits handed out once; the server keeps only their SHA-256.</summary>
public static class Tokens
{
    /// <summary>A new token, URL-safe Base64 without padding.</summary>
    public static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] Hash(string token) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));

    /// <summary>The token of an <c>Authorization: Bearer …</c> header, or null.</summary>
    public static string? FromHeader(string? header)
    {
        const string PREFIX = "Bearer ";
        if (header is null || !header.StartsWith(PREFIX, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = header[PREFIX.Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }
}
