/*
 * Moves a player's coins and dinero and checks that the ledger rows explain the stored balance.
 * The tests drive a running platform in two ways: over HTTP, and directly through Server.Data,
 * which reads and writes the same store. One test rewinds the database to version 1 and restarts
 * to see the upgrade; the other mixes payments, a claim and a refused withdrawal, then compares
 * balance and row sum.
 */
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform;

/// <summary>Every change of coins or dinero, the platform's own included, writes its ledger row in the same transaction.</summary>
public sealed class LedgerTests
{
    [Fact]
    public async Task A_file_from_before_the_ledger_gives_each_player_an_opening_row_of_what_they_hold()
    {
        await using var platform = await PlatformFixture.StartAsync();
        var (_, id) = await platform.LoginGuestAsync("device-old");
        platform.Server.Data.Write(sql =>
        {
            // With the ledger emptied and the version set back to 1, the next start takes the file
            // for an older one. No row explains 1234 and 7, so the opening row can only have read
            // them from the player.
            sql.Execute("DELETE FROM ledger;");
            sql.Execute("UPDATE schema_version SET version = 1;");
            sql.Execute("UPDATE players SET coins = 1234, dinero = 7 WHERE id = $id;", ("$id", id));
            return 0;
        });

        await platform.RestartAsync();

        var row = Assert.Single(platform.Server.Data.LedgerRows(id));
        Assert.Equal((1234L, 7L, Ledger.Opening), (row.Coins, row.Dinero, row.Reason));
        Assert.Equal(2L, platform.Server.Data.Read(sql => (long)sql.Scalar("SELECT version FROM schema_version;")!));
        // The version is now 2, so this start must not add a second opening row.
        await platform.RestartAsync();
        Assert.Single(platform.Server.Data.LedgerRows(id));
    }

    [Fact]
    public async Task The_platform_s_own_payments_and_a_refused_change_keep_the_balance_the_sum_of_its_rows()
    {
        await using var platform = await PlatformFixture.StartAsync();
        var (token, id) = await platform.LoginGuestAsync("device-pay");
        var data = platform.Server.Data;
        Assert.Equal(Ledger.Opening, Assert.Single(data.LedgerRows(id)).Reason);

        data.AddXp(id, 5_000);
        var pending = (await platform.GetAsync("/ext/generic/pending-rewards/get", token)).Ok()["pending_rewards"]!.AsArray();
        var ids = new JsonArray([.. pending.Select(p => JsonValue.Create(p!["id"]!.GetValue<string>()))]);
        (await platform.PostAsync("/ext/generic/rewarded", new JsonObject { ["ids"] = ids }, token)).Ok();
        data.AddBalances(id, -100, 0);
        // The overdraw has to fail as a whole: a row without its balance change, or the reverse,
        // would break the sum compared below.
        Assert.ThrowsAny<Exception>(() => data.AddBalances(id, -10_000_000, 0));

        var player = data.GetPlayer(id)!;
        Assert.Equal((player.Coins, player.Dinero), data.LedgerSum(id));
        Assert.Contains(data.LedgerRows(id), r => r.Reason == Ledger.Reward);
        Assert.Contains(data.LedgerRows(id), r => r.Reason == Ledger.Adjustment && r.Coins == -100);
    }
}
