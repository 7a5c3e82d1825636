/*
 * Follows tournament entrants from joining through points and ranking to paid prizes, with
 * everything stored in the platform's database. Some tests play real rounds through RoundRig,
 * others call the server's entries and pushes directly, and the settlement and opt-in tests build
 * their own pool, arena and entries with no game server at all. Time moves only when a test sets
 * the fixture's clock, and that clock decides whether a round is running. A tournament round is
 * named by its pool id and its UTC start, here nearly always 20:00.
 */
using Trovala.Backend.GameServer;
using Trovala.Backend.GameServer.Tournament;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Tests.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Rules.Tournament;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>
/// Tournament rows in the platform's database: points from real settled rounds, a stand-in restart, settlement
/// and opt-in payments. The fixture's clock starts on a Tuesday at noon; the seed's pool 101 (machines 1, 3 and
/// 5, levels 10 to 60) runs rounds at 20:00, 20:15, 20:30 and 20:45 UTC every day, ten minutes each.
/// </summary>
public sealed class TournamentStorageTests
{
    /// <summary>
    /// Times are on the day the fixture's clock starts and in UTC, like the pool's slots.
    /// </summary>
    private static DateTimeOffset At(int hour, int minute, int second = 0) =>
        new(PlatformFixture.Start.UtcDateTime.Date.AddHours(hour).AddMinutes(minute).AddSeconds(second), TimeSpan.Zero);

    /// <summary>
    /// The start time that, with a pool id, picks out the round in Ranking, RoundOf and Entrants.
    /// </summary>
    private static DateTime EightPm => At(20, 0).UtcDateTime;

    /// <summary>
    /// Adds experience in steps until the level is at least the one asked for. It can overshoot,
    /// and does nothing when the player is already there.
    /// </summary>
    private static void RaiseLevel(PlatformData data, int player, int level)
    {
        while (data.GetPlayer(player)!.Level < level) data.AddXp(player, 100_000);
    }

    /// <summary>The next push of <paramref name="command"/>, keeping every push on the way.</summary>
    private static GsEvent NextPush(RoundClient client, string command)
    {
        // The push that was looked for is kept in Pushes too, and a notification of any other kind
        // fails the test, so a lost connection does not pass unseen.
        while (true)
        {
            var e = client.Next();
            Assert.Equal(GsEventKind.ExtensionResponse, e.Kind);
            client.Pushes.Add(e);
            if (e.Command == command) return e;
        }
    }

    [Fact]
    public async Task A_joined_player_s_settled_round_earns_its_bet_times_its_step_s_rate_once_and_only_while_it_runs()
    {
        await using var rig = await RoundRig.StartAsync(gameId: 1);
        // One minute into the round that runs from 20:00 to 20:10.
        rig.Platform.Clock.Set(At(20, 1));
        using var player = await rig.JoinAsync("tournament-points");
        // The pool admits players from level 10, so the level must be raised before the join
        // request.
        RaiseLevel(rig.Data, player.Id, 10);
        var join = player.Client.Request(TournamentEntries.JoinCommand, new GsObject().PutInt("tourId", 101));
        Assert.True(join.Params!.GetBool("result"));

        // The second step's bet, though the client names index 0: the rate follows the bet (1.25 for step 1).
        var bet = rig.Table.Bets[1];
        Assert.Equal("jogada", player.Spin(bet: bet, betIndex: 0).Command);
        var over = player.RoundOver();
        Assert.Equal("jogadafinalizada", over.Command);
        // The threshold push has not arrived by the time the round-over reply is read, so players
        // get their result first and the tournament news after it.
        Assert.DoesNotContain(player.Client.Pushes, e => e.Command == TournamentPushes.Threshold);
        var threshold = NextPush(player.Client, TournamentPushes.Threshold).Params!;
        // On machine 1 the second step is 200, so the player stands at 200 * 1.25 = 250 points,
        // past the threshold of 100. The key is spelled as it is on the wire.
        Assert.Equal((bet * 1.25, 100d), (threshold.GetDouble("currentTreshold"), threshold.GetDouble("threshold")));
        Assert.Equal([(player.Id, bet * 1.25)], rig.Server.Entries.Ranking(101, EightPm));

        // A repeated round-over resends the stored reply and earns nothing more.
        Assert.Equal("jogadafinalizada", player.RoundOver().Command);
        Assert.Equal([(player.Id, bet * 1.25)], rig.Server.Entries.Ranking(101, EightPm));

        // A round settled after the tournament's end is too late for it.
        Assert.Equal("jogada", player.Spin(bet: bet).Command);
        // One second past the end. The spin was made in time, but points go by when the round is
        // settled, so the ranking stays as it was.
        rig.Platform.Clock.Set(At(20, 10, 1));
        Assert.Equal("jogadafinalizada", player.RoundOver().Command);
        Assert.Equal([(player.Id, bet * 1.25)], rig.Server.Entries.Ranking(101, EightPm));
        player.Reconciled();
    }

