using System.Text.Json.Nodes;
using Trovala.Backend.GameServer;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>The rounds' rows the writer keeps in memory never stand in for what another connection wrote since.</summary>
public sealed class KeptRowsTests
{
    [Fact]
    public async Task A_round_settled_through_another_state_of_the_same_file_is_not_settled_again_from_memory()
    {
        await using var rig = await RoundRig.StartAsync();
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.Win > 0));
        using var player = await rig.JoinAsync("device-kept-rows");
        player.Spin();
        // This server's writer now keeps the round as open. Another state of the data folder (for this writer, as
        // good as another process) settles it on its own connection.
        var other = PlatformData.Open(new PlatformServerOptions { DataFolder = rig.Platform.DataFolder, Clock = rig.Platform.Clock });
        var elsewhere = await StandIn.StartAsync(new GameServerOptions { Platform = other, Port = 0, RoundSeeds = () => 1, CardSeeds = () => RoundRig.CardSeed });
        try
        {
            elsewhere.Rounds.RoundOver(player.Id, rig.GameId, "executado");
        }
        finally
        {
            await elsewhere.StopAsync();
            other.Release();
        }
        var settledElsewhere = player.Reconciled();

        var reply = player.RoundOver();

        Assert.Equal(V2Rounds.RoundOverReply, reply.Command);
        Assert.Equal(settledElsewhere, player.Reconciled());
        Assert.Single(rig.Data.LedgerRows(player.Id), row => row.Reason == Ledger.Win);
    }

    [Fact]
    public async Task A_spin_taken_back_after_its_round_and_jackpot_were_written_leaves_neither_in_memory()
    {
        await using var rig = await RoundRig.StartAsync();
        var jackpot = rig.Rules.Jackpot!;
        var real = rig.Server.Rounds.Features!;
        rig.Server.Rounds.Features = new FailingSpin(real);
        using var player = await rig.JoinAsync("device-kept-rollback");
        var before = player.Reconciled();

        // The platform refuses the spin after its round row, its debit and the jackpot's share were written.
        var refused = player.Spin();

        Assert.Equal(StandIn.ErrorReply, refused.Command);
        Assert.Equal(before, player.Reconciled());
        Assert.Empty(rig.Server.Rounds.RoundsOf(player.Id));
        Assert.Equal(jackpot.Seed, rig.Server.Rounds.JackpotOf(rig.GameId));

        // The next spin is not refused for a round only memory held, and grows the jackpot by its own share alone.
        rig.Server.Rounds.Features = real;
        Assert.Equal(V2Rounds.SpinReply, player.Spin().Command);
        Assert.Equal(before.Coins - 4L * RoundRig.Bet, player.Reconciled().Coins);
        Assert.Equal(RoundRow.Open, Assert.Single(rig.Server.Rounds.RoundsOf(player.Id)).State);
        Assert.Equal(jackpot.Seed + jackpot.ShareOf(4L * RoundRig.Bet), rig.Server.Rounds.JackpotOf(rig.GameId));
        Assert.Equal(V2Rounds.RoundOverReply, player.RoundOver().Command);
        player.Reconciled();
    }

    /// <summary>The machine's own features, but a spin's hook throws the platform's refusal.</summary>
    private sealed class FailingSpin(IRoundFeatures real) : IRoundFeatures
    {
        public void AddCards(MachineTable table, int[] numbers, GsObject reply) => real.AddCards(table, numbers, reply);
        public void AddLogin(MachineTable table, int playerId, GsObject reply) => real.AddLogin(table, playerId, reply);
        public IReadOnlyList<Paytable>? PaytablesOf(Sql sql, MachineTable table, int playerId, int bet) => real.PaytablesOf(sql, table, playerId, bet);
        public void MarkCells(Sql sql, MachineTable table, RoundRow row, RoundScore score) => real.MarkCells(sql, table, row, score);
        public (long Coins, string Reason) WinBonus(Sql sql, MachineTable table, RoundRow row, long win) => real.WinBonus(sql, table, row, win);
        public void BeforeSettle(Sql sql, MachineTable table, RoundRow row) => real.BeforeSettle(sql, table, row);
        public void AddSettled(Sql sql, MachineTable table, RoundRow row, JsonObject reply) => real.AddSettled(sql, table, row, reply);

        public void AfterBalls(Sql sql, MachineTable table, RoundRow row, RoundScore score, GsObject reply, bool spin, bool free)
        {
            if (spin) throw PlatformRequestException.Refused("taken back");
            real.AfterBalls(sql, table, row, score, reply, spin, free);
        }
    }
}
