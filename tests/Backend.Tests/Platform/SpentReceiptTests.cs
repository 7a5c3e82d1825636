using System.Net;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform;

/// <summary>A store transaction pays once for ever: deleting the account that verified it does not free its receipt.</summary>
public sealed class SpentReceiptTests
{
    private static JsonObject VerifyBody(string receipt) =>
        new() { ["receipt"] = receipt, ["store"] = "DesktopStore", ["purchase_id"] = "coins_2" };

    /// <summary>
    /// The purchase is deleted once after its reward was claimed and once while still pending. The
    /// third case adds a restart, so the refusal must come from stored data and not from memory.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task A_receipt_of_a_deleted_account_is_refused_to_the_player_who_signs_in_again_on_the_device(bool claimed, bool restart)
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, first) = await p.LoginGuestAsync("the-device");
        var paid = (await p.SendAsync(p.Request(HttpMethod.Post, "/standin/store/pay",
            body: new JsonObject { ["product_id"] = "trovala.coins.2" }.ToJsonString(), projectHeaders: false))).Ok();
        var receipt = paid["receipt"]!.GetValue<string>();
        (await p.PostAsync("/purchase/verify", VerifyBody(receipt), token)).Ok();
        if (claimed)
            (await p.PostAsync("/purchase/reward-purchase", new JsonObject { ["purchase_id"] = "coins_2" }, token)).Ok();

        (await p.PostAsync("/player/delete/confirm", new JsonObject(), token)).Ok();
        if (restart) await p.RestartAsync();
        var (again, second) = await p.LoginGuestAsync("the-device");
        // Read before the refused calls, so the comparison below shows that they paid nothing.
        var purse = p.Server.Data.GetPlayer(second)!;

        // A refusal here still travels with HTTP status 200; the helper hands back its message.
        var refused = (await p.PostAsync("/purchase/verify", VerifyBody(receipt), again)).Refused(HttpStatusCode.OK);
        (await p.PostAsync("/purchase/reward-purchase", new JsonObject { ["purchase_id"] = "coins_2" }, again)).Refused(HttpStatusCode.OK);

        // The same device gets a new player id, so the refusal cannot depend on the old player's
        // row.
        Assert.NotEqual(first, second);
        Assert.Equal("The receipt was already used.", refused);
        var player = (await p.GetAsync("/player/get", again)).Ok();
        Assert.Equal((purse.Coins, purse.Dinero), (player["coins"]!.GetValue<long>(), player["dinero"]!.GetValue<long>()));
        Assert.Equal(Ledger.Opening, Assert.Single(p.Server.Data.LedgerRows(second)).Reason);
        // Zero rows means that deletion removed the purchase and that the refused verify added
        // none.
        Assert.Equal(0L, p.Server.Data.Read(sql => (long)sql.Scalar("SELECT COUNT(*) FROM purchases;")!));
        Assert.Empty((await p.GetAsync("/purchase/pending-purchases/get", again)).Ok()["pending_purchases"]!.AsArray());
        // What stays of the deleted purchase is its transaction id and no more.
        Assert.Equal([paid["transaction_id"]!.GetValue<string>()],
            p.Server.Data.Read(sql => sql.Query("SELECT transaction_id FROM spent_transactions;", r => r.GetString(0))));
        // Pins the exact columns, so adding one that ties a transaction to a player fails here.
        Assert.Equal(["transaction_id", "spent_at"],
            p.Server.Data.Read(sql => sql.Query("SELECT name FROM pragma_table_info('spent_transactions');", r => r.GetString(0))));
    }

    [Fact]
    public async Task Another_players_receipt_still_verifies_after_an_account_with_purchases_is_deleted()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (gone, _) = await p.LoginGuestAsync("gone");
        var (kept, _) = await p.LoginGuestAsync("kept");
        // Each call pays anew, so the two players hold different receipts.
        async Task<string> Pay() => (await p.SendAsync(p.Request(HttpMethod.Post, "/standin/store/pay",
            body: new JsonObject { ["product_id"] = "trovala.coins.2" }.ToJsonString(), projectHeaders: false))).Ok()["receipt"]!.GetValue<string>();
        (await p.PostAsync("/purchase/verify", VerifyBody(await Pay()), gone)).Ok();
        // Paid before the deletion but verified after it, so a deletion that marked too many
        // transactions as spent would show.
        var keptReceipt = await Pay();

        (await p.PostAsync("/player/delete/confirm", new JsonObject(), gone)).Ok();

        (await p.PostAsync("/purchase/verify", VerifyBody(keptReceipt), kept)).Ok();
        (await p.PostAsync("/purchase/reward-purchase", new JsonObject { ["purchase_id"] = "coins_2" }, kept)).Ok();
    }
}
