using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// Orders, verified purchases and their rewards. A purchase pays only after its store receipt has been
/// verified and the player claims it; a receipt is used once.
/// </summary>
public static class Purchases
{
    private const string OrderColumns = "order_id, product_id, purchase_id, store, status, message, created_at";

    public static JsonObject CreateOrder(Sql sql, SeedData seed, int playerId, string productId, string purchaseId,
        string store, DateTimeOffset now)
    {
        var product = seed.FindProduct(purchaseId) ?? throw PlatformRequestException.Refused("Unknown purchase id.");
        if (product.StoreId != productId)
            throw PlatformRequestException.Refused("The product does not match the purchase id.");
        var orderId = "ord_" + PendingRewards.NewId();
        sql.Execute("""
            INSERT INTO orders (order_id, player_id, product_id, purchase_id, store, status, created_at, updated_at)
            VALUES ($id, $p, $product, $purchase, $store, 'created', $now, $now);
            """, ("$id", orderId), ("$p", playerId), ("$product", productId), ("$purchase", purchaseId),
            ("$store", store), ("$now", Times.ToDb(now)));
        return Order(sql, playerId, orderId)!;
    }

    public static JsonObject ListOrders(Sql sql, int playerId)
    {
        var orders = new JsonArray();
        foreach (var order in sql.Query($"SELECT {OrderColumns} FROM orders WHERE player_id = $p ORDER BY rowid;", MapOrder, ("$p", playerId)))
            orders.Add(order);
        return new JsonObject { ["orders"] = orders };
    }

    public static JsonObject UpdateOrder(Sql sql, int playerId, string orderId, string status, string message,
        DateTimeOffset now)
    {
        var changed = sql.Execute("""
            UPDATE orders SET status = $s, message = $m, updated_at = $now WHERE order_id = $id AND player_id = $p;
            """, ("$s", status), ("$m", message), ("$now", Times.ToDb(now)), ("$id", orderId), ("$p", playerId));
        if (changed == 0)
            throw PlatformRequestException.Refused("Unknown order.");
        return Order(sql, playerId, orderId)!;
    }

    /// <summary>
    /// Verifies a store receipt for a platform purchase id and keeps the purchase for its claim. Sending the
    /// same receipt again for the same player and purchase answers as the first time (a retry after a lost
    /// reply); any other reuse is refused.
    /// </summary>
    public static JsonObject Verify(Sql sql, SeedData seed, ServerSettings settings, int playerId, string receiptText,
        string store, string purchaseId, DateTimeOffset now)
    {
        var receipt = StoreReceipts.Verify(settings.ReceiptKey, receiptText)
                      ?? throw PlatformRequestException.Refused("The receipt is not valid.");
        var product = seed.FindProduct(purchaseId) ?? throw PlatformRequestException.Refused("Unknown purchase id.");
        if (product.StoreId != receipt.ProductId)
            throw PlatformRequestException.Refused("The receipt is for another product.");
        // A transaction whose player was deleted has no purchase row any more, only its id among the spent ones.
        if (sql.Scalar("SELECT 1 FROM spent_transactions WHERE transaction_id = $t;", ("$t", receipt.TransactionId)) is not null)
            throw PlatformRequestException.Refused("The receipt was already used.");
        // One receipt, one purchase row: the insert does nothing when the transaction is known (also when another
        // writer put it in first), and the row that holds the transaction decides the answer.
        var id = "pur_" + PendingRewards.NewId();
        var inserted = sql.Execute("""
            INSERT INTO purchases (id, player_id, transaction_id, product_id, purchase_id, store, fields, created_at)
            VALUES ($id, $p, $t, $product, $purchase, $store, $fields, $now)
            ON CONFLICT(transaction_id) DO NOTHING;
            """, ("$id", id), ("$p", playerId), ("$t", receipt.TransactionId), ("$product", product.StoreId),
            ("$purchase", purchaseId), ("$store", store), ("$fields", RewardField.ToJson(product.Reward).ToJsonString()),
            ("$now", Times.ToDb(now)));
        if (inserted == 0)
        {
            var known = sql.QueryOne("SELECT id, player_id, purchase_id FROM purchases WHERE transaction_id = $t;",
                r => new { Id = r.GetString(0), Player = r.GetInt32(1), PurchaseId = r.GetString(2) }, ("$t", receipt.TransactionId))
                ?? throw new InvalidOperationException("A purchase row clashed on its transaction and is not there.");
            if (known.Player != playerId || known.PurchaseId != purchaseId)
                throw PlatformRequestException.Refused("The receipt was already used.");
            id = known.Id;
        }
        else
        {
            sql.Execute("""
                UPDATE orders SET status = 'verified', updated_at = $now
                WHERE order_id = (SELECT order_id FROM orders WHERE player_id = $p AND purchase_id = $purchase
                                  AND status = 'created' ORDER BY rowid DESC LIMIT 1);
                """, ("$now", Times.ToDb(now)), ("$p", playerId), ("$purchase", purchaseId));
        }
        return new JsonObject
        {
            ["purchase_id"] = purchaseId,
            ["product_id"] = product.StoreId,
            ["transaction_id"] = receipt.TransactionId,
            ["status"] = "verified",
            ["pending_id"] = id,
        };
    }

