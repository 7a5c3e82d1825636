/*
 * Checks which tournament rounds TournamentData lists for a given instant, in what order and where
 * the listing stops, and how it looks up a prize distribution. Pool and Slot write the JSON of one
 * pool and one weekly slot, Schedule parses them and builds the data on a hand-set clock, and
 * Starts turns the listed rounds into short strings to compare. A pool's round_id names the id of
 * the slot it runs on, so tests pair the two through those numbers. The form and list tests build
 * their settings from Pool and Slot too, so a changed default shifts their expectations as well.
 */
using System.Text.Json.Nodes;
using Trovala.Live.Tournament;
using Trovala.Tests.Live;

namespace Trovala.Tests.Live.Tournament;

/// <summary>The lobby's schedule on a fixed clock and zone: blocks, eligibility, walk order and its end, prize lookups.</summary>
public sealed class TournamentDataTests
{
    // A Tuesday (weekday 3 when Sunday is 1).
    private static readonly DateTimeOffset Tuesday = new(2026, 3, 10, 0, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// A hand-made zone has a fixed offset, no daylight saving and no need of the machine's zone
    /// data.
    /// </summary>
    private static readonly TimeZoneInfo Brasilia = TimeZoneInfo.CreateCustomTimeZone("test-03", TimeSpan.FromHours(-3), "test-03", "test-03");

    /// <summary>
    /// round_interval acts as the number of rounds in a block; round starts lie round_duration plus
    /// round_idle_time apart. The defaults give three rounds 600 + 300 seconds apart: 20:00, 20:15
    /// and 20:30 on the default slot.
    /// </summary>
    public static string Pool(int id = 101, int round = 1, int interval = 3, int duration = 600, int idle = 300, string levels = "[1, 99]",
        string start = "2026-01-01T00:00:00Z", string end = "2027-01-01T00:00:00Z", bool apply = true, string machines = "[1, 3]",
        string icon = "Dedize", int prize = 50000) =>
        $$"""{"id": {{id}}, "round_id": {{round}}, "machine_id_array": {{machines}}, "level_limits": {{levels}}, "start_date_time": "{{start}}", "end_date_time": "{{end}}", "round_duration": {{duration}}, "round_initial_prize": {{prize}}, "round_interval": {{interval}}, "round_idle_time": {{idle}}, "machine_icon": "{{icon}}", "machine_name": "M", "is_apply": {{(apply ? "true" : "false")}}}""";

    public static string Slot(int id = 1, int day = 3, string time = "20:00:00") => $$"""{"id": {{id}}, "start_day": {{day}}, "start_time": "{{time}}"}""";

    /// <summary>
    /// Leaving out prizes passes null rather than an empty array, which is how the lookup without
    /// any distribution is tested. The level of 10 lies inside the default limits of 1 to 99.
    /// </summary>
    public static TournamentData Schedule(DateTimeOffset now, string[] pools, string[] slots, string? prizes = null, int level = 10) =>
        new(JsonNode.Parse("[" + string.Join(",", pools) + "]") as JsonArray, JsonNode.Parse("[" + string.Join(",", slots) + "]") as JsonArray,
            prizes is null ? null : JsonNode.Parse(prizes) as JsonArray, new HandClock(now), Brasilia, () => level);

    /// <summary>
    /// The invariant culture keeps the colon in the time whatever culture the test thread has.
    /// </summary>
    private static string[] Starts(TournamentData data) => [.. data.YetItemList.Select(i => i.starttime.ToString("MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// Blocks are added whole until at least eight rounds are listed. At 19:00 that takes 3 + 3 + 3
    /// = 9; at 20:10 the 20:00 round is gone, so 2 + 3 + 3 = 8 is enough.
    /// </summary>
    [Theory]
    [InlineData(19, 0, new[] { "03-10 20:00", "03-10 20:15", "03-10 20:30", "03-17 20:00", "03-17 20:15", "03-17 20:30", "03-24 20:00", "03-24 20:15", "03-24 20:30" })]
    [InlineData(20, 10, new[] { "03-10 20:15", "03-10 20:30", "03-17 20:00", "03-17 20:15", "03-17 20:30", "03-24 20:00", "03-24 20:15", "03-24 20:30" })]
    public void A_block_of_three_rounds_fills_the_list_a_week_at_a_time_from_the_next_start(int hour, int minute, string[] expected)
    {
        var data = Schedule(Tuesday.AddHours(hour).AddMinutes(minute), [Pool()], [Slot()]);
        Assert.Equal(expected, Starts(data));
        var first = data.YetItemList[0];
        Assert.Equal((101, 1, 50000, "dedize"), (first.PoolID, first.roundID, first.RoundPrize, first.Machine_Icon));
        Assert.Equal(first.starttime.AddHours(-3), first.LoacalStartTime);
    }

    [Fact]
    public void A_block_running_past_midnight_lists_only_the_rounds_before_it()
    {
        var data = Schedule(Tuesday.AddHours(12), [Pool()], [Slot(time: "23:40:00")]);
        // The third round of each block would start at 00:10 and is dropped, leaving two a week,
        // so the list needs four weeks to reach eight.
        Assert.Equal(["03-10 23:40", "03-10 23:55", "03-17 23:40", "03-17 23:55", "03-24 23:40", "03-24 23:55", "03-31 23:40", "03-31 23:55"], Starts(data));
    }

    [Theory]
    [InlineData("ended", false)]
    [InlineData("too low", false)]
    [InlineData("not applied", false)]
    [InlineData("starts next week", true)]
    public void Only_applied_pools_still_live_for_the_players_level_contribute(string pool, bool contributes)
    {
        // Each case spoils one condition against Tuesday the 10th and level 10: the end is a day
        // past, the lowest level is 20, or the pool is not applied. The last pool starts on Monday
        // the 16th, so its first round is on the 17th.
        var text = pool switch
        {
            "ended" => Pool(end: "2026-03-09T00:00:00Z"),
            "too low" => Pool(levels: "[20, 99]"),
            "not applied" => Pool(apply: false),
            _ => Pool(start: "2026-03-16T00:00:00Z"),
        };
        var data = Schedule(Tuesday.AddHours(12), [text], [Slot()]);
        Assert.Equal(contributes, data.CheckYetPool());
        Assert.Equal(contributes, data.YetItemList.Count > 0);
        // The arena runs no round before its pool is live, and the list agrees with it.
        if (contributes) Assert.Equal("03-17 20:00", Starts(data)[0]);
    }

    [Fact]
    public void Two_pools_on_one_slot_come_pool_after_pool_in_each_block()
    {
        // Pool 2 has 300-second rounds and no pause, hence 20:05. It still follows pool 1's 20:15,
        // so the list is not in pure time order within a block.
        var data = Schedule(Tuesday.AddHours(12), [Pool(id: 1, interval: 2), Pool(id: 2, interval: 2, duration: 300, idle: 0)], [Slot()]);
        Assert.Equal([(1, "20:00"), (1, "20:15"), (2, "20:00"), (2, "20:05")],
            data.YetItemList.Take(4).Select(i => (i.PoolID, i.starttime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Slots_sort_by_day_then_time_and_the_walk_visits_them_in_that_order()
    {
        // Each pool has one round on the slot of its own number, so the starts reveal the order of
        // the slots. Day 5 is Thursday the 12th and comes last although its slot has the lowest id
        // and the earliest time of day.
        var data = Schedule(Tuesday.AddHours(12), [Pool(id: 1, round: 1, interval: 1), Pool(id: 2, round: 2, interval: 1), Pool(id: 3, round: 3, interval: 1)],
            [Slot(1, 5, "10:00:00"), Slot(2, 3, "21:00:00"), Slot(3, 3, "20:00:00")]);
        Assert.Equal([3, 2, 1], data.TournamentRoundDataList.Select(r => r.ID));
        Assert.Equal(["03-10 20:00", "03-10 21:00", "03-12 10:00", "03-17 20:00"], Starts(data).Take(4));
    }

    [Theory]
    [InlineData("no slot")]
    [InlineData("no rounds")]
    [InlineData("past midnight")]
    public void A_walk_that_can_never_fill_the_list_still_ends(string setting)
    {
        // Three ways to yield nothing: no slot has id 9, a block has zero rounds, or the start
        // time of one day and 30 minutes falls beyond its own day.
        var (pool, slot) = setting switch
        {
            "no slot" => (Pool(round: 9), Slot()),
            "no rounds" => (Pool(interval: 0), Slot()),
            _ => (Pool(), Slot(time: "1.00:30:00")),
        };
        var data = Schedule(Tuesday.AddHours(12), [pool], [slot]);
        // Getting here is half the test, since an endless walk would hang while the data is being
        // built.
        Assert.Empty(data.YetItemList);
        // A pool with a single round a week still fills the list within the weeks looked at.
        Assert.Equal(8, Schedule(Tuesday.AddHours(12), [pool, Pool(id: 5, interval: 1)], [slot, Slot()]).YetItemList.Count);
    }

    [Theory]
    [InlineData(7, 100)]
    [InlineData(5, 100)]
    [InlineData(50, 300)]
    [InlineData(51, null)]
    [InlineData(3, null)]
    public void The_prize_distribution_is_the_first_entry_whose_counts_hold_the_players(int players, int? minPoints)
    {
        // Both ends of a ccu pair count, so 5 and 50 match. Seven players fit the second and third
        // entries and the earlier one wins with 100. Three players get null: a ccu with a single
        // number is no range, even when the number is equal.
        var data = Schedule(Tuesday, [Pool()], [Slot()],
            """[{"ccu": [3], "collect_prize_min_points": 1}, {"ccu": [5, 10], "rank_from": 1, "rank_to": 3, "collect_prize_min_points": 100}, {"ccu": [5, 50], "collect_prize_min_points": 300}]""");
        Assert.Equal(minPoints, data.GetTournamentPrizeDistribution(players)?.collect_prize_min_points);
        Assert.Null(Schedule(Tuesday, [Pool()], [Slot()]).GetTournamentPrizeDistribution(players));
    }

    [Fact]
    public void Refreshing_drops_the_rounds_that_have_started()
    {
        // The clock is kept in a variable here because the test has to move it after the data is
        // built: 19:00 plus 70 minutes is 20:10.
        var clock = new HandClock(Tuesday.AddHours(19));
        var data = new TournamentData(JsonNode.Parse("[" + Pool() + "]") as JsonArray, JsonNode.Parse("[" + Slot() + "]") as JsonArray, null, clock, Brasilia, () => 10);
        clock.Advance(TimeSpan.FromMinutes(70));
        // The list is a snapshot: the round that began ten minutes ago stays until
        // RefreshTournamentData is called.
        Assert.Equal("03-10 20:00", Starts(data)[0]);
        data.RefreshTournamentData();
        Assert.Equal("03-10 20:15", Starts(data)[0]);
    }
}
