using Trovala.Backend.GameServer;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;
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

        Assert.Equal(Trovala.Backend.GameServer.Rounds.V2Rounds.RoundOverReply, reply.Command);
        Assert.Equal(settledElsewhere, player.Reconciled());
        Assert.Single(rig.Data.LedgerRows(player.Id), row => row.Reason == Ledger.Win);
    }
}
