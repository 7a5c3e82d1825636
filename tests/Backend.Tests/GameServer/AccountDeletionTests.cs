/*
 * Checks over HTTP and a game server connection what remains of a player once the deletion is
 * confirmed. Both tests start a RoundRig, join by device name and let LeaveRowsEverywhere fill the
 * player's tables, partly through requests and partly through direct SQL. The first keeps a second
 * player beside the deleted one, so that deleting too little and deleting too much both show, and
 * then tries the old token. The second signs in again with the same device and Facebook account
 * and expects new players. The rows must exist before the deletion, since a count of zero
 * afterwards would otherwise prove nothing.
 */
using System.Net;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Signing;
using Trovala.Backend.Platform.Storage;
using Trovala.Backend.Tests.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>Deleting an account over the platform's path removes every row of the player, the game server's included.</summary>
public sealed class AccountDeletionTests
{
    /// <summary>
    /// The players table is keyed by "id", the others by "player_id". The table name is put into
    /// the SQL text because a parameter can stand only for a value, so callers pass names from the
    /// schema or from constants.
    /// </summary>
    private static long RowsOf(RoundRig rig, string table, int playerId) =>
        rig.Data.Read(sql => (long)sql.Scalar($"SELECT COUNT(*) FROM {table} WHERE {(table == "players" ? "id" : "player_id")} = $p;",
            ("$p", playerId))!);

    /// <summary>
    /// Needs a player who has joined, as the requests go out with its token. The steps build on
    /// each other: the round comes first because later inserts refer to it.
    /// </summary>
    private static async Task LeaveRowsEverywhere(RoundRig rig, Player player)
    {
        var p = rig.Platform;
        player.Spin();
        player.RoundOver();
        // The account name is made from the player's id, so two players link different accounts
        // and a test can build a token for the same account again. The expiry counts from the
        // platform's own clock, not from the system time.
        var facebook = SignInTokens.Create(LoginTests.SignInKey(p), SignInTokens.Facebook, "fb-" + player.Id, p.Clock.GetUtcNow().AddHours(1));
        (await p.PostAsync("/player/facebook-link", LoginTests.SignInBody(SignInTokens.Facebook, facebook), player.Token)).Ok();
        (await p.PostAsync("/event/log", new JsonObject { ["name"] = "probe", ["data"] = "{}" }, player.Token)).Ok();
        (await p.PostAsync("/support/ticket", new JsonObject
        {
            ["subject"] = "Trovala", ["requester_email"] = "a@example.test", ["body"] = "oi", ["tags"] = new JsonArray("level_1"),
        }, player.Token)).Ok();
        (await p.PostAsync("/purchase/order/create", new JsonObject
        {
            ["product_id"] = "trovala.coins.2", ["purchase_id"] = "coins_2", ["store"] = "DesktopStore",
        }, player.Token)).Ok();
        // The answer holds the receipt that the verify request hands in, so the order is created,
        // then paid, then verified.
        var paid = (await p.SendAsync(p.Request(HttpMethod.Post, "/standin/store/pay",
            body: new JsonObject { ["product_id"] = "trovala.coins.2" }.ToJsonString(), projectHeaders: false))).Ok();
        (await p.PostAsync("/purchase/verify", new JsonObject
        {
            ["receipt"] = paid["receipt"]!.GetValue<string>(), ["store"] = "DesktopStore", ["purchase_id"] = "coins_2",
        }, player.Token)).Ok();
        (await p.GetAsync("/ext/bonus/collect/get?&collect_id=collect_daily_day1", player.Token)).Ok();
        rig.Data.AddMissionProgress(player.Id, 1, 1);
        // The families' and the tournaments' rows come from rounds of other machines and from a tournament's end;
        // here they are written as those do, one of each.
        var round = rig.Data.Read(sql => (long)sql.Scalar("SELECT MAX(id) FROM rounds WHERE player_id = $p;", ("$p", player.Id))!);
        // Both players get rows for the same pool and start time, so a deletion that went by
        // tournament instead of by player would take the other player's rows and be noticed. The
        // points' source is made from the player's own round: round 7 gives 'round:7'.
        rig.Data.Write(sql => sql.Execute("""
            INSERT INTO free_spins (player_id, game_id, left, bet, bet_index) VALUES ($p, 41, 3, 200, 0);
            INSERT INTO letters (player_id, game_id, bet, count) VALUES ($p, 12, 200, 2);
            INSERT INTO plate_games (player_id, game_id, round_id, bet, seed, state) VALUES ($p, 3, $r, 200, 1, '{}');
            INSERT INTO tournament_entrants (pool_id, start_utc, player_id, joined_at) VALUES (1, '2026-03-10T12:00:00Z', $p, '2026-03-10T12:00:00Z');
            INSERT INTO tournament_points (pool_id, start_utc, source, player_id, points, created_at)
                VALUES (1, '2026-03-10T12:00:00Z', 'round:' || $r, $p, 10, '2026-03-10T12:00:00Z');
            INSERT INTO tournament_results (pool_id, start_utc, player_id, rank, points, prize) VALUES (1, '2026-03-10T12:00:00Z', $p, 1, 10, 0);
            """, ("$p", player.Id), ("$r", round)));
    }

