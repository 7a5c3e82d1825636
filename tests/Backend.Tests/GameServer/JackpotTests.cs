using System.Text.Json.Nodes;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Storage;
using Trovala.Backend.Tests.Platform;
using Trovala.Rules;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>The machine's jackpot: its share of every bet, its win within the ball limit at the least bet, its own ledger row.</summary>
public sealed class JackpotTests
{
    /// <summary>The seeded catalogue with the jackpot on the corners, so a test finds a winning draw.</summary>
    private static string CornersCatalogue(TempFolder folder, int minBet)
    {
        var json = JsonNode.Parse(File.ReadAllText(MachineCatalogue.FindFile(AppContext.BaseDirectory)!))!;
        var jackpot = json["rule_sets"]!["generic"]!["jackpot"]!;
        jackpot["pattern"] = "corners";
        jackpot["min_bet"] = minBet;
        // The machine played keeps the generic rules here, whatever its own rule set is.
        foreach (var m in json["machines"]!.AsArray())
            if (m!["game_id"]!.GetValue<int>() == RoundRig.DefaultGame) m["rules"] = "generic";
        var path = Path.Combine(folder.Path, "machines.json");
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    [Theory]
    [InlineData(200, 0, 0, true)]
    [InlineData(200, 1, 1, true)]
    [InlineData(200, 0, 5, true)]   // the rate follows the bet's step, never the index the client names
    [InlineData(500, 0, 0, false)]
    public async Task A_jackpot_pattern_within_the_limit_at_the_least_bet_wins_the_jackpot_times_the_step_rate(int minBet, int step, int betIndex, bool wins)
    {
        using var folder = new TempFolder();
        await using var rig = await RoundRig.StartAsync(CornersCatalogue(folder, minBet), playerLevel: RoundRig.AllBetsLevel);
        var jackpot = rig.Rules.Jackpot!;
        var bet = rig.Table.Bets[step];
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, all) => score.CompletesWithin("corners", all, jackpot.BallLimit) && !score.ExtraBallChance, bet));
        using var player = await rig.JoinAsync("device-jp");
        var before = player.Reconciled();

        var spin = player.Spin(bet: bet, betIndex: betIndex);
        Assert.Equal(V2Rounds.SpinReply, spin.Command);
        player.Client.DrainPushes(wins ? 2 : 1);
        var grown = jackpot.Seed + jackpot.ShareOf(bet * 4L);
        var update = player.Client.Pushes[0];
        Assert.Equal(V2Rounds.JackpotUpdatePush, update.Command);
        Assert.Equal(wins ? jackpot.Seed : grown, update.Params!.GetDouble("acumulado"));
        var prize = wins ? (long)Math.Floor(grown * jackpot.RateAt(step)) : 0;
        if (wins)
        {
            var win = player.Client.Pushes[1].Params!;
            Assert.Equal(V2Rounds.JackpotWinPush, player.Client.Pushes[1].Command);
            Assert.Equal(player.Id, win.GetLong("user_id"));
            // The jackpot as it restarts after the win, which the room's machines show at once.
            Assert.Equal(jackpot.Seed, win.GetDouble("jackpot_double"));
            Assert.Equal(prize, win.GetLong("jackpotWin"));
            Assert.Equal("corners", win.GetText("jackpot_pattern"));
        }
        Assert.Equal(wins ? jackpot.Seed : grown, rig.Server.Rounds.JackpotOf(rig.GameId));

        var over = player.RoundOver().Params!;
        var patternWin = (long)over.GetDouble("ganho");
        var after = player.Reconciled();
        Assert.Equal(before.Coins - bet * 4L + patternWin + prize, after.Coins);
        var rows = rig.Data.LedgerRows(player.Id).Where(r => r.Reason == Ledger.Jackpot).ToList();
        Assert.Equal(wins ? [prize] : [], rows.Select(r => r.Coins));
        // A repeated round over pays neither the jackpot nor the win again.
        player.RoundOver();
        Assert.Equal(after, player.Reconciled());
    }

    [Fact]
    public async Task Without_a_catalogue_minimum_the_smallest_winning_bet_is_the_machines_second_step()
    {
        await using var rig = await RoundRig.StartAsync();
        using var player = await rig.JoinAsync("device-jp-min");
        Assert.Equal(rig.Table.Bets[1], player.Login.GetInt("jackpot_min_bet"));
        Assert.Equal(rig.Table.Bets[1], rig.Rules.Jackpot!.MinBet);
    }

    // The hook makes the next round that can win the jackpot win it, whatever its draw; a round below the
    // smallest winning bet neither wins nor uses it up.
    [Fact]
    public async Task The_jackpot_hook_wins_the_next_round_at_a_bet_that_can_win_it()
    {
        await using var rig = await RoundRig.StartAsync(playerLevel: RoundRig.AllBetsLevel);
        var jackpot = rig.Rules.Jackpot!;
        using var player = await rig.JoinAsync("device-jp-hook");
        var before = player.Reconciled();
        rig.Server.Rounds.WinJackpotNextRound(rig.GameId);

        var low = rig.Table.Bets[0];
        Assert.Equal(V2Rounds.SpinReply, player.Spin(bet: low, betIndex: 0).Command);
        player.Client.DrainPushes(1);
        Assert.DoesNotContain(player.Client.Pushes, p => p.Command == V2Rounds.JackpotWinPush);
        var lowWin = (long)player.RoundOver().Params!.GetDouble("ganho");
        player.Client.Pushes.Clear();

        var high = rig.Table.Bets[1];
        Assert.Equal(V2Rounds.SpinReply, player.Spin(bet: high, betIndex: 1).Command);
        player.Client.DrainPushes(2);
        var won = Assert.Single(player.Client.Pushes, p => p.Command == V2Rounds.JackpotWinPush).Params!;
        var grown = jackpot.Seed + jackpot.ShareOf(low * 4L) + jackpot.ShareOf(high * 4L);
        var prize = (long)Math.Floor(grown * jackpot.RateAt(1));
        Assert.Equal(prize, won.GetLong("jackpotWin"));
        var highWin = (long)player.RoundOver().Params!.GetDouble("ganho");
        Assert.Equal(before.Coins - low * 4L - high * 4L + lowWin + highWin + prize, player.Reconciled().Coins);

        // Used up: the next round at the same bet plays its draw.
        player.Client.Pushes.Clear();
        player.Spin(bet: high, betIndex: 1);
        player.Client.DrainPushes(1);
        Assert.DoesNotContain(player.Client.Pushes, p => p.Command == V2Rounds.JackpotWinPush);
    }
}
