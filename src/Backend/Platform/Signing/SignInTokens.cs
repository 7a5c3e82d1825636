using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.Platform.Signing;

/// <summary>Who a Facebook or Google stand-in token names.</summary>
public sealed record SignInIdentity(string Provider, string Subject, string Name, string FirstName, string Email);

/// <summary>
/// Tokens of the local Facebook and Google sign-in stand-ins. Purpose "signin.facebook" or "signin.google";
/// payload {"sub": account id (text, 1 to 128 characters), "name", "first_name", "email" (texts, optional),
/// "exp": expiry in Unix seconds (integer)}.
/// </summary>
public static class SignInTokens
{
    public const string Facebook = "facebook";
    public const string Google = "google";

    public static string Create(byte[] key, string provider, string subject, DateTimeOffset expires,
        string name = "", string email = "")
    {
        var payload = new JsonObject
        {
            ["sub"] = subject,
            ["name"] = name,
            ["first_name"] = name.Split(' ', 2)[0],
            ["email"] = email,
            ["exp"] = expires.ToUnixTimeSeconds(),
        };
        return SignedPayload.Create(key, Purpose(provider), payload);
    }

    public static SignInIdentity? Verify(byte[] key, string provider, string? token, DateTimeOffset now)
    {
        var payload = SignedPayload.TryRead(key, Purpose(provider), token);
        if (payload is null)
            return null;
        if (SeedData.TextOf(payload["sub"]) is not { Length: > 0 and <= 128 } subject)
            return null;
        if (SeedData.LongOf(payload["exp"]) is not { } exp || exp <= now.ToUnixTimeSeconds())
            return null;
        return new SignInIdentity(provider, subject,
            Clip(SeedData.TextOf(payload["name"])), Clip(SeedData.TextOf(payload["first_name"])),
            Clip(SeedData.TextOf(payload["email"])));
    }

    private static string Purpose(string provider) => "signin." + provider;

    private static string Clip(string? text) => text is null ? "" : text.Length <= 128 ? text : text[..128];
}
