using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Signing;

/// <summary>
/// The signed texts that the local stand-ins hand to the platform (sign-in tokens, store receipts):
/// base64url(payload JSON) + "." + base64url(HMAC-SHA256(key, purpose + "." + base64url(payload JSON))).
/// The purpose is part of what is signed, so a text made for one use is refused for every other.
/// </summary>
public static class SignedPayload
{
    private const int MaxTextLength = 16 * 1024;

    // Only the bare URL-safe alphabet: the base library's decoder would also take padding and white space,
    // and a signed text has exactly one spelling.
    private static readonly SearchValues<char> Alphabet =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_");

    public static string Create(byte[] key, string purpose, JsonObject payload)
    {
        var body = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return body + "." + Base64Url.EncodeToString(Sign(key, purpose, body));
    }

    /// <summary>The payload when the signature holds, otherwise null (never an exception for bad input).</summary>
    public static JsonObject? TryRead(byte[] key, string purpose, string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxTextLength)
            return null;
        var dot = text.IndexOf('.');
        if (dot <= 0 || dot != text.LastIndexOf('.'))
            return null;
        var body = text[..dot];
        var signature = TryDecode(text.AsSpan(dot + 1));
        if (signature is null || !CryptographicOperations.FixedTimeEquals(signature, Sign(key, purpose, body)))
            return null;
        var json = TryDecode(body);
        if (json is null)
            return null;
        try
        {
            return JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static byte[]? TryDecode(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || text.ContainsAnyExcept(Alphabet)) return null;
        try
        {
            return Base64Url.DecodeFromChars(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static byte[] Sign(byte[] key, string purpose, string body) =>
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(purpose + "." + body));
}
