using System.Net;
using System.Net.Sockets;
using Trovala.Backend.GameServer;
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Tests.GameServer;

/// <summary>Each of the stand-in's fault hooks, seen from a machine's connection.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class FaultHookTests
{
    /// <summary>
    /// The values follow the path of a connection: connect, zone login, room join, and then the
    /// iniciar request. The last two both strike that request, one by dropping the connection and
    /// the other with a malformed frame.
    /// </summary>
    public enum Fault { RefuseConnect, RefuseZoneLogin, RefuseRoomJoin, DropAtLogin, MalformAtLogin }

    [Theory]
    [InlineData(Fault.RefuseConnect, GameServerConnection.CantConnect)]
    [InlineData(Fault.RefuseZoneLogin, StandIn.RefusedByFault)]
    [InlineData(Fault.RefuseRoomJoin, StandIn.RefusedByFault)]
    [InlineData(Fault.DropAtLogin, "kicked by the test")]
    [InlineData(Fault.MalformAtLogin, "malformed frame: ")]
    public async Task A_fault_before_the_machine_login_is_one_lost_connection_and_no_login(Fault fault, string reason)
    {
        await using var rig = await GameServerRig.StartAsync();
        switch (fault)
        {
            case Fault.RefuseConnect: rig.Faults.Refuse(GameServerFaults.Connect, 1); break;
            case Fault.RefuseZoneLogin: rig.Faults.Refuse(GameServerFaults.ZoneLogin); break;
            case Fault.RefuseRoomJoin: rig.Faults.Refuse(GameServerFaults.RoomJoin); break;
            case Fault.DropAtLogin: rig.Faults.Drop("iniciar", "kicked by the test"); break;
            case Fault.MalformAtLogin: rig.Faults.Malform("iniciar"); break;
        }
        var (_, player) = await rig.SignInGuestAsync();
        var connection = rig.Create(new BingoProtocolV2(), 7, player);
        rig.Connect(connection);

        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerConnectionLostEvent>(), "the lost connection");
        // Pumping goes on after the loss so that a second loss or a late login would be recorded
        // and make the checks below fail.
        GameServerRig.PumpFor(connection, 150);

        var lost = rig.Bus.Single<ServerConnectionLostEvent>().param!;
        // The reason is compared as a prefix because the malformed-frame message carries further
        // text after the colon.
        Assert.StartsWith(reason, (string)lost["error"]);
        Assert.Equal(true, lost["is_game_play"]);
        Assert.False(rig.Bus.Has<ServerLoginEvent>());
        if (fault == Fault.RefuseZoneLogin)
        {
            // The token-carrying arena request waits for a successful zone login, and no room is joined.
            Assert.DoesNotContain(rig.Faults.Requests, r => r.Step == "extension");
            Assert.DoesNotContain(rig.Faults.Requests, r => r.Step == GameServerFaults.RoomJoin);
        }
    }

    [Fact]
    public async Task Nothing_listening_on_the_port_is_cant_connect_successfuly()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again gives a valid port
        // number with nothing listening on it, so the address itself is usable and only the
        // connection attempt fails.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        await using var rig = await GameServerRig.StartAsync();
        var connection = rig.Create(new BingoProtocolV2(), 7, 1);
        rig.Connect(connection, closedPort);

        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerConnectionLostEvent>(), "the failed connection");

        Assert.Equal(GameServerConnection.CantConnect, rig.Bus.Single<ServerConnectionLostEvent>().param!["error"]);
        Assert.False(rig.Bus.Has<ServerConnectionEvent>());
    }

    [Fact]
    public async Task A_refused_command_is_an_internal_error_and_a_held_one_answers_only_at_release()
    {
        await using var rig = await GameServerRig.StartAsync();
        rig.Faults.Refuse("iniciar", 1);
        // Connecting sends both the iniciar and the arena request. With the first refused and the
        // second held, the refusal accounts for the one ServerResponseEvent counted below, and the
        // released arena reply brings the count to two.
        rig.Faults.Hold("common.getTournamentArena");
        var (_, player) = await rig.SignInGuestAsync();
        var connection = rig.Create(new BingoProtocolV2(), 7, player);
        rig.Connect(connection);

        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerInternalError>(), "the refusal");
        Assert.Equal(StandIn.RefusedByFault, rig.Bus.Single<ServerInternalError>().param!["message"]);
        GameServerRig.PumpFor(connection, 200);
        Assert.Equal(1, rig.Bus.Count<ServerResponseEvent>()); // the held arena reply has not come

        rig.Faults.Release();
        GameServerRig.Pump(connection, () => rig.Bus.Count<ServerResponseEvent>() == 2, "the held reply");
        Assert.False(rig.Bus.Has<ServerLoginEvent>());
    }

    [Fact]
    public async Task Pushes_reach_the_bus_as_replies_and_the_own_league_points_as_a_double()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (connection, _, _) = await rig.LoggedInAsync();
        rig.Bus.Clear();

        Assert.Equal(1, rig.Faults.Push("trm.onLogin", new GsObject().PutInt("x", 1)));
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerResponseEvent>(), "the push");
        Assert.Equal(1, rig.Faults.SetUserVariable(GameServerConnection.LeaguePointsVariable, GsType.Double, 12.5));
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerUpdateLeaguePoint>(), "the league points");
        // This variable is sent as an int, yet the event must hold a double: Cast<double> below
        // unboxes the value and would throw on a boxed int.
        rig.Faults.SetUserVariable(GameServerConnection.LeaguePointsVariable, GsType.Int, 40);
        GameServerRig.Pump(connection, () => rig.Bus.Count<ServerUpdateLeaguePoint>() == 2, "the second league points");
        // A user variable with another name must raise no league-point event, so the list below
        // still has to hold exactly the two earlier values.
        rig.Faults.SetUserVariable("level", GsType.Int, 3);
        GameServerRig.PumpFor(connection, 150);

        Assert.Equal([12.5, 40d], rig.Bus.Events.OfType<ServerUpdateLeaguePoint>().Select(e => e.param!["win"]).Cast<double>());
        Assert.False(rig.Bus.Has<ServerInternalError>());
    }

    [Fact]
    public async Task Inside_a_reconnection_window_a_dropped_transport_is_a_retry_then_a_resume()
    {
        // The server lets a client return to its session for five seconds after the transport is
        // lost. KillTransport cuts the line within that window, so the bus shows a retry and a
        // resume but no lost connection.
        await using var rig = await GameServerRig.StartAsync(o => o.ReconnectionWindow = TimeSpan.FromSeconds(5));
        var (connection, _, _) = await rig.LoggedInAsync();
        rig.Bus.Clear();

        rig.Server.Inner.Sessions.Single().KillTransport();
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerConnectionResumeEvent>(), "the resume");

        Assert.Equal([nameof(ServerConnectionRetryEvent), nameof(ServerConnectionResumeEvent)], rig.Bus.Names);
        Assert.Empty(rig.Bus.Single<ServerConnectionRetryEvent>().param!);
        Assert.True(connection.Connection!.IsConnected);
    }
}
