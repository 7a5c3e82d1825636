using Trovala.Backend.GameServer.Features;
using Trovala.Backend.GameServer.Rounds;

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
}
