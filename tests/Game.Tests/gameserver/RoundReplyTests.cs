/*
 * Feeds hand-built replies to a ProtocolProbe and checks the events, balances and round state that
 * come out, with no socket involved. A "jogada" reply with balls opens a round and raises the spin
 * event, one with only an extra ball raises the extra-ball event, and "jogadafinalizada" closes
 * the round. Each test builds its own ProbeWorld, which starts at 1000 coins and 5 dinero and
 * resets the process-wide state on dispose. Event order is part of what is tested, so several
 * tests record values from inside listeners.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Live;
using Trovala.Live.Missions;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.GameServer;

/// <summary>The replies of a round fed to the default protocol as the library delivers them.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class RoundReplyTests
{
    [Theory]
    [InlineData("bolas", false, false, 0d)]
    [InlineData("bolas", true, false, 7.5)]
    [InlineData("bolas", false, true, 0d)]      // a mega ball alone does not price the spin's offer
    [InlineData("extra", false, false, 0d)]
    [InlineData("extra", true, false, 7.5)]
    [InlineData("extra", false, true, 7.5)]     // the next ball is the mega ball: its price travels
    public void The_next_ball_s_price_follows_the_offer_flags(string kind, bool extraPending, bool megaPending, double price)
    {
        using var w = new ProbeWorld();
        // Every row sends a price of 7.5, so a 0 in the event comes from the flags and not from a
        // missing field.
        var reply = new GsObject().PutDouble("ganho", 0).PutBool("tembolaextra", extraPending).PutBool("isMegaBall", megaPending)
            .PutDouble("double_ebPrice", 7.5);
        // The balls decide the event: a reply with balls is a spin even though it also has an
        // extra field, while extra alone is a bought ball.
        if (kind == "bolas") reply.PutByteArray("bolas", [1, 2, 3]).PutByte("extra", 2);
        else reply.PutByte("extra", 44);

        w.Probe.Feed("jogada", reply);

        var p = kind == "bolas" ? w.Bus.Single<ServerSpinEvent>().param! : w.Bus.Single<ServerEBEvent>().param!;
        Assert.Equal((price, extraPending, megaPending), ((double)p["EBPrice"], (bool)p["isExtraBallPendding"], (bool)p["isMegaBallPending"]));
    }

    [Fact]
    public void A_spin_reply_applies_balances_and_xp_before_its_event_and_the_balance_refresh_follows()
    {
        using var w = new ProbeWorld();
        (long, long)? seen = null;
        // Takes the balances while the event is being raised; reading them after Feed would not
        // show which came first. Coins are the telling half: 1000 before the reply and 900 in it,
        // while dinero is 5 in both.
        Events.instance.AddListener<ServerSpinEvent>(this, _ => seen = (w.Me.Coins, w.Me.Dinero));
        var reply = ProbeWorld.Spin(win: 25).PutDouble("xp", 321.9).PutInt("buffID", 3).PutIntArray("bomb_indexs", [4]);

        w.Probe.Feed("jogada", reply);

        Assert.Equal((900L, 5L), seen);
        // The fraction is cut off, not rounded: 321.9 becomes 321.
        Assert.Equal(321L, w.Me.Xp);
        Assert.Equal(25d, w.Probe.GetCurrentTotalWin());
        var p = w.Bus.Single<ServerSpinEvent>().param!;
        Assert.Equal(["win", "bonusID", "bombIndexes", "superLine", "numbers", "EBAmount", "isExtraBallPendding", "isMegaBallPending", "EBPrice", "free"], p.Keys);
        // The reply has no field for free, and the event then carries -1, not 0.
        Assert.Equal((25d, 30, (byte)0, -1), ((double)p["win"], ((int[])p["numbers"]).Length, (byte)p["EBAmount"], (int)p["free"]));
        Assert.Empty((Dictionary<byte, byte>)p["superLine"]);
        // One reply gives these three events in this order; the general response event comes last.
        Assert.Equal([nameof(ServerSpinEvent), nameof(ServerUserUpdateEvent), nameof(ServerResponseEvent)], w.Bus.Names);
    }

    [Fact]
    public void Bomb_indexes_need_the_buff_id_and_a_reply_without_balls_or_extra_still_refreshes_the_balances()
    {
        using var w = new ProbeWorld();
        // With neither balls nor an extra ball there is no game event, but the coins still go from
        // 1000 to 10.
        w.Probe.Feed("jogada", new GsObject().PutDouble("creditos", 10).PutLong("hard_currency", 1).PutIntArray("bomb_indexs", [1]));
        Assert.Equal([nameof(ServerUserUpdateEvent), nameof(ServerResponseEvent)], w.Bus.Names);
        Assert.Equal(10L, w.Me.Coins);

        // No buffID is sent with the indexes, so the key list below has no bombIndexes.
        w.Probe.Feed("jogada", new GsObject().PutByte("extra", 61).PutIntArray("bomb_indexs", [1]).PutByte("bonusBall", 2));
        var p = w.Bus.Single<ServerEBEvent>().param!;
        Assert.Equal(["win", "ball_collected", "number", "isExtraBallPendding", "isMegaBallPending", "EBPrice", "isLast"], p.Keys);
        Assert.Equal(61, p["number"]);
    }

    /// <summary>
    /// The entries of a ball sit in a text array keyed by the ball's number. The line is the two
    /// digits after the mark, so "superlinha-x07" gives 7 and "superlinha-x1" is one character
    /// short. Arrays of two entries are ignored, a short marked entry is skipped in favour of a
    /// later good one, and unreadable digits give no line. A null array means that the reply has no
    /// entry for that ball.
    /// </summary>
    public static TheoryData<string, int, string[]?, string[]?, byte?> SuperLineCases => new()
    {
        // room, ball 37's entries, ball 5's entries, the line 37 gets
        { "two entries", 54, ["superlinha-x12", "a"], null, null },
        { "three entries, one marked", 54, ["a", "superlinha-x12", "b"], null, 12 },
        { "another room", 7, ["a", "superlinha-x12", "b"], null, null },
        { "an entry too short", 54, ["a", "superlinha-x1", "b"], null, null },
        { "two marked: the first counts", 54, ["superlinha-x07", "superlinha-x09", "b"], null, 7 },
        { "short marked then a good one", 54, ["superlinha-", "superlinha-x33", "b"], null, 33 },
        { "not a number", 54, ["a", "superlinha-xAB", "b"], null, null },
        { "another ball's line only", 54, null, ["a", "b", "superlinha-x44"], null },
    };

    [Theory]
    [MemberData(nameof(SuperLineCases))]
    public void Super_lines_come_only_in_the_super_line_room_from_a_marked_entry_of_a_long_enough_array(
        string name, int gameId, string[]? ball37, string[]? ball5, byte? line)
    {
        using var w = new ProbeWorld(gameId);
        var reply = new GsObject().PutByteArray("bolas", [5, 37]);
        if (ball37 is not null) reply.PutTextArray("37", ball37);
        if (ball5 is not null) reply.PutTextArray("5", ball5);

        w.Probe.Feed("jogada", reply);

        var lines = (Dictionary<byte, byte>)w.Bus.Single<ServerSpinEvent>().param!["superLine"];
        // A null line stands for no entry for ball 37 at all, which differs from an entry of 0.
        // The case name is passed so that a failure says which row broke.
        Assert.True(line == (lines.TryGetValue(37, out var l) ? l : null), name);
        // Ball 5 got its line from the same reply, so the missing line for 37 is not due to lines
        // being switched off.
        if (ball5 is not null) Assert.Equal((byte)44, lines[5]);
    }

    [Fact]
    public void The_round_over_clears_the_round_refreshes_balances_reports_the_mission_then_raises_its_event()
    {
        using var w = new ProbeWorld();
        // The mission starts at progress 1 of 20, and the reply below moves it to 2.
        var missions = new DailyMissionManagerProbe(w, new DailyMission(3, 1, 20));
        // Opens the round with a win of 40, so the total of 0 checked at the end is a real reset.
        w.Probe.Feed("jogada", ProbeWorld.Spin(win: 40));
        // Feed only delivers replies and sends nothing, so the flag that a sent spin would set is
        // set by hand.
        w.Probe.SpinStarted = true;
        var order = new List<string>();
        // These listeners are added after the spin reply, which keeps its balance and response
        // events out of the list.
        Events.instance.AddListener<ServerUserUpdateEvent>(this, _ => order.Add("balances " + w.Me.Coins));
        Events.instance.AddListener<ServerRoundOverResponseEvent>(this, _ => order.Add("round over, mission at " + missions.Mission.Current));
        Events.instance.AddListener<ServerResponseEvent>(this, _ => order.Add("response"));

        w.Probe.Feed("jogadafinalizada", new GsObject().PutDouble("creditos", 940).PutLong("hard_currency", 5).PutDouble("ganho", 40)
            .PutByteArray("extrasnaocompradas", [61, 62]).PutLong("mission_id", 3).PutLong("mission_value", 2).PutLong("mission_target", 20)
            .PutByte("letra", 2).PutByte("bonusRound", 1));

        // Each text is built inside its listener: the coins are already 940 at the balance event,
        // and the mission is already at 2 when the round-over event is raised.
        Assert.Equal(["balances 940", "round over, mission at 2", "response"], order);
        Assert.False(w.Probe.SpinStarted);
        Assert.Equal(0d, w.Probe.GetCurrentTotalWin());
        var p = w.Bus.Events.OfType<ServerRoundOverResponseEvent>().Single().param!;
        Assert.Equal(["totalWin", "RTT", "missed_ebs", "mission_id", "mission_value", "missionTarget", "letters_collected", "bonusRound"], p.Keys);
        Assert.Equal((40d, 0L, 3L, 20L, 2, (byte)1), ((double)p["totalWin"], (long)p["RTT"], (long)p["mission_id"], (long)p["missionTarget"], (int)p["letters_collected"], (byte)p["bonusRound"]));
        Assert.Equal(new byte[] { 61, 62 }, p["missed_ebs"]);
        // Runs a frame so that a mission update waiting for the frame loop is delivered before the
        // list is read.
        w.Hub.Host.RunFrames(1);
        Assert.Equal([(3, 2L, 20L)], missions.Fired);
    }

    [Fact]
    public void A_round_over_for_an_unknown_mission_or_without_a_target_reports_no_progress_and_still_ends_the_round()
    {
        using var w = new ProbeWorld();
        var missions = new DailyMissionManagerProbe(w, new DailyMission(3, 1, 20));
        using var log = EngineLog.Capture();

        // A round has to be opened before each round-over reply, because one that comes with no
        // round open is dropped.
        OpenRound(w);
        // Here the mission id 99 is unknown; the second reply names the known mission 3 but leaves
        // out the target.
        w.Probe.Feed("jogadafinalizada", new GsObject().PutDouble("ganho", 5).PutLong("mission_id", 99).PutLong("mission_value", 2).PutLong("mission_target", 20));
        OpenRound(w);
        w.Probe.Feed("jogadafinalizada", new GsObject().PutDouble("ganho", 5).PutLong("mission_id", 3).PutLong("mission_value", 2));

        Assert.Equal(2, w.Bus.Count<ServerRoundOverResponseEvent>());
        // Two opening spins and two round-overs, with one response event for each reply fed.
        Assert.Equal(4, w.Bus.Count<ServerResponseEvent>());
        // A target missing from the reply travels as 0.
        Assert.Equal(0L, w.Bus.Events.OfType<ServerRoundOverResponseEvent>().Last().param!["missionTarget"]);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("unknown mission 99"));
        w.Hub.Host.RunFrames(1);
        // The frame before this matters: without it, an empty list could just mean that an update
        // had not been delivered yet.
        Assert.Empty(missions.Fired);
        Assert.Equal(1L, missions.Mission.Current);
    }

    [Theory]
    [InlineData("jogada")]
    [InlineData("jogadafinalizada")]
    public void A_reply_that_leaves_a_balance_out_keeps_that_balance(string command)
    {
        using var w = new ProbeWorld();
        // Only the round-over case needs an open round. OpenRound sends no balances, so it cannot
        // disturb the values compared.
        if (command == "jogadafinalizada") OpenRound(w);
        w.Probe.Feed(command, new GsObject().PutDouble("ganho", 0).PutDouble("creditos", 700));
        Assert.Equal((700L, 5L), (w.Me.Coins, w.Me.Dinero));
        if (command == "jogadafinalizada") OpenRound(w);
        w.Probe.Feed(command, new GsObject().PutDouble("ganho", 0).PutLong("hard_currency", 9));
        // The second reply builds on the first: coins stay at the 700 it set, and are neither put
        // back to 1000 nor cleared to 0.
        Assert.Equal((700L, 9L), (w.Me.Coins, w.Me.Dinero));
    }

    [Theory]
    [InlineData("select_num_handler")]
    [InlineData("buffHandler")]
    public void A_feature_reply_without_its_balance_keeps_the_player_s(string command)
    {
        using var w = new ProbeWorld();
        // Neither balance field is sent, so a missing value read as 0 would empty the player's
        // coins here.
        w.Probe.Feed(command, new GsObject().PutDouble("ganho", 3).PutByte("extra", 9));
        Assert.Equal((1000L, 5L), (w.Me.Coins, w.Me.Dinero));
    }

    [Fact]
    public void A_round_over_reply_for_a_round_already_ended_changes_nothing_and_keeps_the_next_spin_waiting()
    {
        using var w = new ProbeWorld();
        // One reply object is fed three times: it ends the first round, then arrives as a repeat,
        // then ends the next round.
        var shown = new GsObject().PutDouble("ganho", 40).PutDouble("creditos", 940).PutLong("hard_currency", 5);
        w.Probe.Feed("jogada", ProbeWorld.Spin());
        w.Probe.Feed("jogadafinalizada", shown);
        Assert.Equal(1, w.Bus.Count<ServerRoundOverResponseEvent>());

        // The coins moved since (a claimed reward), a spin went out, and the stored reply of the shown round comes again.
        w.Me.SetCoins(5000);
        w.Probe.SpinStarted = true;
        w.Bus.Clear();
        w.Probe.Feed("jogadafinalizada", shown);

        // The repeat is still announced as a response, but there is no balance refresh and no
        // round-over event.
        Assert.Equal([nameof(ServerResponseEvent)], w.Bus.Names);
        // Applying the repeat would have put the coins back to 940 and lost the 4060 gained since.
        Assert.Equal((5000L, 5L), (w.Me.Coins, w.Me.Dinero));
        Assert.True(w.Probe.SpinStarted);

        // The next round's own reply ends it as ever.
        w.Probe.Feed("jogada", ProbeWorld.Spin());
        w.Probe.Feed("jogadafinalizada", shown);
        // The recorder was cleared before the repeat, so this 1 is the new round's event alone.
        Assert.Equal(1, w.Bus.Count<ServerRoundOverResponseEvent>());
        Assert.False(w.Probe.SpinStarted);
    }

    /// <summary>A spin reply that carries balls and nothing else: the round is open, the balances stay.</summary>
    private static void OpenRound(ProbeWorld w) => w.Probe.Feed("jogada", new GsObject().PutByteArray("bolas", [1, 2, 3]));

    [Fact]
    public void New_numbers_replace_the_card_id_and_a_reply_without_numbers_changes_nothing()
    {
        using var w = new ProbeWorld();
        w.Probe.Feed("respostainiciar", ProbeWorld.Login());

        // A card id without numbers is ignored as a whole: the id stays at the 77 of the login,
        // and no event is raised.
        w.Probe.Feed("respostasolicitanumeros", new GsObject().PutInt("cartela", 90));
        Assert.Equal(77, w.Probe.cardID);
        Assert.False(w.Bus.Has<ServerChangeNumberEvent>());

        w.Probe.Feed("respostasolicitanumeros", new GsObject().PutInt("cartela", 91).PutByteArray("numeros", [200, 3]).PutIntArray("bell_indexs", [1]));
        Assert.Equal(91, w.Probe.cardID);
        var p = w.Bus.Single<ServerChangeNumberEvent>().param!;
        Assert.Equal(["cardNumbers", "bellIndexes"], p.Keys);
        // The bytes are widened as unsigned values. A 200 read as a signed byte would come out as
        // -56.
        Assert.Equal(new[] { 200, 3 }, p["cardNumbers"]);
    }

    /// <summary>The hub's mission manager holding the given mission, recording what it fires and never fetching.</summary>
    private sealed class DailyMissionManagerProbe
    {
        public DailyMissionManagerProbe(ProbeWorld w, DailyMission mission)
        {
            Mission = mission;
            // GameEntry's managers have to exist by now, so a ProbeWorld with its hub must be
            // built before this probe.
            GameEntry.DailyMission!.SetMissions([mission]);
            GameEntry.DailyMission.RequestMissions = () => { };
            // Mission updates travel through GameEntry.Event and not through Events.instance,
            // where the tests add their other listeners, so they need a subscription of their own.
            GameEntry.Event!.Subscribe(OnMissionUpdateEventArgs.EventId, (_, e) =>
            {
                var m = (OnMissionUpdateEventArgs)e;
                Fired.Add((m.MissionId, m.Current, m.Target));
            });
        }

        public DailyMission Mission { get; }
        public List<(int, long, long)> Fired { get; } = [];
    }
}
