using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Platform;

namespace Trovala.Lobby.StandIns;

/// <summary>What the provider stand-in answers for an account: its token, its account id and, for Google, an auth code.</summary>
public sealed record ProviderGrant(string Token, string Subject, string? AuthCode);

/// <summary>
/// The provider side of the desktop Facebook and Google sign-ins, served by the backend beside the platform
/// ("/standin/facebook/authorize", "/standin/google/authorize"). The client asks it for the chosen account, by the
/// account's id from this machine's <see cref="LocalAccountBook"/>, and only forwards the token it answers, as the
/// real SDKs do: the client holds no signing key, so it cannot make a token for an account by itself.
/// </summary>
public static class ProviderStandIn
{
    public const string Facebook = "facebook";
    public const string Google = "google";
    public const string FacebookPath = "/standin/facebook/authorize";
    public const string GooglePath = "/standin/google/authorize";
    public const string NoAnswerError = "The sign-in stand-in did not answer.";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Asks for a token of <paramref name="account"/>; <paramref name="done"/> runs on the main thread with the
    /// grant, or none when there is no platform address yet, no answer, or an answer without a token.
    /// </summary>
    public static void Authorize(World world, DeploymentSettings? settings, string provider, LocalAccount account,
        Action<ProviderGrant?> done)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(done);
        if (settings is null || settings.IsEmbeddedPlatform)
        {
            done(null);
            return;
        }
        var path = provider == Google ? GooglePath : FacebookPath;
        var body = new JsonObject { ["account_id"] = account.Id, ["name"] = account.Name }.ToJsonString();
        world.Web.PostText(settings.PlatformBaseUrl + path, body, onComplete: response => done(Read(response)), timeout: Timeout);
    }

    private static ProviderGrant? Read(WebResponse response)
    {
        if (!response.IsSuccess) return null;
        try
        {
            if (JsonNode.Parse(response.Bytes) is not JsonObject reply || reply["data"] is not JsonObject data) return null;
            var token = Text(data, "token");
            var subject = Text(data, "sub");
            if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(subject)) return null;
            return new ProviderGrant(token, subject, Text(data, "auth_code"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static string? Text(JsonObject data, string key) =>
        data[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
