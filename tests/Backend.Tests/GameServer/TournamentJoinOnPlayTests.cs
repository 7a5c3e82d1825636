using Trovala.Backend.GameServer.Tournament;
using Trovala.Backend.Platform;
using Trovala.Backend.Tests.Platform;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>
/// No client sends the join: a settled round on a tournament machine while a round runs enters the player whose
/// level the pool admits (the seed's pool 101: machines 1, 3 and 5, levels 10 to 60, daily at 20:00 UTC).
/// </summary>
public sealed class TournamentJoinOnPlayTests
{
    private static DateTimeOffset At(int hour, int minute) =>
        new(PlatformFixture.Start.UtcDateTime.Date.AddHours(hour).AddMinutes(minute), TimeSpan.Zero);

    private static void RaiseLevel(PlatformData data, int player, int level)
    {
        while (data.GetPlayer(player)!.Level < level) data.AddXp(player, 100_000);
    }

    [Theory]
    [InlineData(10, 20, 1, true)]
    [InlineData(1, 20, 1, false)]    // a new guest, below the pool's levels
    [InlineData(10, 19, 1, false)]   // before the round
    public async Task The_first_settled_round_on_a_pool_machine_while_it_runs_enters_an_admitted_player(int level, int hour, int minute, bool joins)
    {
        await using var rig = await RoundRig.StartAsync(gameId: 1);
        rig.Platform.Clock.Set(At(hour, minute));
        using var player = await rig.JoinAsync("tournament-join-on-play");
        RaiseLevel(rig.Data, player.Id, level);
        var eightPm = At(20, 0).UtcDateTime;
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal("jogada", player.Spin(bet: rig.Table.Bets[1]).Command);
            Assert.Equal("jogadafinalizada", player.RoundOver().Command);
        }
        var ranking = rig.Server.Entries.Ranking(101, eightPm);
        if (!joins)
        {
            Assert.Empty(ranking);
            return;
        }
        // Both rounds count: the one that entered the player and the next.
        Assert.Equal([(player.Id, rig.Table.Bets[1] * 1.25 * 2)], ranking);
        var described = rig.Server.Entries.Describe(rig.Server.Arena.RoundOf(101, eightPm)!.Value, rig.Server.Arena.Now, player.Id);
        Assert.True(described.GetBool("alreadyJoined"));
    }
}
