using Trovala.Engine.Platform;
using Trovala.GameServer;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.GameServer;

/// <summary>The Dedize protocol against the game-server stand-in over a loopback socket: batches and awards as the client reads them.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class DedizeSocketTests
{
    [Fact]
    public async Task The_client_s_extra_ball_events_carry_the_stand_in_s_batches_and_awards_and_its_balances_stay_the_ledger_s()
    {
        using var hub = new GameHub();
        Storage.ResetInstance();
        Storage.Bind(hub.Host.World.Prefs);
        var seed = 0;
        await using var rig = await GameServerRig.StartAsync(o =>
        {
            // Successive calls give 1, 2, 3 and so on, while the card seed stays at 7, so the
            // rounds differ from each other but repeat from run to run.
            o.RoundSeeds = () => Interlocked.Increment(ref seed);
            o.CardSeeds = () => 7;
        });
        var (_, player) = await rig.SignInGuestAsync();
        GameEntry.User!.InitPlayerData();
        var me = GameEntry.User.MySelf!;
        me.Id = player;
        rig.Platform.Data.AddBalances(player, 0, 500);
        var dedize = rig.Create(new DedizeServer(), 1, player);
        rig.Connect(dedize);
        GameServerRig.Pump(dedize, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login");
        var bet = dedize.BetVOs![0].Value;
        Storage.GetInstance().CurrentBetIndex = 0;
        var rules = MachineCatalogue.LoadDefault().Get(1)!;
        var columnsSeen = false;

        for (var round = 1; round <= 8; round++)
        {
            // The recorder keeps the events of earlier rounds, so the count taken before the call
            // is what tells this round's reply from an old one.
            var spins = rig.Bus.Count<ServerSpinEvent>();
            dedize.CallSpin(bet, 4);
            GameServerRig.Pump(dedize, () => rig.Bus.Count<ServerSpinEvent>() > spins, "spin " + round);
            var spin = rig.Bus.Events.OfType<ServerSpinEvent>().Last().param!;
            var batches = new List<List<int>>();
            var awarded = new List<int>();
            var pending = (bool)spin["isExtraBallPendding"];
            // The batch limit ends the loop even if the server goes on reporting a pending ball.
            // When the spin itself reports none, no batch is requested and the row must hold no
            // extra balls.
            while (pending && batches.Count < DedizeRules.Batches(rules))
            {
                var before = rig.Bus.Count<ServerEBEvent>();
                dedize.callGetEB();
                GameServerRig.Pump(dedize, () => rig.Bus.Count<ServerEBEvent>() > before, "a batch of round " + round);
                var eb = rig.Bus.Events.OfType<ServerEBEvent>().Last().param!;
                batches.Add((List<int>)eb["number"]);
                awarded.AddRange((List<int>)eb["awarded_extra_balls"]);
                pending = (bool)eb["isExtraBallPendding"];
            }
            var overs = rig.Bus.Count<ServerRoundOverResponseEvent>();
            dedize.CallRoundOver(0);
            GameServerRig.Pump(dedize, () => rig.Bus.Count<ServerRoundOverResponseEvent>() > overs, "round over " + round);

            var row = rig.Server.Rounds.RoundsOf(player)[^1];
            Assert.Equal(row.Balls, (int[])spin["numbers"]);
            // Flattening the batches in order of arrival makes a lost, repeated or reordered batch
            // fail here.
            Assert.Equal(row.ExtraBalls.Select(b => b.Ball), batches.SelectMany(b => b));
            Assert.All(batches, b => Assert.Equal(DedizeRules.BatchSize, b.Count));
            var columns = DedizeRules.CompletedColumnPositions(rules, row.Cards, 4, row.Balls);
            // With no completed column the key is absent, not an empty list, so it may be read
            // only after this check.
            Assert.Equal(columns.Count > 0, spin.ContainsKey("awarded_column_positions"));
            if (columns.Count > 0) Assert.Equal(columns, (List<int>)spin["awarded_column_positions"]);
            columnsSeen |= columns.Count > 0;
            Assert.Equal(row.Win, (double)rig.Bus.Events.OfType<ServerRoundOverResponseEvent>().Last().param!["totalWin"]);
            Assert.Equal(rig.Platform.Data.LedgerSum(player), (me.Coins, me.Dinero));
        }
        // Guards the column checks above: if no round had completed a column, they would have
        // passed without comparing a single list.
        Assert.True(columnsSeen, "some round of the seeds awarded a column");
        Assert.False(rig.Bus.Has<ServerInternalError>());
    }
}