    /// <summary>The "data" of "/purchase/pending-purchases/get": verified purchases not yet claimed, oldest first.</summary>
    public static JsonObject ListPending(Sql sql, int playerId)
    {
        var list = new JsonArray();
        var rows = sql.Query("""
            SELECT id, purchase_id, product_id, fields FROM purchases
            WHERE player_id = $p AND claimed_at IS NULL ORDER BY rowid;
            """, r => new JsonObject
        {
            ["id"] = r.GetString(0),
            ["purchase_id"] = r.GetString(1),
            ["product_id"] = r.GetString(2),
            ["fields"] = JsonNode.Parse(r.GetString(3)),
        }, ("$p", playerId));
        foreach (var row in rows)
            list.Add(row);
        return new JsonObject { ["pending_purchases"] = list };
    }

    /// <summary>Pays the oldest unclaimed verified purchase of <paramref name="purchaseId"/>.</summary>
    public static (long Coins, long Dinero) Reward(Sql sql, int playerId, string purchaseId, DateTimeOffset now)
    {
        var row = sql.QueryOne("""
            SELECT id, fields FROM purchases WHERE player_id = $p AND purchase_id = $purchase AND claimed_at IS NULL
            ORDER BY rowid LIMIT 1;
            """, r => new { Id = r.GetString(0), Fields = r.GetString(1) }, ("$p", playerId), ("$purchase", purchaseId));
        if (row is null)
            throw PlatformRequestException.Refused("No verified purchase waits for this purchase id.");
        // Pays only when this claim is the one that marked the row: a claim racing it finds the mark set.
        var claimed = sql.Execute("UPDATE purchases SET claimed_at = $now WHERE id = $id AND claimed_at IS NULL;",
            ("$now", Times.ToDb(now)), ("$id", row.Id));
        if (claimed != 1)
            throw PlatformRequestException.Refused("No verified purchase waits for this purchase id.");
        var (coins, dinero) = RewardField.Totals(RewardField.ReadList(JsonNode.Parse(row.Fields)));
        Players.AddBalances(sql, playerId, coins, dinero, Ledger.Purchase, row.Id, now);
        return (coins, dinero);
    }

    /// <summary>
    /// Keeps the store transaction ids of a player's purchases, and nothing else of them, before the player's rows
    /// go: a store transaction pays once for ever, also after the account that verified it is deleted.
    /// </summary>
    public static void KeepSpentTransactions(Sql sql, int playerId) =>
        sql.Execute("""
            INSERT INTO spent_transactions (transaction_id, spent_at)
            SELECT transaction_id, created_at FROM purchases WHERE player_id = $p
            ON CONFLICT(transaction_id) DO NOTHING;
            """, ("$p", playerId));

    private static JsonObject? Order(Sql sql, int playerId, string orderId) =>
        sql.QueryOne($"SELECT {OrderColumns} FROM orders WHERE order_id = $id AND player_id = $p;", MapOrder,
            ("$id", orderId), ("$p", playerId));

    private static JsonObject MapOrder(Microsoft.Data.Sqlite.SqliteDataReader r) => new()
    {
        ["order_id"] = r.GetString(0),
        ["product_id"] = r.GetString(1),
        ["purchase_id"] = r.GetString(2),
        ["store"] = r.GetString(3),
        ["status"] = r.GetString(4),
        ["message"] = r.GetString(5),
        ["created_at"] = Times.ToReply(Times.FromDb(r.GetString(6))),
    };
}
