/*
 * Checks the user manager's player state: copying records into it, changing balances, and the
 * level-up that SetXp starts. At the threshold SetXp raises the level at once and requests the
 * player and the pending rewards; the level-up event follows when the refreshed player has
 * arrived, and IsLevelUpPending is true in between. Tests of the whole exchange use PlatformClient
 * with a real platform server, while those of thresholds and balances set records by hand on a
 * RecordingClient. Both fill the player before the progressions.
 */
using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Platform;

[Collection(ProcessSingletons.Name)]
public sealed class UserManagerTests
{
    /// <summary>The player state filled from the platform, and the framework events it fires, by name in order.</summary>
    private sealed class Watched
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Stays -1 until a level-up event arrives, so a missing event can't pass for a level.
        /// </summary>
        public int LevelAtLevelUp = -1;

        /// <summary>
        /// The tests create this after sign-in, so the list starts with the events of the action
        /// under test.
        /// </summary>
        public Watched(UserManager user)
        {
            var pool = GameEntry.Event!;
            pool.Subscribe(OnSetLevelExpEventArgs.EventId, (_, _) => Events.Add("exp"));
            pool.Subscribe(OnGetSelfPlayerDataEventArgs.EventId, (_, _) => Events.Add("player"));
            pool.Subscribe(OnLevelUpEventArgs.EventId, (_, _) =>
            {
                Events.Add("level-up");
                // Read inside the handler, because a look at the level after the event couldn't
                // show what a listener sees at that moment.
                LevelAtLevelUp = user.MySelf!.Level;
            });
        }
    }

    /// <summary>
    /// Leaves the player at level 1 with level 2 due at 1000 experience. The asserts hold those
    /// starting numbers, on which the callers' amounts depend.
    /// </summary>
    private static (UserManager User, int PlayerId) SignedInPlayer(PlatformClient c)
    {
        c.LoginGuest();
        Assert.True(c.Await(() => c.Apis.PlayerApi.Get()).Completion);
        Assert.True(c.Await(() => c.Apis.ProgressionsApi.Get()).Completion);
        var user = GameEntry.User!;
        user.InitPlayerData();
        user.InitPlayerProgressionsData();
        Assert.Equal(1, user.MySelf!.Level);
        Assert.Equal(1000, user.NextLevelProgression!.Xp);
        return (user, user.MySelf.Id);
    }

    [Fact]
    public async Task Reaching_the_next_level_raises_it_at_once_asks_for_rewards_and_announces_it_after_the_refresh()
    {
        await using var c = await PlatformClient.StartAsync();
        var (user, playerId) = SignedInPlayer(c);
        var watched = new Watched(user);
        // The server gets the same experience that the client sets next, because the refresh
        // replaces the client's values with the server's.
        c.Server.Data.AddXp(playerId, 1000);

        user.SetXp(1000);
        // No frame has run since SetXp, so the new level can't have come from a reply.
        Assert.Equal(2, user.MySelf!.Level);
        Assert.True(user.IsLevelUpPending);
        c.RunUntil(() => watched.Events.Contains("level-up"));
        c.RunFrames(3);

        Assert.Equal(["exp", "player", "level-up"], watched.Events);
        Assert.Equal(2, watched.LevelAtLevelUp);
        Assert.Equal(3, user.NextLevelProgression!.Level);
        Assert.False(user.IsLevelUpPending);
        var rewards = c.Data.GenericPendingRewardsData!.GetPendingRewardsDataByType("LevelUpBonus");
        Assert.Single(rewards!);
        // Count gives the handlers subscribed to the event. The one left is the test's own, so the
        // manager has removed the one it added for the refresh.
        Assert.Equal(1, GameEntry.Event!.Count(OnGetSelfPlayerDataEventArgs.EventId));
    }

    [Fact]
    public async Task A_second_crossing_before_the_refresh_arrives_neither_throws_nor_raises_the_level_again()
    {
        await using var c = await PlatformClient.StartAsync();
        var (user, playerId) = SignedInPlayer(c);
        var watched = new Watched(user);
        c.Server.Data.AddXp(playerId, 1200);
        // Holding the player reply keeps the refresh in flight, so that the next two SetXp calls
        // fall into the pending time.
        var hold = c.Faults.Hold("/player/get", times: 1);

        user.SetXp(1000);
        c.RunUntil(() => hold.Count == 1);
        user.SetXp(1100);
        user.SetXp(1200);
        Assert.Equal(2, user.MySelf!.Level);
        // One handler is the test's and one the manager's: the further crossings have not
        // subscribed again, which would otherwise announce the level-up more than once.
        Assert.Equal(2, GameEntry.Event!.Count(OnGetSelfPlayerDataEventArgs.EventId));
        hold.Release();
        c.RunUntil(() => watched.Events.Contains("level-up"));
        c.RunFrames(5);

        // Three different values give three "exp" events, but the single refresh gives one
        // "player" and one "level-up".
        Assert.Equal(["exp", "exp", "exp", "player", "level-up"], watched.Events);
        Assert.Equal(2, user.MySelf.Level);
        Assert.Equal(1200, user.MySelf.Xp);
    }

    [Fact]
    public async Task After_a_failed_refresh_the_next_crossing_fetches_again_without_a_second_level()
    {
        await using var c = await PlatformClient.StartAsync();
        var (user, playerId) = SignedInPlayer(c);
        var watched = new Watched(user);
        c.Server.Data.AddXp(playerId, 1050);
        c.Faults.Refuse("/player/get", 503, times: 1);

        user.SetXp(1000);
        // A failed refresh fires no event to wait for, so the test runs a fixed number of frames
        // to let the refusal arrive.
        c.RunFrames(30);
        Assert.Equal(["exp"], watched.Events);
        Assert.Equal(2, user.MySelf!.Level);
        Assert.True(user.IsLevelUpPending);

        // The level-up is still pending, so this crossing repeats the fetch but leaves the level
        // at 2. The refusal was set for one request, so this fetch gets through.
        user.SetXp(1050);
        c.RunUntil(() => watched.Events.Contains("level-up"));

        Assert.Equal(["exp", "exp", "player", "level-up"], watched.Events);
        Assert.Equal(2, watched.LevelAtLevelUp);
    }

    private static QarnDataWrapper? Json(string json) => BaseData.Wrap(QarnObject.NewFromJsonData(json));

    /// <summary>
    /// Level 3 is the last entry, which gives the tests a top level as well as two thresholds, 1000
    /// and 3000.
    /// </summary>
    private const string LevelTable = """
        {"progressions":[{"name":"level_progression","values":[
          {"level":1,"xp":0},{"level":2,"xp":1000},{"level":3,"xp":3000}]}]}
        """;

    /// <summary>
    /// Puts the player in place without login or requests, so a test that counts requests starts
    /// from none.
    /// </summary>
    private static UserManager PlayerAt(RecordingClient c, int level, long xp)
    {
        c.Data.MySelf = new PlayerData(Json($"{{\"player_id\":7,\"level\":{level},\"xp\":{xp},\"coins\":5}}"));
        c.Data.ProgressionsData = new ProgressionsData(Json(LevelTable));
        var user = GameEntry.User!;
        user.InitPlayerData();
        user.InitPlayerProgressionsData();
        return user;
    }

    [Fact]
    public async Task At_the_last_level_of_the_table_no_experience_levels_up()
    {
        await using var c = await RecordingClient.StartAsync();
        var user = PlayerAt(c, 3, 3000);

        Assert.Null(user.NextLevelProgression);
        // Even the largest long must neither raise the level nor send a request, since there is no
        // next level to compare it with.
        user.SetXp(long.MaxValue);
        c.Hub.Host.RunFrames(5);

        Assert.Equal(3, user.MySelf!.Level);
        Assert.Empty(c.Server.Requests);
    }

    /// <summary>
    /// The threshold itself counts: 999 stays at level 1 and 1000 reaches level 2. 5000 is past
    /// level 3's 3000 as well, yet one call still adds a single level.
    /// </summary>
    [Theory]
    [InlineData(999, 1)]
    [InlineData(1000, 2)]
    [InlineData(2999, 2)]
    [InlineData(5000, 2)]
    public async Task One_crossing_adds_exactly_one_level_from_the_threshold_on(long xp, int level)
    {
        await using var c = await RecordingClient.StartAsync();
        var user = PlayerAt(c, 1, 0);

        user.SetXp(xp);

        Assert.Equal(level, user.MySelf!.Level);
    }

    [Fact]
    public async Task Setting_the_same_experience_fires_nothing_but_still_checks_the_level()
    {
        await using var c = await RecordingClient.StartAsync();
        // The player starts at level 1 with experience already on the threshold, so setting the
        // same 1000 changes nothing but still has a level to raise.
        var user = PlayerAt(c, 1, 1000);
        var exp = 0;
        GameEntry.Event!.Subscribe(OnSetLevelExpEventArgs.EventId, (_, _) => exp++);

        // Set before SetXp so that both requests fail; the level 2 checked at the end then can't
        // come from a refreshed player.
        c.Server.Reply = _ => (503, "");

        user.SetXp(1000);
        Assert.Equal(2, user.MySelf!.Level);
        // The two requests may arrive in either order, so their paths are sorted before the
        // comparison.
        var sent = c.Take(2).Select(r => r.RawTarget).Order();
        Assert.Equal(["/platform/ext/generic/pending-rewards/get", "/platform/player/get"], sent);

        Assert.Equal(0, exp);
        Assert.Equal(2, user.MySelf.Level);
    }

    [Fact]
    public async Task Balances_go_to_the_player_without_events_and_a_missing_record_leaves_the_player_unchanged()
    {
        await using var c = await RecordingClient.StartAsync();
        var user = PlayerAt(c, 1, 0);
        var fired = 0;
        // A default handler spares the test from naming the events that must not come.
        GameEntry.Event!.SetDefaultHandler((_, _) => fired++);

        user.SetCoins(100);
        user.AddCoins(50);
        user.SetDinero(3);
        user.AddDinero(4);
        // With no player record to copy, InitPlayerData must keep the present values instead of
        // clearing them.
        c.Data.MySelf = null;
        user.InitPlayerData();
        c.Hub.Host.RunFrames(2);

        // The coins are 100 + 50 and the dinero 3 + 4; the last 7 is the player id that PlayerAt
        // sets.
        Assert.Equal((150L, 7L, 7), (user.MySelf!.Coins, user.MySelf.Dinero, user.MySelf.Id));
        Assert.Equal(0, fired);
    }

    [Fact]
    public void A_user_copies_every_player_key_and_tells_its_linked_accounts()
    {
        var user = new User();
        // The Facebook id is present but empty while the Google id is filled: an empty id counts
        // as not linked, and one filled id is enough for IsLinked. The coins exceed the int range
        // on purpose.
        user.Init(new PlayerData(Json("""
            {"player_id":12,"coins":9000000000,"dinero":3,"xp":77,"level":4,"email":"a@b.c","first_name":"Ana",
             "full_name":"Ana Souza","facebook_uid":"","google_uid":"g-1"}
            """)));

        Assert.Equal((12, 9_000_000_000L, 3L, 77L, 4), (user.Id, user.Coins, user.Dinero, user.Xp, user.Level));
        Assert.Equal(("a@b.c", "Ana", "Ana Souza"), (user.Email, user.FirstName, user.Name));
        Assert.False(user.IsLinkFacebook());
        Assert.True(user.IsLinkGoogle());
        Assert.True(user.IsLinked());

        // A second Init overwrites absent keys with their defaults, so the coins drop from
        // 9000000000 to 0 and nothing of the previous player remains.
        user.Init(new PlayerData(Json("{\"player_id\":12}")));
        Assert.Equal((0L, 0, (string?)null), (user.Coins, user.Level, user.GoogleUid));
        Assert.False(user.IsLinked());
        // LevelUp adds one to the present level, here 0, and needs no progression table.
        user.LevelUp();
        Assert.Equal(1, user.Level);
    }
}
