/*
 * Checks the mapping from a family name to a protocol class, and behaviour the built protocols
 * share. The first two tests use bare objects that were never connected. The last one sends a real
 * request for each family: it starts a rig, signs in a guest, connects, and pumps until the room
 * join is answered before it acts.
 */
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the rig
/// resets and uses process-wide state.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class ProtocolFamilyTests
{
    /// <summary>
    /// IsType wants the exact class, not a derived one. The last row repeats the first in lower
    /// case, so that lookup has to ignore case.
    /// </summary>
    [Theory]
    [InlineData("Dedize", typeof(DedizeServer))]
    [InlineData("VazadIzudi", typeof(VazadIzudiServer))]
    [InlineData("RariDede3", typeof(BingoProtocolV1))]
    [InlineData("Rure", typeof(BingoProtocolV2))]
    [InlineData("Riduzuda3", typeof(BingoProtocolV2))]
    [InlineData("RovazoZuvuz", typeof(BingoProtocolV2))]
    [InlineData("dedize", typeof(DedizeServer))]
    public void Each_family_gets_its_protocol(string family, Type expected)
    {
        var protocol = BingoProtocolFactory.Create(family, 30, 19);

        Assert.IsType(expected, protocol);
        Assert.False(protocol.SpinStarted);
        if (protocol is BingoProtocolV1 v1) Assert.Equal(30, v1.BallAmount);
    }

    [Fact]
    public void The_mini_games_no_protocol_overrides_fail_loudly_and_the_rest_do_nothing()
    {
        IBingoServer v1 = BingoProtocolFactory.Create("RariDede3", 30, 19);

        // Only these two calls may throw. The six after them pass simply by returning on an
        // unconnected object.
        Assert.Throws<NotImplementedException>(() => v1.CallBoatGame("start", 1));
        Assert.Throws<NotImplementedException>(() => v1.CallPizzaMiniGame("start", null, 2, 100));
        v1.CallSpin(100, 4);
        v1.callBonusGameSpin(100);
        v1.callUpdateCPBBuff("buy", 100);
        v1.callSelectNumber(5);
        v1.CallSpinWithLuckyCard(100, 4, 2);
        v1.KillConnection();
    }

    [Theory]
    [InlineData("Dedize")]
    [InlineData("VazadIzudi")]
    [InlineData("RariDede3")]
    [InlineData("Rure")]
    public async Task Bonus_over_goes_out_watched_with_an_empty_request_from_every_protocol(string family)
    {
        await using var rig = await GameServerRig.StartAsync();
        var (_, player) = await rig.SignInGuestAsync();
        var protocol = rig.Create(BingoProtocolFactory.Create(family, 30, 7), 7, player);
        rig.Connect(protocol);
        // Joining arms the watch too, so it must be clear first; otherwise the check after
        // CallBonusOver could pass on the join's watch.
        GameServerRig.Pump(protocol, () => rig.Faults.Requests.Any(r => r.Step == Backend.GameServer.GameServerFaults.RoomJoin)
                                         && !protocol.IsWatchArmed && rig.Bus.Has<ServerResponseEvent>(), "the room join");

        protocol.CallBonusOver();

        Assert.True(protocol.IsWatchArmed);
        GameServerRig.Pump(protocol, () => rig.Faults.Requests.Any(r => r.Name == "bonus_over"), "the request");
        Assert.Empty(rig.Faults.Requests.Single(r => r.Name == "bonus_over").Keys);
    }
}
