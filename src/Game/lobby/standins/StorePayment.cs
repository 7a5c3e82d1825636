using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Platform;

namespace Trovala.Lobby.StandIns;

/// <summary>What the store's provider side answers for a payment: the transaction id and the signed receipt.</summary>
public sealed record StorePaymentGrant(string TransactionId, string Receipt);

/// <summary>
/// The payment side of the desktop store, served by the backend beside the platform ("/standin/store/pay"): it
/// makes the transaction id and signs the receipt with a key only the backend holds, as a real store signs its
/// receipts; the client never holds the key, so it cannot make a receipt by itself.
/// </summary>
public static class StorePayment
{
    public const string PayPath = "/standin/store/pay";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    /// <summary>Asks for a payment of the product; <paramref name="done"/> runs on the main thread with the grant, or none.</summary>
    public static void Pay(World world, DeploymentSettings? settings, string productId, Action<StorePaymentGrant?> done)
    {
        if (settings is null || settings.IsEmbeddedPlatform)
        {
            done(null);
            return;
        }
        var body = new JsonObject { ["product_id"] = productId }.ToJsonString();
        world.Web.PostText(settings.PlatformBaseUrl + PayPath, body, onComplete: r => done(Read(r)), timeout: Timeout);
    }

    private static StorePaymentGrant? Read(WebResponse response)
    {
        if (!response.IsSuccess) return null;
        try
        {
            if (JsonNode.Parse(response.Bytes) is not JsonObject reply || reply["data"] is not JsonObject data) return null;
            var tx = data["transaction_id"] is JsonValue t && t.TryGetValue<string>(out var ts) ? ts : null;
            var receipt = data["receipt"] is JsonValue r && r.TryGetValue<string>(out var rs) ? rs : null;
            return string.IsNullOrEmpty(tx) || string.IsNullOrEmpty(receipt) ? null : new StorePaymentGrant(tx, receipt);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
