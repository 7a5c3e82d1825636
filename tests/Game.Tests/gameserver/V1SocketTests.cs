using Trovala.Engine.Platform;
using Trovala.GameServer;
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
        var v1 = rig.Create(new BingoProtocolV1(30, 19), 19, player);
        rig.Connect(v1);
        GameServerRig.Pump(v1, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login");
        GameServerRig.Pump(v1, () => rig.Bus.Count<ServerResponseEvent>() >= 2, "the pending round's close");
        GameServerRig.PumpFor(v1, 100);

        var login = rig.Bus.Single<ServerLoginEvent>().param!;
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
        await using var rig = await GameServerRig.StartAsync(o => o.RoundSeeds = () => Interlocked.Increment(ref seed));
        var (_, player) = await rig.SignInGuestAsync();
        GameEntry.User!.InitPlayerData();
        var me = GameEntry.User.MySelf!;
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
            var spins = rig.Bus.Count<ServerSpinEvent>();
            v1.CallSpin(bet, 4);
            GameServerRig.Pump(v1, () => rig.Bus.Count<ServerSpinEvent>() > spins, "spin " + round);
            var spin = rig.Bus.Events.OfType<ServerSpinEvent>().Last().param!;
            var extras = new List<int>();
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
            Assert.Equal(round == 1 ? 1 : 5, row.CardSet);
            Assert.Equal(row.Balls, (int[])spin["numbers"]);
            Assert.Equal(row.ExtraBalls.Select(b => b.Ball), extras);
            var over = rig.Bus.Events.OfType<ServerRoundOverResponseEvent>().Last().param!;
            Assert.Equal(row.Win, (double)over["totalWin"]);
            Assert.Equal((row.CoinsAfter, row.DineroAfter), (me.Coins, me.Dinero));
        }
        Assert.Equal((me.Coins, me.Dinero), rig.Platform.Data.LedgerSum(player));
        Assert.False(rig.Bus.Has<ServerInternalError>());
        Assert.False(rig.Bus.Has<ServerEBErrorEvent>());
    }
}
