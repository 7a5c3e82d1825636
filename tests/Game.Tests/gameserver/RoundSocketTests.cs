/*
 * Plays spins, extra balls and round endings through a connected BingoProtocolV2 and compares the
 * client's idea of the balances with the server's. StartAsync builds the hub, the bound storage
 * and the rig, and LogInAsync then signs in a guest and waits for the machine login. That order is
 * required, because the login fills in the player that the hub holds. Each step sends a request
 * and pumps until its event arrives.
 */
using Trovala.Engine.Platform;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.GameServer;

/// <summary>The default protocol playing whole rounds against the game-server stand-in over loopback sockets.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class RoundSocketTests
{
    /// <summary>A hub with the signed-in guest as the current player, and the rig's stand-ins.</summary>
    private static async Task<(GameHub Hub, GameServerRig Rig)> StartAsync()
    {
        // The hub comes first because the storage is bound to its preferences; the reset drops any
        // instance left by an earlier test.
        var hub = new GameHub();
        Storage.ResetInstance();
        Storage.Bind(hub.Host.World.Prefs);
        var rig = await GameServerRig.StartAsync();
        return (hub, rig);
    }

    private static async Task<(Trovala.GameServer.BingoProtocolV2 Connection, int Player)> LogInAsync(GameServerRig rig)
    {
        var (_, player) = await rig.SignInGuestAsync();
        GameEntry.User!.InitPlayerData();
        // InitPlayerData must run before this so that MySelf exists. The id links the client's
        // player to the server's record.
        GameEntry.User.MySelf!.Id = player;
        var connection = rig.Create(new Trovala.GameServer.BingoProtocolV2(), 7, player);
        rig.Connect(connection);
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login");
        return (connection, player);
    }

    [Fact]
    public async Task Rounds_collected_or_ended_with_an_extra_ball_bought_when_offered_leave_the_client_s_balances_equal_to_the_player_record_and_the_ledger()
    {
        var (hub, rig) = await StartAsync();
        // StartAsync hands over ownership, and these two locals dispose of it. The rig is declared
        // last, so it goes first, while the hub still exists.
        using var _hub = hub;
        await using var _rig = rig;
        var (connection, player) = await LogInAsync(rig);
        var me = GameEntry.User!.MySelf!;
        var record = rig.Platform.Data.GetPlayer(player)!;
        Assert.Equal((record.Coins, record.Dinero), (me.Coins, me.Dinero));
        var bets = connection.BetVOs!.Select(b => b.Value).ToList();
        Assert.NotEmpty(bets);
        // The bet steps must come in rising order, so bets[0] below is the smallest.
        Assert.Equal(bets.Order(), bets);
        Assert.NotEqual(0, connection.cardID);

        Storage.GetInstance().CurrentBetIndex = 0;
        connection.CallChangeBet(bets[0]);
        for (var round = 1; round <= 6; round++)
        {
            // Counted before sending, so the pump waits for this round's event and is not
            // satisfied by one from an earlier round.
            var spins = rig.Bus.Count<ServerSpinEvent>();
            connection.CallSpin(bets[0], 4);
            GameServerRig.Pump(connection, () => rig.Bus.Count<ServerSpinEvent>() > spins, "spin " + round);
            var spin = rig.Bus.Events.OfType<ServerSpinEvent>().Last().param!;
            Assert.True(((int[])spin["numbers"]).Length > 0);
            // An extra ball is bought only when it is offered and the client's own coins cover it,
            // since a refusal would fail the last check of the test.
            if ((bool)spin["isExtraBallPendding"] && (double)spin["EBPrice"] <= me.Coins)
            {
                var before = rig.Bus.Count<ServerEBEvent>();
                connection.callGetEB();
                GameServerRig.Pump(connection, () => rig.Bus.Count<ServerEBEvent>() > before, "extra ball of round " + round);
            }
            var overs = rig.Bus.Count<ServerRoundOverResponseEvent>();
            // Rounds 2, 4 and 6 end with CallRoundOver, and 1, 3 and 5 by collecting, so both ways
            // feed into the final balances.
            if (round % 2 == 0) connection.CallRoundOver(0);
            else connection.callCollectCredits();
            GameServerRig.Pump(connection, () => rig.Bus.Count<ServerRoundOverResponseEvent>() > overs, "round over " + round);
            Assert.False(connection.SpinStarted);
            Assert.Equal(0d, connection.GetCurrentTotalWin());
        }

        // Read again, so that the comparison uses the server's balances after the six rounds.
        record = rig.Platform.Data.GetPlayer(player)!;
        Assert.Equal((record.Coins, record.Dinero), (me.Coins, me.Dinero));
        // The ledger entries must add up to the stored balances, which catches a change of coins
        // that was not booked.
        Assert.Equal((record.Coins, record.Dinero), rig.Platform.Data.LedgerSum(player));
        Assert.False(rig.Bus.Has<ServerInternalError>(), "no request of the rounds was refused");
    }

    [Fact]
    public async Task A_spin_the_stand_in_refuses_does_not_lock_the_machine_s_next_spin()
    {
        var (hub, rig) = await StartAsync();
        using var _hub = hub;
        await using var _rig = rig;
        var (connection, _) = await LogInAsync(rig);
        var step = connection.BetVOs![0].Value;

        connection.CallSpin(step + 1, 4);   // not a bet step
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerInternalError>(), "the refusal");
        // The error event says that a spin was refused, which sets it apart from other server
        // errors.
        Assert.True((bool)rig.Bus.Single<ServerInternalError>().param!["spinRefused"]);

        // No assert follows: the test passes only if this spin is sent and its reply arrives.
        connection.CallSpin(step, 4);
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerSpinEvent>(), "the next spin");
    }
}