    [Fact]
    public async Task Every_table_loses_the_players_rows_and_only_its_rows_and_the_old_token_is_refused_everywhere()
    {
        await using var rig = await RoundRig.StartAsync();
        using var gone = await rig.JoinAsync("device-gone");
        using var kept = await rig.JoinAsync("device-kept");
        // A table added later with a player column, named by neither the platform nor the game server.
        rig.Data.Write(sql => sql.Execute("""
            CREATE TABLE later_rows (player_id INTEGER NOT NULL REFERENCES players(id), note TEXT NOT NULL);
            INSERT INTO later_rows (player_id, note) VALUES ($a, 'gone'), ($b, 'kept');
            """, ("$a", gone.Id), ("$b", kept.Id)));
        await LeaveRowsEverywhere(rig, gone);
        await LeaveRowsEverywhere(rig, kept);
        // Feature rows hang on a round, not on a player: only the game server's own step can find them.
        rig.Data.Write(sql => sql.Execute("""
            CREATE TABLE IF NOT EXISTS feature_rounds (round_id INTEGER PRIMARY KEY REFERENCES rounds(id), state TEXT NOT NULL);
            INSERT INTO feature_rounds (round_id, state) SELECT id, '{}' FROM rounds;
            """));
        // Finds feature rows through the rounds table, so it answers 0 once a player's rounds are
        // gone, even if feature rows were left behind.
        long FeatureRowsOf(int playerId) => rig.Data.Read(sql => (long)sql.Scalar(
            "SELECT COUNT(*) FROM feature_rounds WHERE round_id IN (SELECT id FROM rounds WHERE player_id = $p);", ("$p", playerId))!);
        // The round ids are collected before the deletion, because afterwards nothing links them
        // to the player; the check after it looks for feature rows by these ids.
        var goneRounds = rig.Data.Read(sql => sql.Query("SELECT id FROM rounds WHERE player_id = $p;", r => r.GetInt64(0), ("$p", gone.Id)));
        Assert.True(FeatureRowsOf(gone.Id) > 0);
        // Every table of the file that holds a player's rows holds some of both players: none can drop out unseen.
        var tables = rig.Data.Read(PlayerErasure.TablesWithPlayerColumn);
        // The first argument is the larger set: the search has to find at least the platform's
        // tables and later_rows. It may find more, and the loops below cover those as well.
        Assert.Subset(tables.ToHashSet(), PlayerErasure.PlatformTables.Append("later_rows").ToHashSet());
        // A new table with a player column fails here until LeaveRowsEverywhere writes a row to
        // it.
        foreach (var table in tables)
            Assert.True(RowsOf(rig, table, gone.Id) > 0 && RowsOf(rig, table, kept.Id) > 0, table + " has no row of each player to delete or keep");

        var deleted = (await rig.Platform.PostAsync("/player/delete/confirm", new JsonObject(), gone.Token)).Ok();

        Assert.Equal($"{{\"player_id\":{gone.Id},\"deleted\":true}}", deleted.ToJsonString());
        // The players table is added by name because its rows are found by "id" and not by a
        // player column.
        foreach (var table in tables.Append("players"))
        {
            Assert.True(RowsOf(rig, table, gone.Id) == 0, table + " still holds the player");
            Assert.True(RowsOf(rig, table, kept.Id) > 0, table + " lost the other player's rows");
        }
        // The purse must still equal the ledger's sum; losing a ledger row with an amount would
        // break that.
        Assert.Equal(kept.Reconciled(), rig.Data.LedgerSum(kept.Id));
        foreach (var round in goneRounds)
            Assert.Equal(0L, rig.Data.Read(sql => (long)sql.Scalar("SELECT COUNT(*) FROM feature_rounds WHERE round_id = $r;", ("$r", round))!));
        Assert.True(FeatureRowsOf(kept.Id) > 0, "feature_rounds lost the other player's rows");

        (await rig.Platform.GetAsync("/player/get", gone.Token)).Refused(HttpStatusCode.Unauthorized);
        (await rig.Platform.PostAsync("/player/delete/confirm", new JsonObject(), gone.Token)).Refused(HttpStatusCode.Unauthorized);
        // This player's connection was logged in before the deletion, so an open session is
        // covered here and a fresh login below.
        var spin = gone.Spin();
        Assert.Equal(StandIn.ErrorReply, spin.Command);
        Assert.Equal(StandIn.TokenRefused, spin.Params!.GetText("mensagem"));
        using var again = new RoundClient(rig.Server.Port);
        again.Gs.Login(gone.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "", "Zona" + rig.GameId);
        var login = again.Next();
        Assert.Equal((GsEventKind.LoginError, StandIn.UnknownUser), (login.Kind, login.ErrorMessage));
    }

