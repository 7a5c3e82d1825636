/*
 * Builds tournament records straight from server objects or decoded JSON and checks the values
 * they derive: platform, prizes, ranks, start times and history fields. Most tests need no
 * connection; the one on IsMe opens a ProbeWorld because the answer depends on the current player.
 * The start time depends on the static TournamentMachineData.Clock, so its test swaps in a fixed
 * clock and puts the old one back.
 */
using Trovala.GameServer.Tournament;
using Trovala.Realtime;
using Trovala.Toolkit.Widgets;
using static Trovala.GameServer.Tournament.TournamentMachineData;

namespace Trovala.Tests.GameServer;

/// <summary>The tournament records read from server objects and decoded JSON.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class TournamentRecordTests
{
    /// <summary>
    /// Stands still at the given instant and reports UTC as the local zone, so the expected local
    /// times do not depend on the machine running the test.
    /// </summary>
    private sealed class LocalClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static GsObject Login(string network) => new GsObject().PutText("network", network).PutText("id", "n1");

    /// <summary>
    /// Only the first login decides: google before facebook gives Google, while apple before google
    /// gives Bot. Null leaves the field out of the object and an empty array sends it without
    /// entries; both give Default.
    /// </summary>
    public static TheoryData<string, GsObject[]?, UIUserImage.PlatformType> PlatformCases => new()
    {
        { "no logins", null, UIUserImage.PlatformType.Default },
        { "empty logins", [], UIUserImage.PlatformType.Default },
        { "google", [Login("google"), Login("facebook")], UIUserImage.PlatformType.Google },
        { "facebook", [Login("facebook")], UIUserImage.PlatformType.Facebook },
        { "another network", [Login("apple"), Login("google")], UIUserImage.PlatformType.Bot },
        { "upper case is another network", [Login("Google")], UIUserImage.PlatformType.Bot },
    };

    [Theory]
    [MemberData(nameof(PlatformCases))]
    public void A_player_s_platform_comes_from_the_first_network_login(string room, GsObject[]? logins, UIUserImage.PlatformType expected)
    {
        // Only a label that tells the cases apart in the test results.
        _ = room;
        var data = new GsObject().PutText("uid", "1");
        if (logins is not null) data.PutObjectArray("networkLogins", logins);
        Assert.Equal(expected, new Player(data).Platform);
    }

    [Fact]
    public void Prizes_include_the_gold_part_and_the_prize_rank_is_the_last_zone_s_upper_rank()
    {
        var data = new TournamentMachineData(new GsObject().PutInt("tourId", 4).PutObjectArray("prizes",
        [
            new GsObject().PutInt("fromRank", 1).PutInt("toRank", 3).PutLong("winningPrize", 900).PutLong("winGoldPrize", 100),
            new GsObject().PutInt("fromRank", 4).PutInt("toRank", 10).PutLong("winningPrize", 50),
        ]).PutObjectArray("winners", [new GsObject().PutLong("currentWinningPrize", 70).PutLong("winGoldPrize", 30).PutLong("points", 812)]));

        // The zone's prize is 900 + 100 = 1000, with the gold part of 100 also kept on its own.
        Assert.Equal((1000L, 100L), (data.PrizeZones[0].Prize, data.PrizeZones[0].GoldenPrize));
        Assert.Equal(10, data.GetPrizeRank());
        // A winner's prize is summed in the same way, 70 + 30 = 100, but from currentWinningPrize.
        Assert.Equal((100L, 812L), (data.TopPlayers[0].Prize, data.TopPlayers[0].CoinPoints));
        var bare = new TournamentMachineData(new GsObject());
        // Without prizes the prize rank falls back to 1, and missing lists become empty arrays
        // rather than null.
        Assert.Equal((1, 0, 0), (bare.GetPrizeRank(), bare.Players.Length, bare.TopPlayers.Length));
    }

    /// <summary>
    /// The player's id is 42. As a number 042 would match it, as text it does not; a missing uid is
    /// nobody's.
    /// </summary>
    [Theory]
    [InlineData("42", true)]
    [InlineData("042", false)]
    [InlineData("43", false)]
    [InlineData(null, false)]
    public void Is_me_compares_the_uid_as_text_with_the_player_s_id(string? uid, bool expected)
    {
        using var w = new ProbeWorld();
        var data = new GsObject();
        if (uid is not null) data.PutText("uid", uid);
        Assert.Equal(expected, new Player(data).IsMe);
    }

    [Fact]
    public void An_update_keeps_a_list_the_other_record_left_empty()
    {
        var shown = new TournamentMachineData(new GsObject()
            .PutObjectArray("user_list", [new GsObject().PutText("uid", "1")])
            .PutObjectArray("winners", [new GsObject().PutText("uid", "2")]));
        var update = new TournamentMachineData(new GsObject().PutObjectArray("user_list", [new GsObject().PutText("uid", "3")]));

        // The update brings a user_list but no winners, so Players is replaced by uid 3 while
        // TopPlayers keeps uid 2.
        shown.UpdateUserList(update);

        Assert.Equal(("3", "2"), (shown.Players[0].UID, shown.TopPlayers[0].UID));
        shown.Players[0].SetData(5, 700);
        Assert.Equal((5, 700L), (shown.Players[0].Rank, shown.Players[0].Prize));
    }

    [Fact]
    public void An_arena_entry_starts_to_the_minute_from_the_clock_and_keeps_no_timestamp_before_it_runs()
    {
        // The clock is static and shared by the process, so it is saved here and restored in the
        // finally block even when an assertion fails.
        var before = TournamentMachineData.Clock;
        try
        {
            TournamentMachineData.Clock = new LocalClock(new DateTimeOffset(2026, 5, 3, 10, 0, 30, TimeSpan.Zero));
            var upcoming = new TournamentInfo(new GsObject().PutLong("start_second", 3725).PutLong("startTimestamp", 1234)
                .PutIntArray("gameIDs", [1, 5]).PutInt("id", 7)) { RunningSecond = 5 };
            var running = new TournamentInfo(new GsObject().PutBool("isRunning", true).PutLong("startTimestamp", 1234));

            // 3725 seconds are 1 h 2 min 5 s; added to 10:00:30 they give 11:02:35, cut down to
            // 11:02:00.
            Assert.Equal(new DateTime(2026, 5, 3, 11, 2, 0), upcoming.StartDateTime);
            // Both entries were sent the timestamp 1234, but only the one with isRunning keeps it;
            // the other reads 0.
            Assert.Equal((0L, 1234L), (upcoming.StartTimeStamp, running.StartTimeStamp));
            Assert.Equal((true, false), (upcoming.ContainMachine(5), upcoming.ContainMachine(3)));
            Assert.Empty(TournamentInfo.ParseServerObjects(null));
        }
        finally
        {
            TournamentMachineData.Clock = before;
        }
    }

    [Theory]
    [InlineData("Y", true)]
    [InlineData("N", false)]
    [InlineData(null, false)]
    public void A_history_entry_reads_decoded_json_texts(string? credit, bool isGet)
    {
        // Brazilian settings write decimals with a comma and the day before the month. Reading by
        // the current culture would not give 12.5 or 3 May, so the expected values hold only if
        // parsing ignores it.
        using var culture = new CultureScope("pt-BR");
        var entry = new Dictionary<string, object?>
        {
            ["name"] = "Cup", ["rank"] = "3", ["game_id"] = new List<object?> { "1", 5L }, ["prize"] = "12.5",
            ["startTime"] = "5/3/2026 10:00:00 PM", ["is_credit"] = credit, ["round_pending_id"] = "p-1",
        };

        var h = Assert.Single(TournamentHistory.Parse([entry]));

        Assert.Equal(("Cup", 3, 12.5, isGet, "p-1"), (h.Name, h.Rank, h.Prize, h.IsGet, h.PendingRoundID));
        // The list mixes the text "1" with the number 5, and both must be read as integers.
        Assert.Equal([1, 5], h.GameIDs);
        Assert.Equal(new DateTime(2026, 5, 3, 22, 0, 0), h.Date);
        Assert.Empty(TournamentHistory.Parse(null));
    }
}
