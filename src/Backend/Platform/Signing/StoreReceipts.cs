using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.Platform.Signing;

/// <summary>A store receipt the platform accepted.</summary>
public sealed record StoreReceipt(string TransactionId, string ProductId);

/// <summary>
/// Receipts of the desktop store stand-in. Purpose "receipt"; payload {"transaction_id": text (1 to 128
/// characters, unique per purchase), "product_id": the store product id, "purchase_time": Unix seconds}.
/// </summary>
public static class StoreReceipts
{
    private const string Purpose = "receipt";

    public static string Create(byte[] key, string transactionId, string productId, DateTimeOffset time)
    {
        var payload = new JsonObject
        {
            ["transaction_id"] = transactionId,
            ["product_id"] = productId,
            ["purchase_time"] = time.ToUnixTimeSeconds(),
        };
        return SignedPayload.Create(key, Purpose, payload);
    }

    public static StoreReceipt? Verify(byte[] key, string? receipt)
    {
        var payload = SignedPayload.TryRead(key, Purpose, receipt);
        if (payload is null)
            return null;
        if (SeedData.TextOf(payload["transaction_id"]) is not { Length: > 0 and <= 128 } transaction)
            return null;
        if (SeedData.TextOf(payload["product_id"]) is not { Length: > 0 and <= 128 } product)
            return null;
        return new StoreReceipt(transaction, product);
    }
}
