using System.Net;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Tests.Platform;

/// <summary>The platform's purchase guarantees over real sockets: one receipt, one purchase row, one credit.</summary>
public sealed class StorePurchaseTests
{
    /// <summary>
    /// The default purchase id belongs to the default product of PayAsync, so a test that pays for
    /// another product must name its own purchase id.
    /// </summary>
    private static JsonObject VerifyBody(string receipt, string purchaseId = "coins_2") =>
        new() { ["receipt"] = receipt, ["store"] = "DesktopStore", ["purchase_id"] = purchaseId };

    /// <summary>
    /// Payment carries no player token, so a receipt belongs to nobody until a player verifies it.
    /// </summary>
    private static async Task<JsonObject> PayAsync(PlatformFixture p, string product = "trovala.coins.2") =>
        (await p.SendAsync(p.Request(HttpMethod.Post, "/standin/store/pay", body: new JsonObject { ["product_id"] = product }.ToJsonString(),
            projectHeaders: false))).Ok();

    [Fact]
    public async Task Eight_verifies_of_one_receipt_at_once_make_one_purchase_and_eight_claims_at_once_pay_it_once()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("buyer");
        var (other, _) = await p.LoginGuestAsync("someone-else");
        // Taken before any purchase, since the balance and the ledger are later compared with this
        // starting point.
        var start = p.Server.Data.GetPlayer(id)!;
        var paid = await PayAsync(p);
        var receipt = paid["receipt"]!.GetValue<string>();

