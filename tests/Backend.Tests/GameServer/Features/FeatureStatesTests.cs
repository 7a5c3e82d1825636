using Trovala.Backend.GameServer;
using Trovala.Backend.GameServer.Features;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform;
using Trovala.Realtime;
using Trovala.Rules.Features;
using static Trovala.Backend.Tests.GameServer.Features.FeatureRig;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer.Features;

/// <summary>The feature states kept in memory never hold what the round's row does not.</summary>
public sealed class FeatureStatesTests
{
    [Fact]
    public async Task A_state_saved_by_a_write_that_is_taken_back_is_forgotten_and_one_that_commits_is_read_from_memory()
    {
        await using var rig = await RoundRig.StartAsync();
        using var player = await rig.JoinAsync("feature-states");
        Assert.Equal(V2Rounds.SpinReply, player.Spin().Command);
        var round = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id)).Id;
        var states = new FeatureStates(rig.Data);

        rig.Data.Write(sql =>
        {
            states.Save(sql, round, new RoundFeatureState { BonusGame = true, BonusSpins = 3 });
            return 0;
        });
        Assert.Throws<InvalidOperationException>(() => rig.Data.Write<int>(sql =>
        {
            var state = states.Of(sql, round);
            state.BonusPlayed = 3;
            states.Save(sql, round, state);
            throw new InvalidOperationException("taken back");
        }));

        // The memory holds the committed state, as the row does; and a caller changing its copy changes neither.
        var inMemory = rig.Data.Write(sql =>
        {
            var read = states.Of(sql, round);
            read.BonusSpins = 99;
            return states.Of(sql, round);
        });
        var onRow = rig.Server.Features.StateOf(round);
        Assert.Equal((true, 3, 0), (inMemory.BonusGame, inMemory.BonusSpins, inMemory.BonusPlayed));
        Assert.Equal((true, 3, 0), (onRow.BonusGame, onRow.BonusSpins, onRow.BonusPlayed));
        Assert.Equal(V2Rounds.RoundOverReply, player.RoundOver().Command);
        player.Reconciled();
    }

    [Fact]
    public async Task Bonus_spins_played_through_another_state_of_the_same_file_are_not_played_or_paid_again_from_memory()
    {
        const int slotGame = 9;
        await using var rig = await RoundRig.StartAsync(gameId: slotGame);
        // A bonus game of at least two spins whose spins after the first pay something.
        bool Wanted(int seed) => SlotBonusRules.SpinsOf(seed) > 1
            && Enumerable.Range(1, SlotBonusRules.SpinsOf(seed) - 1).Sum(k => SlotBonusRules.Evaluate(SlotBonusRules.IconsOf(seed, k), 1).Prize) > 0;
        var seed = Seed(rig, (s, drawn, score) => SlotBonusRules.Wins(rig.Cards, 25, 4, drawn) && !score.ExtraBallChance && Wanted(s));
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("feature-states-elsewhere");
        var bet = player.FirstBet();
        Assert.True(player.SpinFirst().Params!.GetBool(FeatureRounds.SlotCommand));
        var coins = player.Reconciled().Coins;
        // This server's writer now keeps the state with one spin played.
        AssertReply(player.Feature(FeatureRounds.SlotCommand), FeatureRounds.SlotCommand);

        // Another state of the data folder plays the rest of the bonus game on its own connection.
        var spins = SlotBonusRules.SpinsOf(seed);
        var other = PlatformData.Open(new PlatformServerOptions { DataFolder = rig.Platform.DataFolder, Clock = rig.Platform.Clock });
        var elsewhere = await StandIn.StartAsync(new GameServerOptions { Platform = other, Port = 0, RoundSeeds = () => 1, CardSeeds = () => RoundRig.CardSeed });
        try
        {
            for (var k = 1; k < spins; k++)
                Assert.Equal(FeatureRounds.SlotCommand, elsewhere.Features.Answer(player.Id, slotGame, FeatureRounds.SlotCommand, new GsObject()).Command);
        }
        finally
        {
            await elsewhere.StopAsync();
            other.Release();
        }
        var all = Enumerable.Range(0, spins).Sum(k => SlotBonusRules.Evaluate(SlotBonusRules.IconsOf(seed, k), bet).Prize);
        Assert.Equal(coins + all, player.Reconciled().Coins);

        // Played out is played out here too: no spin replayed, no prize paid twice, and the round closes.
        AssertErro(player.Feature(FeatureRounds.SlotCommand), FeatureRounds.NoBonusGame);
        AssertReply(player.RoundOver(), V2Rounds.RoundOverReply);
        var row = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        Assert.Equal(coins + all + row.Win, player.Reconciled().Coins);
        Assert.Equal(all, rig.Data.LedgerRows(player.Id).Where(r => r.Reason == FeatureRounds.SlotPrize).Sum(r => r.Coins));
        Assert.Equal(spins, rig.Server.Features.StateOf(row.Id).BonusPlayed);
    }
}
