using Trovala.GameServer;
using Trovala.Shell.GameEvents;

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
        Assert.Equal((1, 4, 100), ((int)login["cardID"], (int)login["cardQtd"], ((List<int>)login["cardNumbers"]).Count));
        Assert.True((double)login["balance"] > 0);
        Assert.False(rig.Bus.Has<ServerRoundOverResponseEvent>());
        Assert.False(rig.Bus.Has<ServerInternalError>());
        Assert.False(rig.Bus.Has<ServerConnectionLostEvent>());
    }
}
