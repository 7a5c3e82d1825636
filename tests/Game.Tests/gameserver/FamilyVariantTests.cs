/*
 * Checks the replies and requests that the Dedize and VazadIzudi protocols handle in their own
 * way. The reply tests need no socket: a probe subclass passes a made-up reply to the protocol's
 * response handler, and the test reads the resulting events from the ProbeWorld recorder. The
 * free-spin test logs in to a scripted server instead, because it has to see which requests leave
 * the client and how a refusal changes its state.
 */
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>The Dedize and VazadIzudi protocols' own replies and requests.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class FamilyVariantTests
{
    private sealed class DedizeProbe : DedizeServer
    {
        /// <summary>
        /// Wraps the reply as an extension response event, the form the handler takes, so a test
        /// can drive the handler without a connection.
        /// </summary>
        public void Feed(string command, GsObject reply) =>
            onExtnResponse(new GsEvent(GsEventKind.ExtensionResponse) { Command = command, Params = reply });
    }

    private sealed class VazadIzudiProbe : VazadIzudiServer
    {
        public void Feed(string command, GsObject reply) =>
            onExtnResponse(new GsEvent(GsEventKind.ExtensionResponse) { Command = command, Params = reply });
    }

    /// <summary>
    /// Init supplies the game and user ids but opens no connection. The same object is returned, so
    /// a probe can be created and prepared in one expression.
    /// </summary>
    private static T Ready<T>(T probe) where T : GameServerConnection
    {
        probe.Init(new Dictionary<string, object> { [GameServerConnection.GameIdKey] = 7, [GameServerConnection.UserIdKey] = ProbeWorld.PlayerId });
        return probe;
    }

    [Fact]
    public void A_dedize_reply_with_balls_and_extra_balls_raises_both_events_on_one_table()
    {
        using var w = new ProbeWorld();
        var dedize = Ready(new DedizeProbe());
        var reply = ProbeWorld.Spin(win: 10).PutIntArray("awarded_column_positions", [3, 8]).PutIntArray("extra_balls", [61, 7, 33])
            .PutIntArray("awarded_extra_balls", []).PutBool("isMegaBall", true).PutDouble("double_ebPrice", 4);

        dedize.Feed("jogada", reply);

        var spin = w.Bus.Single<ServerSpinEvent>().param!;
        var eb = w.Bus.Single<ServerEBEvent>().param!;
        // Both events share one dictionary, so what is written for the extra balls can also be
        // read through the spin's table. The key order below relies on this.
        Assert.Same(spin, eb);
        Assert.Equal([nameof(ServerSpinEvent), nameof(ServerEBEvent), nameof(ServerUserUpdateEvent), nameof(ServerResponseEvent)], w.Bus.Names);
        Assert.Equal([3, 8], (List<int>)eb["awarded_column_positions"]);
        Assert.Equal([61, 7, 33], (List<int>)eb["number"]);
        Assert.Empty((List<int>)eb["awarded_extra_balls"]);
        Assert.Equal((true, 4d, false), ((bool)eb["isMegaBallPending"], (double)eb["EBPrice"], (bool)eb["isLast"]));
        // Only the keys from "free" onwards are compared. Since isMegaBallPending and EBPrice are
        // in the same table but not in this list, they must stand before "free".
        Assert.Equal(["free", "awarded_column_positions", "number", "isLast", "awarded_extra_balls"], spin.Keys.SkipWhile(k => k != "free"));
        dedize.Disconnect();
    }

    [Fact]
    public void A_dedize_reply_with_extra_alone_raises_nothing_and_optional_lists_stay_out()
    {
        using var w = new ProbeWorld();
        var dedize = Ready(new DedizeProbe());

        // A lone extra ball makes VazadIzudi raise a ServerEBEvent, as the free-spin reply test
        // shows, but here it leaves only the user update and the general response.
        dedize.Feed("jogada", new GsObject().PutByte("extra", 40).PutBool("tembolaextra", true));
        Assert.Equal([nameof(ServerUserUpdateEvent), nameof(ServerResponseEvent)], w.Bus.Names);

        dedize.Feed("jogada", ProbeWorld.Spin());
        Assert.DoesNotContain("awarded_column_positions", w.Bus.Single<ServerSpinEvent>().param!.Keys);

        dedize.Feed("jogada", new GsObject().PutIntArray("extra_balls", [12]));
        Assert.DoesNotContain("awarded_extra_balls", w.Bus.Single<ServerEBEvent>().param!.Keys);
        dedize.Disconnect();
    }

    [Fact]
    public void The_free_spins_left_travel_with_the_spin_and_round_over_and_a_zero_is_kept()
    {
        using var w = new ProbeWorld();
        var vazad = Ready(new VazadIzudiProbe());

        vazad.Feed("jogada", ProbeWorld.Spin().PutInt("left_free_spin_amount", 3));
        vazad.Feed("jogada", new GsObject().PutByte("extra", 9).PutInt("left_free_spin_amount", 2));
        // Zero is a real amount, so the key must arrive with 0 instead of being dropped as if the
        // reply had not held it.
        vazad.Feed("jogadafinalizada", new GsObject().PutDouble("ganho", 0).PutInt("free_spin", 1).PutInt("left_free_spin_amount", 0));

        var spin = w.Bus.Single<ServerSpinEvent>().param!;
        // The position differs by event: directly after the win in a spin, but last in a round
        // over.
        Assert.Equal(["win", "left_free_spin_amount"], spin.Keys.Take(2));
        Assert.Equal(3, spin["left_free_spin_amount"]);
        Assert.Equal(2, w.Bus.Single<ServerEBEvent>().param!["left_free_spin_amount"]);
        var over = w.Bus.Single<ServerRoundOverResponseEvent>().param!;
        Assert.Equal(["freeSpin", "left_free_spin_amount"], over.Keys.TakeLast(2));
        Assert.Equal(0, over["left_free_spin_amount"]);
        vazad.Disconnect();
    }

    [Fact]
    public async Task Two_free_spin_presses_send_one_request_of_four_cards_and_a_refusal_frees_the_next()
    {
        using var w = new ProbeWorld();
        var vazad = Ready(new VazadIzudiProbe());
        var sent = 0;
        // Only the first free spin is refused. Later ones get null from the script and so no
        // reply, which keeps the second press's spin open while the third press is tried.
        await using var server = await FeatureCommandTests.ScriptedServer.StartAsync((command, _) =>
            command == "free_spin" && Interlocked.Increment(ref sent) == 1 ? ("erro", new GsObject().PutText("mensagem", "none left")) : null);
        FeatureCommandTests.LogIn(vazad, w.Bus, server);
        Storage.GetInstance().CurrentBetIndex = 1;

        vazad.CallFreeSpin(200);
        GameServerRig.Pump(vazad, () => w.Bus.Has<ServerInternalError>(), "the refusal");
        Assert.False(vazad.SpinStarted);
        vazad.CallFreeSpin(200);
        vazad.CallFreeSpin(200);
        GameServerRig.Pump(vazad, () => server.Plays.Count == 2, "the second free spin");
        // Three presses should give two requests: the refused one and the next. The extra pumping
        // gives a wrongly sent third request time to reach the server.
        GameServerRig.PumpFor(vazad, 100);

        var plays = server.Plays;
        Assert.Equal(["free_spin", "free_spin"], plays.Select(p => p.Command));
        Assert.Equal(["qtd", "aposta", "bet_index", "user_token"], plays[1].Params.Keys);
        // The bet of 200 is the argument, the index 1 comes from Storage, and the four cards are
        // set by the protocol, as the caller passes no card count.
        Assert.Equal(((byte)4, 200, 1), (plays[1].Params.GetByte("qtd"), plays[1].Params.GetInt("aposta"), plays[1].Params.GetInt("bet_index")));
        vazad.Disconnect();
    }
}
