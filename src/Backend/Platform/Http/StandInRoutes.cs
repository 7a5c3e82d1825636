using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Signing;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>
/// "/standin/...": the provider side of the desktop Facebook and Google sign-ins. The client's account chooser
/// sends the chosen test account's id (which only it knows) and its name (a label); the answer is a provider token
/// signed with the platform's own key, which
/// the client then hands to "/login/facebook" or "/login/google" as the real SDKs hand over theirs. These paths
/// belong to the providers, not to the project, so they need no project headers; they answer loopback callers only.
/// </summary>
internal static class StandInRoutes
{
    public const string Prefix = "/standin/";
    public const string FacebookPath = "/standin/facebook/authorize";
    public const string GooglePath = "/standin/google/authorize";
    public const string StorePayPath = "/standin/store/pay";

    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    public static IEnumerable<Route> All() =>
    [
        new("POST", FacebookPath, Access.Public, c => Authorize(c, SignInTokens.Facebook), Writes: false),
        new("POST", GooglePath, Access.Public, c => Authorize(c, SignInTokens.Google), Writes: false),
        new("POST", StorePayPath, Access.Public, c => Pay(c), Writes: false),
    ];

    /// <summary>
    /// The desktop store's payment: a fresh transaction id (16 random bytes, base64url) and the store's receipt
    /// of it, signed with the receipt key only this side holds. Nothing is kept: the store's own ledger keeps
    /// the transaction, and the platform pays only once it has verified the receipt.
    /// </summary>
    private static JsonObject Pay(Call c)
    {
        OnlyThisMachine(c);
        var product = c.Body.RequiredText("product_id", 128);
        if (!c.Platform.Seed.SellsStoreProduct(product))
            throw PlatformRequestException.Refused("Unknown store product.");
        var transaction = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return new JsonObject
        {
            ["transaction_id"] = transaction,
            ["product_id"] = product,
            ["receipt"] = StoreReceipts.Create(c.Platform.Settings.ReceiptKey, transaction, product, c.Now),
        };
    }

    private static void OnlyThisMachine(Call c)
    {
        if (c.Http.Connection.RemoteIpAddress is not { } caller || !IPAddress.IsLoopback(caller))
            throw new PlatformRequestException(403, PlatformRequestException.CodeWrongProject, "Only for this machine.");
    }

    private static JsonObject Authorize(Call c, string provider)
    {
        OnlyThisMachine(c);
        var account = StandInAccount.FromId(c.Body.RequiredText("account_id", StandInAccount.MaxIdLength * 2),
                          c.Body.RequiredText("name", 256))
                      ?? throw PlatformRequestException.BadInput("Keys \"account_id\" and \"name\" must name an account.");
        var expires = c.Now + TokenLifetime;
        var token = SignInTokens.Create(c.Platform.Settings.SignInKey, provider, account.Subject, expires, account.Name, account.Email);
        var data = new JsonObject
        {
            ["token"] = token,
            ["sub"] = account.Subject,
            ["name"] = account.Name,
            ["email"] = account.Email,
            ["expires_at"] = Times.ToReply(expires),
        };
        // What the Google sign-in gives beside the id token; the platform does not check it.
        if (provider == SignInTokens.Google)
            data["auth_code"] = "local-auth-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return data;
    }
}
