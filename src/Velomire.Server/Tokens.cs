using System.Security.Cryptography;

namespace Velomire.Server;

/// <summary>Player tokens: random secrets handed out once; the store keeps only their hash.</summary>
public static class Tokens
{
    public const int MaxLength = 128;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));

    /// <summary>The bearer token of a request, or null when the header is missing or malformed.</summary>
    public static string? FromHeader(string? authorization)
    {
        if (authorization is null || authorization.Length > MaxLength + 7) return null;
        if (!authorization.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        var token = authorization[7..].Trim();
        return token.Length is > 0 and <= MaxLength ? token : null;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