        // All eight requests are started before any is awaited, so they compete for the same
        // receipt.
        var verifies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => p.PostAsync("/purchase/verify", VerifyBody(receipt), token)));

        // Ok is demanded of every reply: repeating a verify is no error, and the repeats must name
        // the same purchase as the first.
        var pendingIds = verifies.Select(v => v.Ok()["pending_id"]!.GetValue<string>()).Distinct().ToList();
        Assert.Single(pendingIds);
        Assert.Equal(1L, p.Server.Data.Read(sql => (long)sql.Scalar("SELECT COUNT(*) FROM purchases;")!));
        (await p.PostAsync("/purchase/verify", VerifyBody(receipt), other)).Refused(HttpStatusCode.OK);

        // Unlike the repeated verifies, only one of these may succeed, because success here means
        // coins were paid.
        var claims = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            p.PostAsync("/purchase/reward-purchase", new JsonObject { ["purchase_id"] = "coins_2" }, token)));

        Assert.Equal(1, claims.Count(c => c.Envelope["success"]!.GetValue<bool>()));
        // The seven losers also come back with HTTP 200; the refusal shows only in the envelope's
        // success field.
        Assert.All(claims, c => Assert.Equal(HttpStatusCode.OK, c.Status));
        var after = (await p.GetAsync("/player/get", token)).Ok();
        Assert.Equal(start.Coins + 550_000, after["coins"]!.GetValue<long>());
        // The ledger must add up to the same balance, starting coins included, so a credit written
        // to only one of the two would show here.
        Assert.Equal((start.Coins + 550_000, start.Dinero), p.Server.Data.LedgerSum(id));
        // The receipt stays used once claimed: verifying it again answers the same purchase and pays nothing.
        Assert.Equal(pendingIds[0], (await p.PostAsync("/purchase/verify", VerifyBody(receipt), token)).Ok()["pending_id"]!.GetValue<string>());
        // The claimed purchase has left the pending list, and the repeated verify did not put it
        // back.
        Assert.Empty((await p.GetAsync("/purchase/pending-purchases/get", token)).Ok()["pending_purchases"]!.AsArray());
    }

    [Fact]
    public async Task Two_platforms_on_one_database_verifying_one_receipt_side_by_side_keep_one_purchase_row()
    {
        // Two processes over one data folder: each has its own writer and connection, so only the file orders them.
        await using var a = await PlatformFixture.StartAsync();
        // Started on a's data folder, so b shares its database and receipt key: a token issued and
        // a receipt signed by a are valid at b as well.
        await using var b = await PlatformFixture.StartAsync(a.DataFolder);
        var (token, _) = await a.LoginGuestAsync("buyer");
        var receipt = (await PayAsync(a))["receipt"]!.GetValue<string>();

        // Even numbers go to a and odd ones to b, four requests each, all in flight together.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            (i % 2 == 0 ? a : b).PostAsync("/purchase/verify", VerifyBody(receipt), token)));

        // Both platforms must give the same pending id, so whichever comes later has to find the
        // row the other one wrote.
        Assert.Single(answers.Select(v => v.Ok()["pending_id"]!.GetValue<string>()).Distinct());
        Assert.Equal(1L, a.Server.Data.Read(sql => (long)sql.Scalar("SELECT COUNT(*) FROM purchases;")!));
    }

    [Fact]
    public async Task The_store_side_signs_with_a_key_made_in_the_data_folder_that_the_shipped_settings_do_not_hold()
    {
        // PlatformFixture starts on its own data folder here, and the key file is expected there
        // once the server has run.
        await using var p = await PlatformFixture.StartAsync();
        var paid = await PayAsync(p, "trovala.dinero.1");

        var keyPath = Path.Combine(p.DataFolder, StoreReceiptKeyFile.FileName);
        Assert.True(File.Exists(keyPath));
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the check for
        // owner-only access is skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
        // The file already exists, so this loads the server's key. Had it made a new one, Verify
        // would not accept the receipt below.
        var key = StoreReceiptKeyFile.LoadOrCreate(p.DataFolder);
        var receipt = StoreReceipts.Verify(key, paid["receipt"]!.GetValue<string>());
        Assert.NotNull(receipt);
        Assert.Equal(paid["transaction_id"]!.GetValue<string>(), receipt.TransactionId);
        Assert.Equal(22, receipt.TransactionId.Length);
        // The shipped server.json must not mention a receipt setting at all, which is stricter
        // than checking for the key's value.
        Assert.DoesNotContain("receipt", File.ReadAllText(Path.Combine(SeedLocator.Find(), "server.json")));
        // Kept across starts: a receipt paid before a restart still verifies after it.
        await p.RestartAsync();
        // A guest who signs in only after the restart can use the receipt, as it was not yet tied
        // to a player.
        var (token, _) = await p.LoginGuestAsync("after-restart");
        (await p.PostAsync("/purchase/verify", VerifyBody(paid["receipt"]!.GetValue<string>(), "dinero_1"), token)).Ok();
        (await p.SendAsync(p.Request(HttpMethod.Post, "/standin/store/pay", body: "{\"product_id\":\"no.such.product\"}",
            projectHeaders: false))).Refused(HttpStatusCode.OK);
    }

    [Fact]
    public async Task A_support_ticket_is_kept_whole_and_a_body_over_64_KB_is_refused()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("writer");
        var ticket = new JsonObject
        {
            ["subject"] = "Trovala\tPlayerID:" + id,
            ["requester_name"] = "Ana",
            ["requester_email"] = "ana@example.com",
            ["body"] = "Não recebi\r\n----\r\nGameName:Trovala\n",
            ["tags"] = new JsonArray("level_12"),
        };

        (await p.PostAsync("/support/ticket", ticket, token)).Ok();
        // A deep clone keeps the first ticket's body unchanged for the comparison further down.
        var big = (JsonObject)ticket.DeepClone();
        // 65 * 1024 is 66,560 characters, above the 65,536 bytes of 64 KB even before the other
        // fields are counted.
        big["body"] = new string('x', 65 * 1024);
        var refused = await p.PostAsync("/support/ticket", big, token);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, refused.Status);
        // Asks for up to five tickets and finds one, so the refused ticket left no row.
        var kept = Assert.Single(p.Server.Data.RecentSupportTickets(5));
        // The tab, the CRLF pairs, the final line feed and the non-ASCII letter must come back
        // exactly as sent, with nothing trimmed or normalised.
        Assert.Equal((id, "Trovala\tPlayerID:" + id, "Ana", "ana@example.com", "Não recebi\r\n----\r\nGameName:Trovala\n"),
            (kept.PlayerId!.Value, kept.Subject, kept.RequesterName, kept.RequesterEmail, kept.Body));
        Assert.Equal(["level_12"], kept.Tags);
    }

    [Fact]
    public async Task The_purchase_replies_carry_the_keys_the_client_reads_and_an_order_for_another_product_is_refused()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("buyer");
        var paid = await PayAsync(p);
        var receipt = paid["receipt"]!.GetValue<string>();

        (await p.PostAsync("/purchase/order/create", new JsonObject
            { ["product_id"] = "trovala.coins.1", ["purchase_id"] = "coins_2", ["store"] = "DesktopStore" }, token)).Refused(HttpStatusCode.OK);
        // The same order with the product that matches the purchase id goes through, so the
        // refusal above was down to the product alone.
        var order = (await p.PostAsync("/purchase/order/create", new JsonObject
            { ["product_id"] = "trovala.coins.2", ["purchase_id"] = "coins_2", ["store"] = "DesktopStore" }, token)).Ok();
        var verified = (await p.PostAsync("/purchase/verify", VerifyBody(receipt), token)).Ok();
        var pending = Assert.Single((await p.GetAsync("/purchase/pending-purchases/get", token)).Ok()["pending_purchases"]!.AsArray())!.AsObject();
        // A single order is listed, so the refused one was not stored. The list is read after the
        // verify, which matters for the status checked at the end.
        var listed = Assert.Single((await p.GetAsync("/purchase/order/list", token)).Ok()["orders"]!.AsArray())!.AsObject();

        // Compares the keys as a sequence, so an added, missing or reordered key fails the test.
        Assert.Equal(["order_id", "product_id", "purchase_id", "store", "status", "message", "created_at"], order.Select(kv => kv.Key));
        Assert.Equal(("trovala.coins.2", "coins_2", "DesktopStore", "created", ""), (order["product_id"]!.GetValue<string>(),
            order["purchase_id"]!.GetValue<string>(), order["store"]!.GetValue<string>(), order["status"]!.GetValue<string>(), order["message"]!.GetValue<string>()));
        // The transaction id is the one the store gave at payment, carried to this reply inside
        // the receipt.
        Assert.Equal(("coins_2", "trovala.coins.2", paid["transaction_id"]!.GetValue<string>(), "verified"),
            (verified["purchase_id"]!.GetValue<string>(), verified["product_id"]!.GetValue<string>(),
             verified["transaction_id"]!.GetValue<string>(), verified["status"]!.GetValue<string>()));
        Assert.Equal((verified["pending_id"]!.GetValue<string>(), "coins_2", "trovala.coins.2"),
            (pending["id"]!.GetValue<string>(), pending["purchase_id"]!.GetValue<string>(), pending["product_id"]!.GetValue<string>()));
        Assert.StartsWith("pur_", pending["id"]!.GetValue<string>());
        Assert.StartsWith("ord_", order["order_id"]!.GetValue<string>());
        // The order was "created" when it was made. The verify request names no order id, yet it
        // moved this order on to "verified".
        Assert.Equal("verified", listed["status"]!.GetValue<string>());
        // The change of status must leave the order's creation time alone.
        Assert.Equal(order["created_at"]!.GetValue<string>(), listed["created_at"]!.GetValue<string>());
    }
}