    [Fact]
    public async Task The_device_and_the_linked_account_sign_in_as_new_players_with_the_new_player_purse()
    {
        await using var rig = await RoundRig.StartAsync();
        using var gone = await rig.JoinAsync("device-gone");
        await LeaveRowsEverywhere(rig, gone);
        (await rig.Platform.PostAsync("/player/delete/confirm", new JsonObject(), gone.Token)).Ok();

        var (_, guest) = await rig.Platform.LoginGuestAsync("device-gone");
        // The same account that was linked to the deleted player: had the link survived, this
        // sign-in would find a player instead of answering "sign_up".
        var facebook = SignInTokens.Create(LoginTests.SignInKey(rig.Platform), SignInTokens.Facebook, "fb-" + gone.Id,
            rig.Platform.Clock.GetUtcNow().AddHours(1));
        var linked = (await rig.Platform.PostAsync("/login/facebook", LoginTests.SignInBody(SignInTokens.Facebook, facebook))).Ok();

        Assert.True(guest > gone.Id, "a deleted player's id is never given out again");
        Assert.NotEqual(guest, linked["player_id"]!.GetValue<int>());
        Assert.Equal("sign_up", linked["type"]!.GetValue<string>());
        var fresh = rig.Data.GetPlayer(guest)!;
        // The purse has to come from the new player's own ledger, and the single row asserted next
        // leaves no room for bookings carried over from the deleted one.
        Assert.Equal(rig.Data.LedgerSum(guest), (fresh.Coins, fresh.Dinero));
        Assert.Single(rig.Data.LedgerRows(guest));
        Assert.Empty(rig.Data.Read(sql => sql.Query("SELECT id FROM pending_rewards WHERE player_id = $p;", r => r.GetString(0), ("$p", guest))));
    }
}
