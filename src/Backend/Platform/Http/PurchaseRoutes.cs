/*
 * Maps purchase requests onto the storage calls of Purchases. Handlers read the body fields first,
 * so a missing required one ends the request before a write begins, then make one read or write
 * for the session's player. Orders, pending purchases and rewards are looked up under that player
 * id, never one sent by the client.
 */
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>"/purchase/...": orders, receipt verification, pending purchases and their rewards.</summary>
internal static class PurchaseRoutes
{
    public static IEnumerable<Route> All() =>
    [
        new("POST", "/purchase/order/create", Access.Signed, c =>
        {
            var product = c.Body.RequiredText("product_id", 128);
            var purchase = c.Body.RequiredText("purchase_id", 128);
            var store = c.Body.RequiredText("store", 64);
            return c.Write(sql => Purchases.CreateOrder(sql, c.Platform.Seed, c.Session.PlayerId, product, purchase, store, c.Now));
        }),
        new("GET", "/purchase/order/list", Access.Signed, c => c.Read(sql => Purchases.ListOrders(sql, c.Session.PlayerId))),
        new("POST", "/purchase/order/update", Access.Signed, c =>
        {
            var order = c.Body.RequiredText("order_id", 128);
            var status = c.Body.RequiredText("status", 32);
            // A missing message becomes an empty text, so UpdateOrder is never handed null.
            var message = c.Body.OptionalText("message", 1024) ?? "";
            return c.Write(sql => Purchases.UpdateOrder(sql, c.Session.PlayerId, order, status, message, c.Now));
        }),
        new("GET", "/purchase/pending-purchases/get", Access.Signed,
            c => c.Read(sql => Purchases.ListPending(sql, c.Session.PlayerId))),
        new("POST", "/purchase/reward-purchase", Access.Signed, c =>
        {
            var purchase = c.Body.RequiredText("purchase_id", 128);
            // The client names only the purchase; the coins and dinero in the reply are what
            // Reward returns, and the reply is built after the write has finished.
            var (coins, dinero) = c.Write(sql => Purchases.Reward(sql, c.Session.PlayerId, purchase, c.Now));
            return RewardReply.Build(coins, dinero, "purchase_id", purchase);
        }),
        new("POST", "/purchase/verify", Access.Signed, c =>
        {
            // The receipt may be as long as Body.MaxTextLength, unlike the short ids beside it.
            var receipt = c.Body.RequiredText("receipt", Body.MaxTextLength);
            var store = c.Body.RequiredText("store", 64);
            var purchase = c.Body.RequiredText("purchase_id", 128);
            return c.Write(sql => Purchases.Verify(sql, c.Platform.Seed, c.Platform.Settings, c.Session.PlayerId,
                receipt, store, purchase, c.Now));
        }),
    ];
}
