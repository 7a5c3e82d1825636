/*
 * Plays one full round through the client's protocol object against a game server started by the
 * test, then checks the event bus and the ledger. A predicate given to the server picks a draw
 * that offers two extra balls in a row. The test waits for the reply to each request before it
 * sends the next one, so the order of events on the bus can be compared at the end.
 */
using Trovala.Engine.Platform;
using Trovala.GameServer;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.GameServer;

namespace Trovala.Tests.Machines.RariDede3;

/// <summary>A RariDede3 round on the older protocol against the game-server stand-in over a loopback socket.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class RariDede3SocketTests
{
    private const int Game = V1CardTable.FiveByFiveGame;

    [Fact]
    public async Task A_round_with_two_extra_balls_raises_spin_two_extra_balls_and_round_over_in_order_and_leaves_the_ledgers_balances()
    {
        using var hub = new GameHub();
        // The storage instance is shared, so it is reset before it is bound to this hub's
        // preferences.
        Storage.ResetInstance();
        Storage.Bind(hub.Host.World.Prefs);
        var seed = 1000;
        await using var rig = await GameServerRig.StartAsync(o => o.RoundSeeds = () => Interlocked.Increment(ref seed));
        var (_, player) = await rig.SignInGuestAsync();
        GameEntry.User!.InitPlayerData();
        var me = GameEntry.User.MySelf!;
        me.Id = player;
        var rules = rig.Server.Rounds.Table(Game)!.Rules;
        var cards = V1CardTable.get(1, Game).ToArray();
        var bet = rig.Server.Rounds.Table(Game)!.Bets[0];
        // The test-only hook: this player's next round here offers a second extra ball after buying the first.
        rig.Server.Rounds.Outcomes.Next(player, Game, (r, all) =>
        {
            // Scores a candidate draw on the four cards. It is refused unless the drawn balls
            // leave an extra-ball chance and a chance is still there once the next ball,
            // all[r.BallsPerDraw], is marked too.
            var score = new RoundScore(r, cards, 4, bet);
            score.MarkAll(all.AsSpan(0, r.BallsPerDraw));
            if (!score.ExtraBallChance) return false;
            score.Mark(all[r.BallsPerDraw]);
            return score.ExtraBallChance;
        });

        var v1 = rig.Create(new BingoProtocolV1(rules.BallsPerDraw, Game), Game, player);
        rig.Connect(v1);
        // The login reply, then the client's "respostalogin" whose "libera" closes nothing and raises no round over.
        GameServerRig.Pump(v1, () => rig.Bus.Has<ServerLoginEvent>() && rig.Bus.Count<ServerResponseEvent>() >= 2, "the login and its release");
        // An absence can't be awaited, so pumping goes on for a while to give an unwanted round
        // over time to arrive.
        GameServerRig.PumpFor(v1, 100);
        Assert.False(rig.Bus.Has<ServerRoundOverResponseEvent>());
        Storage.GetInstance().CurrentBetIndex = 0;

        v1.CallSpin(bet, 4);
        GameServerRig.Pump(v1, () => rig.Bus.Has<ServerSpinEvent>(), "the spin");
        Assert.True((bool)rig.Bus.Single<ServerSpinEvent>().param!["isExtraBallPendding"]);
        for (var i = 1; i <= 2; i++)
        {
            v1.callGetEB();
            GameServerRig.Pump(v1, () => rig.Bus.Count<ServerEBEvent>() == i, "extra ball " + i);
        }
        v1.CallRoundOver(0);
        GameServerRig.Pump(v1, () => rig.Bus.Has<ServerRoundOverResponseEvent>(), "the round over");

        string[] round = [nameof(ServerLoginEvent), nameof(ServerSpinEvent), nameof(ServerEBEvent), nameof(ServerEBEvent), nameof(ServerRoundOverResponseEvent)];
        // Names outside the list are dropped but repeats are kept, so a third extra ball or a
        // second round over fails the comparison just as a wrong order does.
        Assert.Equal(round, rig.Bus.Names.Where(round.Contains));
        var row = rig.Server.Rounds.RoundsOf(player).Single();
        Assert.Equal(2, row.ExtraBalls.Count);
        Assert.Equal((double)row.Win, (double)rig.Bus.Single<ServerRoundOverResponseEvent>().param!["totalWin"]);
        Assert.Equal(rig.Platform.Data.LedgerSum(player), (me.Coins, me.Dinero));
    }
}