    [Fact]
    public async Task A_player_who_has_not_joined_and_a_machine_outside_the_pool_earn_nothing()
    {
        // Machine 7 is not among the pool's machines, while the time and the player's level both
        // fit.
        await using var rig = await RoundRig.StartAsync(gameId: 7);
        rig.Platform.Clock.Set(At(20, 1));
        using var player = await rig.JoinAsync("tournament-outside");
        RaiseLevel(rig.Data, player.Id, 10);
        Assert.True(rig.Server.Entries.Answer(player.Id, TournamentEntries.JoinCommand, new GsObject().PutInt("tourId", 101)).Reply.GetBool("result"));
        Assert.Equal("jogada", player.Spin().Command);
        Assert.Equal("jogadafinalizada", player.RoundOver().Command);
        // Here the machine is in the pool and the time is right; only the entry is missing.
        rig.Server.Pushes.AddPoints(player.Id + 1, 1, 200, 0, gameRoundId: 1);   // a player who never joined

        // The entrant is listed with zero points, and the player who never joined has no row.
        Assert.Equal([(player.Id, 0d)], rig.Server.Entries.Ranking(101, EightPm));
    }

    [Fact]
    public async Task Entrants_points_and_pushes_outlive_a_restart_and_an_ended_round_is_paid_once()
    {
        // The platform is started on its own, not through a rig, because it has to outlive the
        // first game server.
        await using var platform = await PlatformFixture.StartAsync();
        var data = platform.Server.Data;
        platform.Clock.Set(At(20, 1));
        var (_, id) = await platform.LoginGuestAsync("tournament-restart");
        RaiseLevel(data, id, 10);
        var first = await StandIn.StartAsync(new GameServerOptions { Platform = data, Port = 0 });
        first.Pushes.Tick();
        Assert.True(first.Entries.Answer(id, TournamentEntries.JoinCommand, new GsObject().PutInt("tourId", 101)).Reply.GetBool("result"));
        // The lowest step has rate 1, so a bet of 200 earns 200 points. The game round's id is
        // what keeps the second call from counting.
        first.Pushes.AddPoints(id, 1, 200, 0, gameRoundId: 42);
        first.Pushes.AddPoints(id, 1, 200, 0, gameRoundId: 42);   // the same game round again
        await first.StopAsync();

        // Started on the same data after the first has stopped, so whatever it knows of the
        // tournament comes from the database.
        await using var second = await StandIn.StartAsync(new GameServerOptions { Platform = data, Port = 0 });
        Assert.Equal([(id, 200d)], second.Entries.Ranking(101, EightPm));
        Assert.Empty(second.Pushes.Tick());   // the start went out before the restart
        Assert.True(second.Entries.Answer(id, TournamentEntries.JoinCommand, new GsObject().PutInt("tourId", 101)).Reply.GetBool("alreadyJoined"));

        // The end itself no longer belongs to the round: at exactly 20:10 the tick settles it.
        platform.Clock.Set(At(20, 10));
        second.Pushes.Tick();
        var round = second.Arena.RoundOf(101, EightPm)!.Value;
        var result = Assert.Single(second.Entries.Results(round));
        Assert.Equal((id, 1, 200d, 250_000L), (result.Player, result.Rank, result.Points, result.Prize));
        // Settling again gives back the stored result. The count below then shows that the tick
        // and this call together left one reward row.
        Assert.Equal(result, Assert.Single(second.Entries.Settle(round)));
        var prizes = data.Read(sql => sql.Scalar("SELECT COUNT(*) FROM pending_rewards WHERE player_id = $p AND type = 'TournamentRoundPending';", ("$p", id)));
        Assert.Equal(1L, prizes);
    }

