/*
 * Checks how weekly slots and pool settings expand into dated tournament rounds, and how both are
 * read from JSON. A slot gives the weekday and time at which a block starts; a pool linked to it
 * by round number supplies the round count, duration, pause and valid dates. RoundsBetween lists
 * the starts within a window, and RunningOrUpcoming adds the round under way at a given moment.
 * Most tests share one Sunday slot at 20:00 and vary the pool.
 */
using Trovala.Rules.Tournament;

namespace Trovala.Rules.Tests;

public sealed class TournamentScheduleTests
{
    // 2026-05-03 is a Sunday (start_day 1).
    private static readonly DateTime Sunday = new(2026, 5, 3, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The defaults describe three rounds of 600 seconds with 300 idle seconds between them, and
    /// leaving out the dates puts no limit on the pool.
    /// </summary>
    private static TournamentPool Pool(int id = 101, int round = 1, int interval = 3, int duration = 600, int idle = 300,
        bool apply = true, DateTime? start = null, DateTime? end = null) =>
        new(id, round, [1, 3, 5], 10, 60, start ?? DateTime.MinValue, end ?? DateTime.MaxValue, duration, 500, interval, idle, "icon", "name", apply);

    private static readonly TournamentSlot[] SundayEight = [new(1, 1, TimeSpan.FromHours(20))];

    private static string[] Starts(IEnumerable<TournamentRound> rounds) => [.. rounds.Select(r => $"{r.Pool.Id}@{r.StartUtc:MM-dd HH:mm}")];

    [Fact]
    public void A_block_spaces_its_rounds_by_duration_plus_idle_and_a_later_window_keeps_only_later_starts()
    {
        var all = TournamentSchedule.RoundsBetween([Pool()], SundayEight, Sunday, Sunday.AddDays(1));
        // Starts lie 600 + 300 = 900 seconds apart, which is 15 minutes.
        Assert.Equal(["101@05-03 20:00", "101@05-03 20:15", "101@05-03 20:30"], Starts(all));

        // The window opens at 20:10, so the 20:00 start is gone, and it reaches past the next
        // Sunday, which adds a full second block.
        var from2010 = TournamentSchedule.RoundsBetween([Pool()], SundayEight, Sunday.AddHours(20).AddMinutes(10), Sunday.AddDays(8));
        Assert.Equal(["101@05-03 20:15", "101@05-03 20:30", "101@05-10 20:00", "101@05-10 20:15", "101@05-10 20:30"], Starts(from2010));
    }

    /// <summary>
    /// Start times decide the counts. Hourly rounds from 20:00 fit four starts before midnight. A
    /// pool ending at 20:01 still gets its 20:00 round, and one starting at 20:05 keeps the 20:15
    /// and 20:30 starts instead of shifting the block.
    /// </summary>
    public static TheoryData<string, TournamentPool, int> PoolCases => new()
    {
        { "rounds past midnight are cut", Pool(interval: 20, duration: 3600, idle: 0), 4 },
        { "not applied", Pool(apply: false), 0 },
        { "ended before the block", Pool(end: Sunday.AddHours(20).AddMinutes(1)), 1 },
        { "starting later still counts from its start", Pool(start: Sunday.AddHours(20).AddMinutes(5)), 2 },
        { "another slot", Pool(round: 2), 0 },
        { "no interval", Pool(interval: 0), 0 },
    };

    [Theory]
    [MemberData(nameof(PoolCases))]
    public void A_pool_gives_rounds_only_inside_its_dates_its_slot_and_its_day(string room, TournamentPool pool, int count)
    {
        // The text only labels the case in test output; the discard marks the parameter as used.
        _ = room;
        Assert.Equal(count, TournamentSchedule.RoundsBetween([pool], SundayEight, Sunday, Sunday.AddDays(1)).Count);
    }

    [Fact]
    public void Running_or_upcoming_includes_the_round_under_way_and_those_within_the_lead()
    {
        var now = Sunday.AddHours(20).AddMinutes(5);
        // The lead reaches 20:16, so 20:15 is included and 20:30 is not. Rounds come back by start
        // time, with the pools in list order inside each start.
        var rounds = TournamentSchedule.RunningOrUpcoming([Pool(), Pool(id: 102)], SundayEight, now, TimeSpan.FromMinutes(11));
        Assert.Equal(["101@05-03 20:00", "102@05-03 20:00", "101@05-03 20:15", "102@05-03 20:15"], Starts(rounds));
        Assert.True(rounds[0].IsRunningAt(now));
        Assert.False(rounds[2].IsRunningAt(now));
        // Both level limits are inclusive.
        Assert.True(Pool().Admits(10) && Pool().Admits(60) && !Pool().Admits(61));
    }

    [Fact]
    public void The_seed_settings_read_into_pools_and_slots()
    {
        var pools = TournamentSettings.Pools(System.Text.Json.Nodes.JsonNode.Parse("""
            [{"id": 101, "round_id": 1, "machine_id_array": [1, 3, 5], "level_limits": [10, 60], "start_date_time": "2025-01-01T00:00:00Z",
              "end_date_time": "2099-12-31T23:59:59Z", "round_duration": 600, "round_initial_prize": 500000, "round_interval": 4,
              "round_idle_time": 300, "machine_icon": "icon_dedize", "machine_name": "Dedize", "is_apply": true}]
            """)!.AsArray());
        // The second slot has an unreadable start time and is skipped without failing the whole
        // list, which is why a single slot is expected below.
        var slots = TournamentSettings.Slots(System.Text.Json.Nodes.JsonNode.Parse("""[{"id": 1, "start_day": 1, "start_time": "20:00:00"}, {"id": 2, "start_day": 3, "start_time": "bad"}]""")!.AsArray());

        var p = Assert.Single(pools);
        Assert.Equal((101, 1, 10, 60, new DateTime(2099, 12, 31, 23, 59, 59, DateTimeKind.Utc), true), (p.Id, p.RoundId, p.MinLevel, p.MaxLevel, p.EndUtc, p.IsApply));
        Assert.Equal([1, 3, 5], p.MachineIds);
        Assert.Equal(new TournamentSlot(1, 1, TimeSpan.FromHours(20)), Assert.Single(slots));
        Assert.Equal(4, TournamentSchedule.RoundsBetween(pools, slots, Sunday, Sunday.AddDays(1)).Count);
    }

    [Theory]
    [InlineData("", false, 0, 0)]
    [InlineData(""", "is_opt_in": true, "opt_in_price_coins": 1000, "opt_in_price_dinero": 5""", true, 1000, 5)]
    [InlineData(""", "is_opt_in": true, "opt_in_price_coins": -1000""", true, 0, 0)]
    public void Opt_in_prices_read_from_the_pool_and_a_negative_price_is_free(string keys, bool optIn, int coins, int dinero)
    {
        // The keys are spliced in after the id, so each non-empty text must begin with a comma. A
        // pool with nothing but an id is still read, with missing prices as 0.
        var pool = Assert.Single(TournamentSettings.Pools(System.Text.Json.Nodes.JsonNode.Parse($$"""[{"id": 7{{keys}}}]""")!.AsArray()));
        Assert.Equal((optIn, coins, dinero), (pool.IsOptIn, pool.OptInCoins, pool.OptInDinero));
    }
}
