/*
 * Plays the older protocol end to end: a client connection of machine 19 logs in, spins, buys
 * extra balls and closes rounds, and the results are compared with the server's round rows and
 * ledger. The steps share one pattern: count the events of a type, make the call, pump until the
 * count has risen, then read the last event. Storage and GameEntry are process-wide, so the tests
 * that play rounds first reset Storage and bind it to a new hub. LoggedInAsync and PlayRound hold
 * that setup and a plain round for the shorter tests.
 */
using Trovala.Engine.Platform;
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.GameServer;

/// <summary>The older protocol against the game-server stand-in over a loopback socket.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class V1SocketTests
{
    [Fact]
    public async Task The_older_login_names_a_card_group_and_its_acknowledgement_closes_the_pending_round_without_ending_one()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (_, player) = await rig.SignInGuestAsync();
        // The arguments are the ball count, 30, and then the machine, 19.
        var v1 = rig.Create(new BingoProtocolV1(30, 19), 19, player);
        rig.Connect(v1);
        GameServerRig.Pump(v1, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login");
        GameServerRig.Pump(v1, () => rig.Bus.Count<ServerResponseEvent>() >= 2, "the pending round's close");
        // Pumping goes on after the expected replies so that a late round-over, error or lost
        // connection would be recorded before the checks below that none came.
        GameServerRig.PumpFor(v1, 100);

        var login = rig.Bus.Single<ServerLoginEvent>().param!;
        // Group 1 has four cards of 25 cells each, which gives the 100 numbers.
        Assert.Equal((1, 4, 100), ((int)login["cardID"], (int)login["cardQtd"], ((int[])login["cardNumbers"]).Length));
        Assert.True((double)login["balance"] > 0);
        Assert.False(rig.Bus.Has<ServerRoundOverResponseEvent>());
        Assert.False(rig.Bus.Has<ServerInternalError>());
        Assert.False(rig.Bus.Has<ServerConnectionLostEvent>());
    }

    [Fact]
    public async Task Older_rounds_through_the_client_draw_the_stand_in_s_balls_on_changed_cards_and_leave_the_ledger_s_balances()
    {
        using var hub = new GameHub();
        Storage.ResetInstance();
        Storage.Bind(hub.Host.World.Prefs);
        var seed = 40;
        // Each request for a seed gets a new one, starting at 41, so the rounds differ from each
        // other but repeat from run to run.
        await using var rig = await GameServerRig.StartAsync(o => o.RoundSeeds = () => Interlocked.Increment(ref seed));
        var (_, player) = await rig.SignInGuestAsync();
        GameEntry.User!.InitPlayerData();
        var me = GameEntry.User.MySelf!;
        // The client's record takes the signed-in guest's id, so that its balances can be compared
        // with that player's rows and ledger.
        me.Id = player;
        var v1 = rig.Create(new BingoProtocolV1(30, 19), 19, player);
        rig.Connect(v1);
        GameServerRig.Pump(v1, () => rig.Bus.Has<ServerLoginEvent>() && rig.Bus.Count<ServerResponseEvent>() >= 2, "the login and the pending close");
        var bet = v1.BetVOs![0].Value;
        Storage.GetInstance().CurrentBetIndex = 0;

        for (var round = 1; round <= 4; round++)
        {
            // The second round plays the next group, changed on the client alone.
            if (round == 2) v1.callChangeNumbers();
            // The count is taken before the call; otherwise an earlier round's spin event would
            // satisfy the wait at once.
            var spins = rig.Bus.Count<ServerSpinEvent>();
            v1.CallSpin(bet, 4);
            GameServerRig.Pump(v1, () => rig.Bus.Count<ServerSpinEvent>() > spins, "spin " + round);
            var spin = rig.Bus.Events.OfType<ServerSpinEvent>().Last().param!;
            var extras = new List<int>();
            // The server's flag decides whether an extra ball is on offer, and each reply renews
            // it. At most three are bought; with no offer the list stays empty, and the row must
            // then have no extra balls either.
            var pending = (bool)spin["isExtraBallPendding"];
            while (pending && extras.Count < 3)
            {
                var before = rig.Bus.Count<ServerEBEvent>();
                v1.callGetEB();
                GameServerRig.Pump(v1, () => rig.Bus.Count<ServerEBEvent>() > before, "extra ball of round " + round);
                var eb = rig.Bus.Events.OfType<ServerEBEvent>().Last().param!;
                extras.Add((int)eb["number"]);
                pending = (bool)eb["isExtraBallPendding"];
            }
            var overs = rig.Bus.Count<ServerRoundOverResponseEvent>();
            v1.CallRoundOver(0);
            GameServerRig.Pump(v1, () => rig.Bus.Count<ServerRoundOverResponseEvent>() > overs, "round over " + round);

            var row = rig.Server.Rounds.RoundsOf(player)[^1];
            // Groups start four cards apart, so one change moves from card 1 to card 5. Later
            // rounds stay there because the change is made only once.
            Assert.Equal(round == 1 ? 1 : 5, row.CardSet);
            Assert.Equal(row.Balls, (int[])spin["numbers"]);
            Assert.Equal(row.ExtraBalls.Select(b => b.Ball), extras);
            var over = rig.Bus.Events.OfType<ServerRoundOverResponseEvent>().Last().param!;
            Assert.Equal(row.Win, (double)over["totalWin"]);
            // The client's balances must match the row after every round, not just at the end, so
            // errors that cancel out later still show.
            Assert.Equal((row.CoinsAfter, row.DineroAfter), (me.Coins, me.Dinero));
        }
        Assert.Equal((me.Coins, me.Dinero), rig.Platform.Data.LedgerSum(player));
        Assert.False(rig.Bus.Has<ServerInternalError>());
        Assert.False(rig.Bus.Has<ServerEBErrorEvent>());
    }

    /// <summary>The hub, a guest with the client's player record, and an older connection of machine 19 logged in.</summary>
    private static async Task<(GameHub Hub, GameServerRig Rig, BingoProtocolV1 V1, int Player)> LoggedInAsync(Action<GameServerRig>? beforeConnect = null)
    {
        var hub = new GameHub();
        Storage.ResetInstance();
        Storage.Bind(hub.Host.World.Prefs);
        var rig = await GameServerRig.StartAsync();
        var (_, player) = await rig.SignInGuestAsync();
        GameEntry.User!.InitPlayerData();
        GameEntry.User.MySelf!.Id = player;
        // This runs after sign-in and before the connection exists, so a fault set here is already
        // in place when the login is acknowledged.
        beforeConnect?.Invoke(rig);
        var v1 = rig.Create(new BingoProtocolV1(30, 19), 19, player);
        rig.Connect(v1);
        GameServerRig.Pump(v1, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login");
        Storage.GetInstance().CurrentBetIndex = 0;
        // Hub and rig stay open on return, and the caller has to dispose both.
        return (hub, rig, v1, player);
    }

    /// <summary>
    /// Plays a round without extra balls and returns only once its close has arrived, so that calls
    /// can follow one another without overlapping rounds.
    /// </summary>
    private static void PlayRound(GameServerRig rig, BingoProtocolV1 v1, string name)
    {
        var overs = rig.Bus.Count<ServerRoundOverResponseEvent>();
        var spins = rig.Bus.Count<ServerSpinEvent>();
        v1.CallSpin(v1.BetVOs![0].Value, 4);
        GameServerRig.Pump(v1, () => rig.Bus.Count<ServerSpinEvent>() > spins, name + "'s spin");
        v1.CallRoundOver(0);
        GameServerRig.Pump(v1, () => rig.Bus.Count<ServerRoundOverResponseEvent>() > overs, name + "'s close");
    }

    [Fact]
    public async Task Without_the_entry_libera_the_first_round_still_ends_and_a_second_follows()
    {
        // The acknowledgement is refused, so no "libera" closes a pending round on entry.
        var (hub, rig, v1, player) = await LoggedInAsync(r => r.Faults.Refuse(BingoProtocolV1.LoginAckCommand));
        // The using declarations take over what the helper opened; they run in reverse order, so
        // the rig is disposed before the hub.
        using var _hub = hub;
        await using var _rig = rig;
        // Waiting for the error makes sure the refusal has reached the client before the first
        // spin.
        GameServerRig.Pump(v1, () => rig.Bus.Has<ServerInternalError>(), "the refused acknowledgement");

        PlayRound(rig, v1, "the first round");
        PlayRound(rig, v1, "the second round");

        Assert.Equal(2, rig.Bus.Count<ServerRoundOverResponseEvent>());
        Assert.Equal(2, rig.Server.Rounds.RoundsOf(player).Count);
        Assert.False(v1.SpinStarted);
    }

    [Fact]
    public async Task A_reply_text_without_a_balance_or_a_reply_without_dinero_keeps_the_player_s_balances()
    {
        var (hub, rig, v1, player) = await LoggedInAsync();
        using var _hub = hub;
        await using var _rig = rig;
        var me = GameEntry.User!.MySelf!;
        var held = (me.Coins, me.Dinero);
        Assert.Equal(rig.Platform.Data.LedgerSum(player), held);

        // An extra ball whose text lost its balance and whose reply lost "hard_currency", as a faulty server sends it.
        rig.Faults.Push(BingoProtocolV1.ExtraBallCommand, new GsObject().PutText("ball", "X01G0$F"));
        GameServerRig.Pump(v1, () => rig.Bus.Has<ServerEBEvent>(), "the faulty extra ball");

        // The pushed text has no "CA" part. A balance that fails to read is left at 0 in the
        // parsed record, so copying it unchecked would wipe the player's coins.
        Assert.Equal(held, (me.Coins, me.Dinero));
        // Positions in the text count from 1 and table indexes from 0, so "01" is index 0 of the
        // group starting at card 1.
        Assert.Equal(V1CardTable.getBall(1, 0, 19), (int)rig.Bus.Single<ServerEBEvent>().param!["number"]);
    }

    [Fact]
    public async Task Changing_numbers_past_the_last_group_plays_the_first_group_next()
    {
        var (hub, rig, v1, player) = await LoggedInAsync();
        using var _hub = hub;
        await using var _rig = rig;
        while (v1.cardID != V1CardTable.LastGroupStart) v1.callChangeNumbers();
        PlayRound(rig, v1, "the round on the last group");
        v1.callChangeNumbers();
        PlayRound(rig, v1, "the round after the wrap");

        // Rows come oldest first: card 397 starts the last group, and the next change wraps to
        // card 1.
        Assert.Equal([397L, 1L], rig.Server.Rounds.RoundsOf(player).Select(r => r.CardSet));
        Assert.Equal(V1CardTable.get(1, 19), (int[])rig.Bus.Events.OfType<ServerChangeNumberEvent>().Last().param!["cardNumbers"]);
    }
}