    [Fact]
    public async Task Settlement_pays_each_prize_rank_with_enough_points_its_part_and_later_points_change_nothing()
    {
        await using var platform = await PlatformFixture.StartAsync();
        var data = platform.Server.Data;
        platform.Clock.Set(At(20, 1));
        var pool = new TournamentPool(7, 70, [1], 1, 99, DateTime.MinValue, DateTime.MaxValue, 600, 500_000, 1, 0, "icon", "Five", true);
        // The slot is tied to the pool by 70, and its weekday counts from 1 for Sunday:
        // DayOfWeek.Tuesday is 2, so 3 is sent. That is the day on which the fixture's clock
        // starts.
        var arena = new TournamentArena(platform.Clock, [pool], [new TournamentSlot(70, (int)DayOfWeek.Tuesday + 1, TimeSpan.FromHours(20))]);
        var entries = new TournamentEntries(arena, data, TournamentConfig.Load(data.Seed.Folder));
        var round = arena.RoundOf(7, EightPm)!.Value;
        // Five players: the seed's distribution for 1 to 10 players pays three ranks 50/30/20 from 100 points.
        double[] points = [500, 100, 50, 40, 0];
        var players = new int[points.Length];
        // Players join in falling order of points, so the array doubles as the expected ranking.
        // The last one joins without scoring and must still be ranked.
        for (var i = 0; i < points.Length; i++)
        {
            (_, players[i]) = await platform.LoginGuestAsync("tournament-rank-" + i);
            Assert.True(entries.Answer(players[i], TournamentEntries.JoinCommand, new GsObject().PutInt("tourId", 7)).Reply.GetBool("result"));
            if (points[i] > 0) entries.AddPoints(round, players[i], points[i], "round:" + i);
        }

        var results = entries.Settle(round);

        // Of 500 000 the first gets 50 percent and the second 30 percent, as exactly 100 points
        // are enough. The third has 50, so the remaining 20 percent goes to nobody.
        Assert.Equal([(1, 250_000L), (2, 150_000L), (3, 0L), (4, 0L), (5, 0L)], results.Select(r => (r.Rank, r.Prize)));
        Assert.Equal(players, results.Select(r => r.Player));
        Assert.All(results.Skip(2), r => Assert.Equal("", r.PendingRoundId));
        // A paid rank's result carries the id of its pending reward, and that row records the
        // rank.
        var second = data.Read(sql => sql.Scalar("SELECT extra_info FROM pending_rewards WHERE id = $id;", ("$id", results[1].PendingRoundId)));
        Assert.Equal("""{"rank":2}""", second);
        // A thousand points would have put the third player first. After settlement AddPoints
        // returns null, and the stored results stay the same.
        Assert.Null(entries.AddPoints(round, players[2], 1000, "round:late"));
        Assert.Equal(results, entries.Settle(round));
    }

    /// <summary>
    /// Prices are tried in either currency and in both, up to exactly what the guest holds and one
    /// above it.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, true)]
    [InlineData(0, 5, true)]
    [InlineData(1000, 5, true)]
    [InlineData(250_000, 20, true)]   // all the player holds
    [InlineData(250_001, 0, false)]
    [InlineData(1000, 21, false)]   // the coins would do: nothing is taken unless both are there
    public async Task An_opt_in_join_pays_its_price_once_with_its_ledger_row_or_moves_nothing(int coins, int dinero, bool accepted)
    {
        await using var platform = await PlatformFixture.StartAsync();
        var data = platform.Server.Data;
        platform.Clock.Set(At(20, 1));
        var (_, id) = await platform.LoginGuestAsync("tournament-opt-in");   // 250 000 coins, 20 dinero
        var pool = new TournamentPool(7, 70, [1], 1, 99, DateTime.MinValue, DateTime.MaxValue, 600, 1000, 1, 0, "icon", "Paid", true)
        {
            IsOptIn = true, OptInCoins = coins, OptInDinero = dinero,
        };
        var arena = new TournamentArena(platform.Clock, [pool], [new TournamentSlot(70, (int)DayOfWeek.Tuesday + 1, TimeSpan.FromHours(20))]);
        var entries = new TournamentEntries(arena, data, TournamentConfig.Load(data.Seed.Folder));
        var before = data.GetPlayer(id)!;
        // The player may already have ledger rows, so only those past this count are taken as the
        // join's own.
        var rows = data.LedgerRows(id).Count;

        // The second attempt gets the same answer as the first. For an accepted player the balance
        // must show the price taken once, not twice.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var reply = entries.Answer(id, TournamentEntries.JoinCommand, new GsObject().PutInt("tourId", 7)).Reply;
            Assert.Equal(accepted, reply.GetBool("result"));
            if (accepted)
            {
                Assert.Equal((true, coins, dinero), (reply.GetBool("is_opt_in"), reply.GetInt("opt_in_price_coins"), reply.GetInt("opt_in_price_dinero")));
                Assert.Equal((before.Coins - coins, before.Dinero - dinero), ((long)reply.GetDouble("creditos"), reply.GetLong("hard_currency")));
            }
            else Assert.Equal(TournamentEntries.NoBalance, reply.GetText("message"));
        }

