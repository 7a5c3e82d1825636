using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Trovala.Platform;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// Signs the tokens the desktop Facebook and Google stand-ins hand to the platform, in the form the platform
/// stand-in checks: base64url(payload JSON) "." base64url(HMAC-SHA256(key, "signin.{provider}." + payload part)),
/// base64url without padding; payload {"sub", "name", "first_name", "email", "exp" (Unix seconds)}.
/// </summary>
public static class SignInTokenSigner
{
    public const string Facebook = "facebook";
    public const string Google = "google";

    /// <summary>The signing key of the settings, none when it is missing or not base64.</summary>
    public static byte[]? KeyOf(DeploymentSettings? settings)
    {
        var text = settings?.SignInStandInKey;
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var key = Convert.FromBase64String(text.Trim());
            return key.Length >= 16 ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public static string Create(byte[] key, string provider, LocalAccount account, DateTimeOffset expires)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(account);
        var payload = new JsonObject
        {
            ["sub"] = account.Subject,
            ["name"] = account.Name,
            ["first_name"] = account.Name.Split(' ', 2)[0],
            ["email"] = account.Email,
            ["exp"] = expires.ToUnixTimeSeconds(),
        };
        var body = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        var signature = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("signin." + provider + "." + body));
        return body + "." + Base64Url.EncodeToString(signature);
    }
}
