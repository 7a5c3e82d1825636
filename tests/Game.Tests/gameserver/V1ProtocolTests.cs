/*
 * Drives the older protocol with hand-written text replies and checks the events raised, the
 * player's balances and the round state. Make builds an initialised probe on a ProbeWorld, Feed
 * plays the server's part, and w.Bus holds the events to compare. A round runs from its "round"
 * reply through optional extra balls to a closing call and the "libera" that answers it; the order
 * of those last two decides whether the round ends. Several probes may share one world, so tests
 * clear the bus between them.
 */
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>The older protocol's replies fed as the library delivers them, on a 3x5 machine (game 7) unless said.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class V1ProtocolTests
{
    /// <summary>
    /// Opens the protocol's response handler to the tests: Feed wraps a command and its parameters
    /// as an extension response and hands it over directly, with no socket between.
    /// </summary>
    private sealed class V1Probe(int balls, int gameId) : BingoProtocolV1(balls, gameId)
    {
        public void Feed(string command, GsObject reply) =>
            onExtnResponse(new GsEvent(GsEventKind.ExtensionResponse) { Command = command, Params = reply });
    }

    private static V1Probe Make(ProbeWorld w, int gameId = 7, int balls = 20)
    {
        var probe = new V1Probe(balls, gameId);
        probe.Init(new Dictionary<string, object> { [GameServerConnection.GameIdKey] = gameId, [GameServerConnection.UserIdKey] = ProbeWorld.PlayerId });
        // Adds the extra-ball error to the events the bus records; the test of refused extra balls
        // depends on seeing it.
        w.Bus.Listen<ServerEBErrorEvent>();
        return probe;
    }

    /// <summary>A spin reply with nothing on offer: the round is drawn.</summary>
    private static GsObject Round => new GsObject().PutText("balls", "R01021501G0$CA1500FP0").PutLong("hard_currency", 2);

    /// <summary>
    /// The card is four digits after CT. With the default, the tests read card 1, four cards, a
    /// balance of 1500 from CA1500, a jackpot of 12345 from the AC field and savings of 0 from P0.
    /// </summary>
    private static GsObject Login(string card = "0001") => ProbeWorld.Login().PutText("resposta", "CT" + card + "000000" + "4CA1500AC00000012345G0$P0");

    [Fact]
    public void The_login_text_names_the_cards_balances_and_jackpot_and_a_card_off_the_table_is_a_lost_connection()
    {
        using var w = new ProbeWorld();
        var v1 = Make(w);
        v1.Feed("respostalogin", Login());
        var p = w.Bus.Single<ServerLoginEvent>().param!;
        Assert.Equal((4, 1500d, 1, 12345d, 0d), ((int)p["cardQtd"], (double)p["balance"], (int)p["cardID"], (double)p["jackpot"], (double)p["savings"]));
        Assert.Equal([4, 14, 37, 53, 72], ((int[])p["cardNumbers"]).Take(5));
        Assert.Equal((1500L, 12L, 1), (w.Me.Coins, w.Me.Dinero, v1.cardID));

        // Drops the first probe's login event; otherwise the check that card 0398 raises none
        // would fail on it.
        w.Bus.Clear();
        var bad = Make(w);
        bad.Feed("respostalogin", Login("0398"));
        Assert.False(w.Bus.Has<ServerLoginEvent>());
        Assert.True(w.Bus.Has<ServerConnectionLostEvent>());
        v1.Disconnect();
        bad.Disconnect();
    }

    [Fact]
    public void A_round_carries_nine_extra_balls_and_free_minus_one_and_the_next_libera_reports_its_win()
    {
        using var w = new ProbeWorld();
        var v1 = Make(w);
        // No login is fed in this test, so the card has to be set by hand.
        v1.cardID = 1;
        // G25 is read as the win, CA1500 as the balance, E000010 as an extra ball on offer for 10
        // and P30 as the savings.
        v1.Feed("round", new GsObject().PutText("balls", "R01021501G25$CA1500E000010P30").PutLong("hard_currency", 3));
        var spin = w.Bus.Single<ServerSpinEvent>().param!;
        Assert.Equal(["win", "numbers", "EBAmount", "isExtraBallPendding", "EBPrice", "free", "savings"], spin.Keys);
        Assert.Equal((25d, 9, true, 10d, -1, 30d), ((double)spin["win"], (int)spin["EBAmount"], (bool)spin["isExtraBallPendding"], (double)spin["EBPrice"], (int)spin["free"], (double)spin["savings"]));
        Assert.Equal((1500L, 3L), (w.Me.Coins, w.Me.Dinero));

        // The text offers the next ball for 20, but the reply also sets ebPrice and
        // double_ebPrice, and the 55 given there wins. Ball 16 is reported as 1, the same
        // conversion that turns 1, 6, 16 into 4, 6, 1 in missed_ebs below.
        v1.Feed("extra", new GsObject().PutText("ball", "X16G40$CA1490E000020P30").PutLong("hard_currency", 3).PutBool("ebPrice", true).PutDouble("double_ebPrice", 55));
        var eb = w.Bus.Single<ServerEBEvent>().param!;
        Assert.Equal((1, 55d, false), ((int)eb["number"], (double)eb["EBPrice"], (bool)eb["isMegaBallPending"]));

        // Must come before the "libera": only one that answers a closing call ends the round.
        v1.CallRoundOver(0);
        v1.Feed("libera", new GsObject().PutText("resposta", "CA1530S").PutLong("hard_currency", 3).PutByteArray("notBoughtEBIndex", [1, 6, 16])
            .PutLong("mission_id", 999_999).PutLong("mission_value", 1).PutLong("mission_target", 5));
        var over = w.Bus.Single<ServerRoundOverResponseEvent>().param!;
        // The extra ball's G40 replaces the round's G25; the two are not added up to 65.
        Assert.Equal(40d, over["totalWin"]);
        Assert.Equal([4, 6, 1], (byte[])over["missed_ebs"]);
        Assert.Equal(1530L, w.Me.Coins);
        Assert.False(v1.SpinStarted);
        v1.Disconnect();
    }

    [Fact]
    public void Only_a_libera_answering_our_finaliza_ends_a_round_and_the_pending_one_still_moves_the_balances()
    {
        using var w = new ProbeWorld();
        var v1 = Make(w);
        var libera = new GsObject().PutText("resposta", "CA777S").PutLong("hard_currency", 2);

        // No closing call has gone out yet, so the reply only sets the coins to 777 and raises the
        // balance update.
        v1.Feed("libera", libera);                       // the round left pending on entry
        Assert.False(w.Bus.Has<ServerRoundOverResponseEvent>());
        Assert.True(w.Bus.Has<ServerUserUpdateEvent>());
        Assert.Equal(777L, w.Me.Coins);

        v1.Feed("round", Round);
        // Closes the round just as CallRoundOver does in the other tests, so the next "libera"
        // counts as its answer.
        v1.callCollectCredits();
        v1.Feed("libera", libera);
        Assert.Equal(0d, w.Bus.Single<ServerRoundOverResponseEvent>().param!["totalWin"]);

        v1.Feed("round", Round);
        // The ganho of 12 becomes the round's win, taking the place of the 0 from the round text,
        // and is what the closing event reports.
        v1.Feed("select_num_handler", new GsObject().PutDouble("ganho", 12).PutByte("extra", 30).PutDouble("creditos", 700));
        Assert.True(w.Bus.Has<ServerEBEvent>());
        v1.callCollectCredits();
        v1.Feed("libera", libera);
        Assert.Equal(12d, w.Bus.Events.OfType<ServerRoundOverResponseEvent>().Last().param!["totalWin"]);

        // A second close of the round shown gets its answer again: nothing moves, nothing ends.
        w.Me.SetCoins(4000);
        // Cleared after the coins are set to 4000, so the names below come from the repeated close
        // alone; had the reply's 777 been applied, the coins would show it.
        w.Bus.Clear();
        v1.CallRoundOver(0);
        v1.Feed("libera", libera);
        Assert.Equal([nameof(ServerResponseEvent)], w.Bus.Names);
        Assert.Equal(4000L, w.Me.Coins);

        var fresh = Make(w);                             // no entry "libera": the first round still ends
        w.Bus.Clear();
        fresh.Feed("round", Round);
        fresh.CallRoundOver(0);
        fresh.Feed("libera", libera);
        Assert.True(w.Bus.Has<ServerRoundOverResponseEvent>());
        v1.Disconnect();
        fresh.Disconnect();
    }

    [Fact]
    public void A_refused_spin_frees_the_next_spin_and_a_refused_extra_ball_is_marked_as_such()
    {
        using var w = new ProbeWorld();
        var v1 = Make(w);
        v1.CallSpin(100, 4);
        v1.Feed("erro", new GsObject().PutText("mensagem", "not enough coins"));
        // With a spin waiting for its answer the error is marked spinRefused, and SpinStarted
        // drops so that the next spin can go out.
        Assert.Equal(new Dictionary<string, object> { ["message"] = "not enough coins", ["spinRefused"] = true }, w.Bus.Single<ServerInternalError>().param);
        Assert.False(v1.SpinStarted);

        v1.CallSpin(100, 4);
        Assert.True(v1.SpinStarted);
        v1.Feed("round", Round);
        // Leaves an extra ball request open, which is why the following error is marked
        // extraBallRefused instead. The round itself goes on, so SpinStarted stays true.
        v1.callGetEB();
        v1.Feed("erro", new GsObject().PutText("mensagem", "refused by a test fault"));
        Assert.Equal(new Dictionary<string, object> { ["message"] = "refused by a test fault", ["extraBallRefused"] = true },
            w.Bus.Events.OfType<ServerInternalError>().Last().param);
        Assert.True(v1.SpinStarted);
        v1.Disconnect();
    }

    [Theory]
    [InlineData("QB")]
    [InlineData("SI")]
    public void A_refused_extra_ball_raises_only_its_error(string refusal)
    {
        using var w = new ProbeWorld();
        var v1 = Make(w);
        v1.Feed("extra", new GsObject().PutText("ball", refusal).PutLong("hard_currency", 99));
        Assert.Equal([nameof(ServerEBErrorEvent), nameof(ServerResponseEvent)], w.Bus.Names);
        // The refusal carries a hard_currency of 99, yet the player keeps the starting 5.
        Assert.Equal(5L, w.Me.Dinero);
        v1.Disconnect();
    }

    [Fact]
    public void An_unreadable_balance_or_a_missing_hard_currency_keeps_the_player_s_values()
    {
        using var w = new ProbeWorld();
        var v1 = Make(w);
        v1.cardID = 1;
        // CAxx is no number, and neither reply has a hard_currency. The coins stay at 1000 and the
        // other balance at 5, though each reply still raises its update event.
        v1.Feed("round", new GsObject().PutText("balls", "R01G0$CAxxF"));
        v1.Feed("extra", new GsObject().PutText("ball", "X02G0$P0"));
        Assert.Equal((1000L, 5L), (w.Me.Coins, w.Me.Dinero));
        Assert.Equal(2, w.Bus.Count<ServerUserUpdateEvent>());
        v1.Disconnect();
    }

    /// <summary>
    /// Each change adds 4. From 393 it gives 397, and the next, 401, is past the end and returns to
    /// 1; from 396 the first step is already 400, so it goes to 1 and then 5.
    /// </summary>
    [Theory]
    [InlineData(393, 397, 1)]
    [InlineData(394, 1, 5)]   // 394 -> 398 lies past the last group: back to 1
    [InlineData(396, 1, 5)]
    public void Changing_numbers_steps_the_card_id_locally_and_never_past_the_last_group(int from, int first, int second)
    {
        using var w = new ProbeWorld();
        var v1 = Make(w, gameId: 19);
        v1.cardID = from;
        // No reply is fed here: the call itself moves the card and raises ServerChangeNumberEvent
        // with the new card numbers.
        v1.callChangeNumbers();
        Assert.Equal(first, v1.cardID);
        v1.callChangeNumbers();
        Assert.Equal(second, v1.cardID);
        Assert.Equal(2, w.Bus.Count<ServerChangeNumberEvent>());
        Assert.Equal(100, ((int[])w.Bus.Events.OfType<ServerChangeNumberEvent>().Last().param!["cardNumbers"]).Length);
        v1.Disconnect();
    }
}
