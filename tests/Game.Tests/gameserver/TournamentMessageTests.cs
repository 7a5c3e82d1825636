/*
 * Feeds tournament commands to a probe connection as ready-made server objects and checks which
 * client events come out, in what order and with which parameters. Each test opens a ProbeWorld,
 * hangs a Recorder on the process-wide event hub, feeds one or more commands and then reads the
 * recorded list. The Recorder has to exist before the first Feed, because it only sees events
 * raised after it has subscribed. GameEntry.CurrentBet is static state that some tests set first,
 * since the expected bet is taken from there and not from the payload.
 */
using Trovala.Framework.Events;
using Trovala.GameServer;
using Trovala.GameServer.Tournament;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.GameServer;

/// <summary>Tournament pushes and replies fed to the machine connection as the library delivers them.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class TournamentMessageTests
{
    /// <summary>
    /// Expected both as a set and in this order, since the keys are compared as a sequence; a
    /// reordered or extra parameter fails the test.
    /// </summary>
    private static readonly string[] SharedKeys =
        ["tournamentData", "gameIDs", "total_duration", "currentTreshold", "threshold", "eligible", "fromLevel", "toLevel", "isGold", "bet"];

    /// <summary>
    /// Collects the events of the types registered in its constructor, in the order raised. An
    /// empty list therefore means that none of these types was raised; an event of another type
    /// would go unnoticed until it is registered here too.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<GameEvent> Events = [];

        public Recorder()
        {
            Listen<ServerTournamentPreEvent>();
            Listen<ServerTournamentStartEvent>();
            Listen<ServerTournamentUpdateEvent>();
            Listen<ServerTournamentChargeEvent>();
            Listen<ServerTournamentEndEvent>();
            Listen<ServerResponseTournamentArena>();
            Listen<ServerJoinTournament>();
            Listen<ServerTournamentUserLevelUp>();
            Listen<ServerUserUpdateEvent>();
        }

        /// <summary>
        /// Built anew from the list on each read, so it reflects what has been recorded or cleared
        /// up to that moment.
        /// </summary>
        public string[] Names => [.. Events.Select(e => e.GetType().Name)];

        /// <summary>
        /// The full name is needed because the field Events hides the hub class of the same name
        /// inside this class.
        /// </summary>
        private void Listen<T>() where T : GameEvent =>
            global::Trovala.Shell.GameEvents.Events.instance.AddListener<T>(this, e => Events.Add(e));
    }

    /// <summary>
    /// The bet of 99999 is a decoy: tests that expect 250 or 100 would show it if the payload's bet
    /// were passed on. The uid 42 is the probe player's own id, which lets the update test expect
    /// IsMe.
    /// </summary>
    private static GsObject Tournament(bool running = false) => new GsObject()
        .PutInt("tourId", 9).PutIntArray("gameIDs", [1, 3]).PutInt("total_duration", 600).PutDouble("currentTreshold", 12.5)
        .PutDouble("threshold", 40).PutBool("eligible", true).PutInt("fromLevel", 2).PutInt("toLevel", 30).PutBool("isGold", true)
        .PutBool("isRunning", running).PutInt("bet", 99999)
        .PutObjectArray("user_list", [new GsObject().PutText("uid", "42").PutInt("rank", 1)]);

    [Theory]
    [InlineData("trm.upcoming", nameof(ServerTournamentPreEvent))]
    [InlineData("trm.start", nameof(ServerTournamentStartEvent))]
    [InlineData("tournament_user_level_up", nameof(ServerTournamentUserLevelUp))]
    public void Upcoming_start_and_level_up_carry_the_shared_payload_with_the_client_s_bet(string command, string eventName)
    {
        using var w = new ProbeWorld();
        var bus = new Recorder();
        GameEntry.CurrentBet = 250;

        // The reply names a bet of 99999 while the client holds 250; the tuple below expects 250,
        // with the other values coming through as sent.
        w.Probe.Feed(command, Tournament());

        var e = Assert.Single(bus.Events);
        Assert.Equal(eventName, e.GetType().Name);
        var p = e.param!;
        Assert.Equal(SharedKeys, p.Keys);
        Assert.Equal((9, 600, 12.5, 40d, true, 2, 30, true, 250),
            (((TournamentMachineData)p["tournamentData"]).ID, (int)p["total_duration"], (double)p["currentTreshold"], (double)p["threshold"],
             (bool)p["eligible"], (int)p["fromLevel"], (int)p["toLevel"], (bool)p["isGold"], (int)p["bet"]));
        Assert.Equal([1, 3], (int[])p["gameIDs"]);
    }

    [Theory]
    [InlineData("trm.update")]
    [InlineData("trm.preUpdate")]
    public void Both_updates_raise_the_update_event_with_the_record_only(string command)
    {
        using var w = new ProbeWorld();
        var bus = new Recorder();

        w.Probe.Feed(command, Tournament(running: true));

        var p = Assert.IsType<ServerTournamentUpdateEvent>(Assert.Single(bus.Events)).param!;
        // The payload also holds gameIDs, eligible, threshold and more, yet none of them may
        // appear as a parameter of their own.
        Assert.Equal(["tournamentData"], p.Keys);
        var data = (TournamentMachineData)p["tournamentData"];
        Assert.True(data.IsRunning);
        Assert.True(Assert.Single(data.Players).IsMe);
    }

    [Fact]
    public void The_threshold_push_carries_the_two_values_and_the_login_push_and_unknown_commands_raise_nothing()
    {
        using var w = new ProbeWorld();
        var bus = new Recorder();

        w.Probe.Feed("trm.onLogin", Tournament());
        w.Probe.Feed("trm.something", Tournament());
        // Checked before the next Feed, so the single event found afterwards can only come from
        // the threshold push.
        Assert.Empty(bus.Events);

        w.Probe.Feed("trm.tresholdUpdate", new GsObject().PutDouble("currentTreshold", 7).PutDouble("threshold", 40));
        var p = Assert.IsType<ServerTournamentChargeEvent>(Assert.Single(bus.Events)).param!;
        Assert.Equal(["currentTreshold", "threshold"], p.Keys);
        Assert.Equal((7d, 40d), ((double)p["currentTreshold"], (double)p["threshold"]));
    }

    /// <summary>
    /// Covers the four combinations of the two mission fields; one without the other counts as
    /// none, so a lone mission_id of 5 adds no key.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void The_end_carries_mission_keys_only_when_both_are_present(bool hasId, bool hasValue, bool expected)
    {
        using var w = new ProbeWorld();
        var bus = new Recorder();
        var end = Tournament(running: true).PutText("name", "Sunday Cup").PutText("pending_round_id", "r-7");
        // PutLong changes the object in place, so its result can be ignored here.
        if (hasId) end.PutLong("mission_id", 5);
        if (hasValue) end.PutLong("mission_value", 300);

        w.Probe.Feed("trm.end", end);

        var p = Assert.IsType<ServerTournamentEndEvent>(Assert.Single(bus.Events)).param!;
        string[] keys = expected
            ? ["tournamentData", "pending_round_id", "tournamentName", "mission_id", "mission_value"]
            : ["tournamentData", "pending_round_id", "tournamentName"];
        Assert.Equal(keys, p.Keys);
        Assert.Equal(("r-7", "Sunday Cup"), ((string)p["pending_round_id"], (string)p["tournamentName"]));
        if (expected) Assert.Equal((5L, 300L), ((long)p["mission_id"], (long)p["mission_value"]));
    }

    [Fact]
    public void The_arena_reply_gives_its_entries_and_an_empty_array_without_a_list()
    {
        using var w = new ProbeWorld();
        var bus = new Recorder();

        // A reply without tournament_list still raises its event, so two events are recorded and
        // arenas[0] belongs to this one.
        w.Probe.Feed("getTournamentArena", new GsObject());
        w.Probe.Feed("getTournamentArena", new GsObject().PutObjectArray("tournament_list",
            [new GsObject().PutInt("id", 3).PutText("name", "A"), new GsObject().PutInt("id", 4)]));

        var arenas = bus.Events.Select(e => (TournamentMachineData.TournamentInfo[])Assert.IsType<ServerResponseTournamentArena>(e).param!["tournaments"]).ToArray();
        Assert.Empty(arenas[0]);
        Assert.Equal([3, 4], arenas[1].Select(t => t.id));
    }

    [Theory]
    [InlineData("join_tournament")]
    [InlineData("pre_join_tournament")]
    public void An_accepted_join_refreshes_the_balances_first_and_a_refused_one_raises_only_the_refusal(string command)
    {
        using var w = new ProbeWorld();
        var bus = new Recorder();
        GameEntry.CurrentBet = 100;

        w.Probe.Feed(command, Tournament().PutBool("result", true));
        // The order matters here: the balance update must come before the join event, so listeners
        // to the join already find it handled.
        Assert.Equal([nameof(ServerUserUpdateEvent), nameof(ServerJoinTournament)], bus.Names);
        var accepted = bus.Events[1].param!;
        Assert.Equal(["result", "tournamentData", "bet"], accepted.Keys);
        Assert.Equal(true, bus.Events[0].param!["isVideoBingo"]);
        Assert.False(((ServerUserUpdateEvent)bus.Events[0]).usefake);
        // Again the client's bet of 100, not the 99999 inside the accepted payload.
        Assert.Equal(100, accepted["bet"]);

        // Without this the accepted join's two events would still be in the list and the Single
        // below would fail.
        bus.Events.Clear();
        w.Probe.Feed(command, new GsObject().PutBool("result", false).PutText("message", "Você não pode participar"));
        var refused = Assert.IsType<ServerJoinTournament>(Assert.Single(bus.Events)).param!;
        // A refusal has the message in place of tournamentData, and no balance update goes with
        // it.
        Assert.Equal(["result", "message", "bet"], refused.Keys);
        Assert.Equal((false, "Você não pode participar", 100), ((bool)refused["result"], (string)refused["message"], (int)refused["bet"]));
    }
}
