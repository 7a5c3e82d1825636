/*
 * Follows tournaments from the arena list through joining, announcements and ranking to the claim
 * of a prize. The rig's clock is moved by hand to a Sunday evening, when a pool with machines 1, 3
 * and 5 has a round running, and Pushes.Tick sends whatever is due at that time. Events come back
 * through Events.instance while a connection is pumped. Listeners therefore have to be in place
 * before the pump that delivers their event, and each further step relies on the clock position
 * left by the one before.
 */
using Trovala.Framework.Events;
using Trovala.GameServer.Tournament;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>The stand-in's arena list, read at its clock, on a machine's zone; and the token it demands there.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class TournamentArenaSocketTests
{
    /// <summary>The next Sunday, 20:05 UTC: the seed's first pool has a round running since 20:00.</summary>
    private static void ToSundayEvening(GameServerRig rig)
    {
        var now = rig.Clock.GetUtcNow();
        // The remainder gives the days to the coming Sunday, and 7 more are added. From a
        // Wednesday (3) that is 4 + 7 = 11 days, and from a Sunday 0 + 7 = 7. The target is thus
        // always ahead of the present time, even late on a Sunday evening.
        var day = now.UtcDateTime.Date.AddDays(((int)DayOfWeek.Sunday - (int)now.DayOfWeek + 7) % 7 + 7);
        rig.Clock.Advance(new DateTimeOffset(day.AddHours(20).AddMinutes(5), TimeSpan.Zero) - now);
    }

    [Fact]
    public async Task A_machine_s_arena_request_lists_the_running_round_and_the_next_ones()
    {
        await using var rig = await GameServerRig.StartAsync();
        ToSundayEvening(rig);
        var lists = new List<TournamentMachineData.TournamentInfo[]>();
        // Listening starts before the login, because the list comes in without this test asking
        // for it.
        Events.instance.AddListener<ServerResponseTournamentArena>(this, e => lists.Add((TournamentMachineData.TournamentInfo[])e.param!["tournaments"]));

        var (connection, _, _) = await rig.LoggedInAsync();
        GameServerRig.Pump(connection, () => lists.Count == 1, "the arena list");

        var entries = lists[0];
        var running = entries[0];
        // At 20:05 the round has been running for 300 seconds, so its start is -300; 300 of its
        // 600 seconds are left.
        Assert.Equal((101, true, -300L, 300, 600), (running.id, running.IsRunning, running.StartSeconds, running.Duration, running.TotalDuration));
        // The time stamp is the start of the round, 20:00, in Unix seconds.
        Assert.Equal(rig.Clock.GetUtcNow().AddMinutes(-5).ToUnixTimeSeconds(), running.StartTimeStamp);
        Assert.Equal([1, 3, 5], running.GameIDs);
        Assert.Equal((10, 60), (running.FromLevel, running.ToLevel));
        var next = entries[1];
        // The next round begins 600 seconds from now, at 20:15. Its time stamp stays 0 as long as
        // it is not running.
        Assert.Equal((101, false, 600L, 0L), (next.id, next.IsRunning, next.StartSeconds, next.StartTimeStamp));
        // No entry starts a full day or more ahead.
        Assert.All(entries, e => Assert.True(e.StartSeconds < TimeSpan.FromDays(1).TotalSeconds));
    }

    [Fact]
    public async Task On_a_machine_s_zone_the_arena_needs_the_zone_player_s_own_live_token()
    {
        await using var rig = await GameServerRig.StartAsync();
        var arenas = 0;
        Events.instance.AddListener<ServerResponseTournamentArena>(this, _ => arenas++);
        var (connection, _, token) = await rig.LoggedInAsync();
        GameServerRig.Pump(connection, () => arenas == 1, "the own player's arena list");

        await rig.SignInGuestAsync();   // the request now carries another player's token
        rig.Bus.Clear();
        // SendMessage asks for the arena list again. The connection still belongs to the first
        // player, but the token now in use is another's.
        connection.SendMessage();
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerInternalError>(), "the refusal");
        Assert.Equal(Backend.GameServer.GameServer.TokenRefused, rig.Bus.Single<ServerInternalError>().param!["message"]);

        await rig.SignOutAsync(token);
        // The zone player's own token is put back after being signed out, so this refusal is about
        // a dead token and not a wrong owner.
        Trovala.Platform.Qarn.Data.LoginData = new Trovala.Platform.Records.LoginData(token);
        rig.Bus.Clear();
        connection.SendMessage();
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerInternalError>(), "the refusal of a dead token");
        // Still the one list from the login: neither refused request brought another.
        Assert.Equal(1, arenas);
    }

    [Fact]
    public async Task Joining_needs_the_level_range_and_a_round_in_the_right_state_and_a_second_join_changes_nothing()
    {
        await using var rig = await GameServerRig.StartAsync();
        ToSundayEvening(rig);
        var seen = new List<GameEvent>();
        Events.instance.AddListener<ServerJoinTournament>(this, seen.Add);
        Events.instance.AddListener<ServerTournamentUserLevelUp>(this, seen.Add);
        Events.instance.AddListener<ServerUserUpdateEvent>(this, seen.Add);
        var (connection, player, _) = await rig.LoggedInAsync();
        var running = new TournamentMachineData(new GsObject().PutInt("tourId", 101).PutBool("isRunning", true));
        // Without isRunning the data stands for a round that has not started, and that flag picks
        // which round of the pool is joined.
        var upcoming = new TournamentMachineData(new GsObject().PutInt("tourId", 101));
        // Pumps until a new event of the given type arrives and returns its parameters. Call it
        // straight after sending: it looks only at events added from that moment on, so earlier
        // ones of the same type do not count.
        Dictionary<string, object> Next<T>() where T : GameEvent
        {
            var from = seen.Count;
            GameServerRig.Pump(connection, () => seen.Skip(from).OfType<T>().Any(), typeof(T).Name);
            return seen.Skip(from).OfType<T>().First().param!;
        }

        connection.CallJoinTournament(running);
        var refused = Next<ServerJoinTournament>();
        // A fresh guest is below the range of 10 to 60, and the reply says so in its message.
        Assert.Equal((false, Backend.GameServer.Tournament.TournamentEntries.LevelRefused), ((bool)refused["result"], (string)refused["message"]));
        connection.CallTournamentUserLevelUp(running);
        Assert.False((bool)Next<ServerTournamentUserLevelUp>()["eligible"]);

        while (rig.Platform.Data.GetPlayer(player)!.Level < 10) rig.Platform.Data.AddXp(player, 100_000);
        // The same question as before, asked again now that the server's record has reached level
        // 10.
        connection.CallTournamentUserLevelUp(running);
        Assert.True((bool)Next<ServerTournamentUserLevelUp>()["eligible"]);
        seen.Clear();
        connection.CallJoinTournament(running);
        var joined = (TournamentMachineData)Next<ServerJoinTournament>()["tournamentData"];
        // The list was cleared just before the join, so its first entry shows that the balance
        // refresh comes ahead of the join event.
        Assert.IsType<ServerUserUpdateEvent>(seen[0]);
        Assert.Equal((101, true, true, 1, 10, 60), (joined.ID, joined.IsRunning, joined.IsJoined, joined.UserCount, joined.FromLevel, joined.ToLevel));
        connection.CallJoinTournament(running);
        // The count stays at 1, so joining again does not enter the player twice.
        Assert.Equal(1, ((TournamentMachineData)Next<ServerJoinTournament>()["tournamentData"]).UserCount);

        connection.CallJoinTournament(upcoming);
        var early = (TournamentMachineData)Next<ServerJoinTournament>()["tournamentData"];
        // Joining ahead of time enters the round at 20:15, which is 600 seconds away and has its
        // own count of entrants.
        Assert.Equal((false, 600L, 1), (early.IsRunning, early.StartSeconds, early.UserCount));

        connection.CallJoinTournament(new TournamentMachineData(new GsObject().PutInt("tourId", 999).PutBool("isRunning", true)));
        Assert.Equal(Backend.GameServer.Tournament.TournamentEntries.NotFound, Next<ServerJoinTournament>()["message"]);
    }

    [Fact]
    public async Task A_round_is_announced_started_updated_and_ended_to_the_players_of_its_machines_only()
    {
        await using var rig = await GameServerRig.StartAsync();
        ToSundayEvening(rig);
        rig.Clock.Advance(TimeSpan.FromSeconds(299));   // 20:09:59, just before the 20:15 round's announce window
        var seen = new List<GameEvent>();
        Events.instance.AddListener<ServerTournamentPreEvent>(this, seen.Add);
        Events.instance.AddListener<ServerTournamentStartEvent>(this, seen.Add);
        Events.instance.AddListener<ServerTournamentUpdateEvent>(this, seen.Add);
        Events.instance.AddListener<ServerTournamentEndEvent>(this, seen.Add);
        // Machine 1 belongs to the pool and machine 7 does not.
        var (inPool, _, _) = await rig.LoggedInAsync(gameId: 1);
        var (outside, _, _) = await rig.LoggedInAsync(gameId: 7);
        rig.Server.Pushes.Tick();   // whatever the running 20:00 round and the timer have sent so far
        // Delivers whatever has been sent up to now, so that the clear below removes it and the
        // steps start from an empty list.
        GameServerRig.PumpFor(inPool, 300);
        seen.Clear();

        // The stand-in's own timer may send first; each push goes out once either way.
        void Step<T>(TimeSpan by) where T : GameEvent
        {
            // Waits for the count to grow, not for a first event. The 20:00 round ends at 20:10,
            // so an end event may already be in the list before the 20:15 round ends.
            var before = seen.OfType<T>().Count();
            rig.Clock.Advance(by);
            rig.Server.Pushes.Tick();
            GameServerRig.Pump(inPool, () => seen.OfType<T>().Count() > before, typeof(T).Name);
        }

        // Moves the clock to 20:10:00, five minutes before the next round. The steps after it
        // reach 20:15:00, 20:15:10 and 20:25:00.
        Step<ServerTournamentPreEvent>(TimeSpan.FromSeconds(1));
        Assert.Single(seen.OfType<ServerTournamentPreEvent>());
        var pre = seen.OfType<ServerTournamentPreEvent>().Last().param!;
        // Eligible is false because the guest's level is still under the pool's lowest, 10.
        Assert.Equal((101, false), (((TournamentMachineData)pre["tournamentData"]).ID, (bool)pre["eligible"]));
        Assert.Equal([1, 3, 5], (int[])pre["gameIDs"]);
        Step<ServerTournamentStartEvent>(TimeSpan.FromMinutes(5));
        Assert.True(((TournamentMachineData)seen.OfType<ServerTournamentStartEvent>().Last().param!["tournamentData"]).IsRunning);
        Step<ServerTournamentUpdateEvent>(TimeSpan.FromSeconds(10));
        Step<ServerTournamentEndEvent>(TimeSpan.FromMinutes(10) - TimeSpan.FromSeconds(10));   // 20:25: the 20:15 round ends
        Assert.Equal("Dedize", seen.OfType<ServerTournamentEndEvent>().Last().param!["tournamentName"]);

        GameServerRig.PumpFor(outside, 200);
        // Both connections raise into the same list, so the machine 7 connection is pumped first.
        // Any event with machine ids must then include machine 1.
        Assert.DoesNotContain(seen, e => e.param!.TryGetValue("gameIDs", out var ids) && !((int[])ids).Contains(1));
    }

    [Fact]
    public async Task A_joined_player_s_settled_round_earns_bet_times_rate_and_the_ranking_shows_it()
    {
        await using var rig = await GameServerRig.StartAsync();
        ToSundayEvening(rig);
        var charges = new List<Dictionary<string, object>>();
        var updates = new List<TournamentMachineData>();
        Events.instance.AddListener<ServerTournamentChargeEvent>(this, e => charges.Add(e.param!));
        Events.instance.AddListener<ServerTournamentUpdateEvent>(this, e => updates.Add((TournamentMachineData)e.param!["tournamentData"]));
        var (connection, player, token) = await rig.LoggedInAsync(gameId: 1);
        var pushes = rig.Server.Pushes;
        pushes.Tick();   // the running round's start, unless the stand-in's timer has sent it already

        pushes.AddPoints(player, 1, 200, 1);   // not joined yet: nothing
        while (rig.Platform.Data.GetPlayer(player)!.Level < 10) rig.Platform.Data.AddXp(player, 100_000);
        connection.CallJoinTournament(new TournamentMachineData(new GsObject().PutInt("tourId", 101).PutBool("isRunning", true)));
        var joined = false;
        Events.instance.AddListener<ServerJoinTournament>(this, e => joined = (bool)e.param!["result"]);
        // The points below count only for an entrant, so the join has to be confirmed before they
        // are added.
        GameServerRig.Pump(connection, () => joined, "the join");
        pushes.AddPoints(player, 7, 200, 1);   // not a tournament machine: nothing
        pushes.AddPoints(player, 1, 200, 1);   // step 1's rate is 1.25
        pushes.AddPoints(player, 3, 100, 0);   // another machine of the pool, rate 1
        GameServerRig.Pump(connection, () => charges.Count == 2, "the threshold pushes");

        // The first value is the running total: 200 x 1.25 = 250, then 100 x 1 more makes 350.
        // Exactly two pushes also show that the call before the join and the one for machine 7
        // counted for nothing.
        Assert.Equal([(250d, 100d), (350d, 100d)], charges.Select(c => ((double)c["currentTreshold"], (double)c["threshold"])));
        rig.Clock.Advance(TimeSpan.FromSeconds(11));
        pushes.Tick();
        // Updates sent before the points may have an empty ranking, so this waits until the newest
        // one lists the player.
        GameServerRig.Pump(connection, () => updates.Count > 0 && updates[^1].Players.Length == 1, "a ranked update");
        var me = updates[^1].Players[0];
        // The player's id travels as text, and the points are the sum over both machines of the
        // pool.
        Assert.Equal((player.ToString(System.Globalization.CultureInfo.InvariantCulture), 1, 350L), (me.UID, me.Rank, me.CoinPoints));
        Assert.Single(updates[^1].TopPlayers);

        // 20:10: the round ends; the only entrant, above the threshold, gets rank 1's half of the 50/30/20 split.
        var ends = new List<Dictionary<string, object>>();
        Events.instance.AddListener<ServerTournamentEndEvent>(this, e => ends.Add(e.param!));
        // Takes off the 11 seconds already spent, so the clock lands on 20:10:00 exactly.
        rig.Clock.Advance(TimeSpan.FromMinutes(5) - TimeSpan.FromSeconds(11));
        pushes.Tick();
        GameServerRig.Pump(connection, () => ends.Count == 1, "the end");
        var pending = (string)ends[0]["pending_round_id"];
        Assert.NotEqual("", pending);
        // Read after the round's end and before the claim, so the gain below comes from the claim
        // alone.
        var before = rig.Platform.Data.GetPlayer(player)!.Coins;
        using var http = new HttpClient { BaseAddress = new Uri(rig.Platform.BaseUrl) };
        using var claim = new HttpRequestMessage(HttpMethod.Post, "/ext/tournament/rewarded")
        {
            Content = System.Net.Http.Json.JsonContent.Create(new System.Text.Json.Nodes.JsonObject { ["round_pending_id"] = pending }),
        };
        claim.Headers.Add("X-project-id", rig.Platform.ProjectId);
        claim.Headers.Add("X-project-web-key", rig.Platform.WebKey);
        // The token from the login ties the claim to the player who earned the prize.
        claim.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var claimed = await http.SendAsync(claim);
        claimed.EnsureSuccessStatusCode();
        // Half of the 500,000 pool, so the player gains 250,000 coins.
        Assert.Equal(before + 500_000 / 2, rig.Platform.Data.GetPlayer(player)!.Coins);
    }
}