        var after = data.GetPlayer(id)!;
        // With 250 000 coins and 20 dinero asked, both balances end at zero; with 21 dinero asked,
        // the coins stay untouched too.
        Assert.Equal(accepted ? (before.Coins - coins, before.Dinero - dinero) : (before.Coins, before.Dinero), (after.Coins, after.Dinero));
        // The ledger's sums must equal the balances whether the join was paid or refused.
        Assert.Equal((after.Coins, after.Dinero), data.LedgerSum(id));
        var added = data.LedgerRows(id).Skip(rows).ToList();
        if (accepted)
        {
            var row = Assert.Single(added);
            // Both currencies share one row with negative amounts, and a currency that costs
            // nothing is entered as 0.
            Assert.Equal(("tournament_opt_in", (long)-coins, (long)-dinero), (row.Reason, row.Coins, row.Dinero));
            Assert.StartsWith("tournament:7:", row.Reference, StringComparison.Ordinal);
        }
        else Assert.Empty(added);
        Assert.Equal(accepted ? [id] : [], entries.Entrants(7, EightPm));
    }

    [Fact]
    public async Task A_pool_that_is_not_opt_in_is_free_whatever_prices_it_names()
    {
        await using var platform = await PlatformFixture.StartAsync();
        var data = platform.Server.Data;
        platform.Clock.Set(At(20, 1));
        var (_, id) = await platform.LoginGuestAsync("tournament-free");
        // IsOptIn is left unset, so the two prices are ignored: the reply names them as 0 and the
        // balance does not move.
        var pool = new TournamentPool(7, 70, [1], 1, 99, DateTime.MinValue, DateTime.MaxValue, 600, 1000, 1, 0, "icon", "Free", true)
        {
            OptInCoins = 1000, OptInDinero = 5,
        };
        var arena = new TournamentArena(platform.Clock, [pool], [new TournamentSlot(70, (int)DayOfWeek.Tuesday + 1, TimeSpan.FromHours(20))]);
        var entries = new TournamentEntries(arena, data, TournamentConfig.Load(data.Seed.Folder));
        var before = data.GetPlayer(id)!;

        var reply = entries.Answer(id, TournamentEntries.JoinCommand, new GsObject().PutInt("tourId", 7)).Reply;

        Assert.Equal((true, false, 0, 0), (reply.GetBool("result"), reply.GetBool("is_opt_in"), reply.GetInt("opt_in_price_coins"), reply.GetInt("opt_in_price_dinero")));
        Assert.Equal((before.Coins, before.Dinero), (data.GetPlayer(id)!.Coins, data.GetPlayer(id)!.Dinero));
    }

    /// <summary>
    /// Each rank's part is rounded down by itself: 7 split 50/30/20 gives 3.5, 2.1 and 1.4, so 3, 2
    /// and 1, with one left unpaid.
    /// </summary>
    [Theory]
    [InlineData(100_000, 3, new long[] { 50_000, 30_000, 20_000 })]
    [InlineData(7, 3, new long[] { 3, 2, 1 })]   // rounded down: never more than the prize
    [InlineData(1000, 4, new long[] { 250, 250, 250, 250 })]   // no split for four ranks: equal parts
    [InlineData(1000, 0, new long[0])]
    [InlineData(0, 3, new long[] { 0, 0, 0 })]
    public void The_seed_s_prize_split_parts_a_round_s_prize_over_its_ranks(long prize, int ranks, long[] expected) =>
        Assert.Equal(expected, TournamentConfig.Load(SeedLocator.Find()).PrizesOf(prize, ranks));

    /// <summary>
    /// Each text breaks one rule: a period of zero, three ranks with two shares, shares that add up
    /// to zero, a demo without its duration, and an array at the top. The error must name the
    /// culprit.
    /// </summary>
    [Theory]
    [InlineData("""{"announce_lead_seconds": 300, "update_period_seconds": 0}""", "update_period_seconds")]
    [InlineData("""{"announce_lead_seconds": 300, "update_period_seconds": 10, "prize_split": [{"ranks": 3, "shares": [50, 50]}]}""", "prize_split")]
    [InlineData("""{"announce_lead_seconds": 300, "update_period_seconds": 10, "prize_split": [{"ranks": 2, "shares": [0, 0]}]}""", "prize_split")]
    [InlineData("""{"announce_lead_seconds": 300, "update_period_seconds": 10, "demo": {"id": 9, "machine_id_array": [1]}}""", "round_duration")]
    [InlineData("""[]""", "not a JSON object")]
    public void A_broken_tournaments_file_stops_the_start_with_what_is_wrong(string json, string named)
    {
        // The folder holds nothing but this file, so the error can only come from its contents.
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, TournamentConfig.FileName), json);
        var error = Assert.Throws<PlatformSeedException>(() => TournamentConfig.Load(folder.Path));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }
}
