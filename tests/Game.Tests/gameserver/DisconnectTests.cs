/*
 * Covers the ways a machine connection ends or fails to begin: before Init, with an unusable
 * address, on request, after the server dropped it, and when a listener throws during the
 * disconnect. The outcome is read from the events recorded on the bus. Those events pass through a
 * process-wide Events instance, so the tests that run without a rig reset the process state before
 * creating their recorder and reset Events when they finish.
 */
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps them from
/// mixing their events on the shared instance.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class DisconnectTests
{
    [Fact]
    public void Before_init_a_fixed_step_and_a_disconnect_do_nothing()
    {
        GameServerRig.ResetProcessState();
        var bus = new BusRecorder();
        var connection = new BingoProtocolV2();

        connection.OnFixedTick();
        connection.Disconnect();

        Assert.Empty(bus.Events);
        Assert.Null(connection.Connection);
        Events.ResetInstance();
    }

    /// <summary>
    /// Each row is a label, an ip and a port. A null means the key is left out of the connect
    /// table, which is a different case from an empty or zero value.
    /// </summary>
    public static TheoryData<string, object?, object?> Unusable_addresses => new()
    {
        { "no ip", null, 9933 },
        { "empty ip", "", 9933 },
        { "no port", "127.0.0.1", null },
        { "port as text that is no number", "127.0.0.1", "game" },
        { "port zero", "127.0.0.1", 0 },
        { "port past 65535", "127.0.0.1", 70000 },
        { "port of another type", "127.0.0.1", 99.5 },
    };

    [Theory]
    [MemberData(nameof(Unusable_addresses))]
    public void A_connect_without_a_usable_address_is_reported_as_a_lost_connection_not_thrown(string what, object? ip, object? port)
    {
        GameServerRig.ResetProcessState();
        var bus = new BusRecorder();
        var connection = new BingoProtocolV2();
        connection.Init(new Dictionary<string, object> { [GameServerConnection.GameIdKey] = 7, [GameServerConnection.UserIdKey] = 1 });
        var table = new Dictionary<string, object>();
        if (ip is not null) table[GameServerConnection.IpKey] = ip;
        if (port is not null) table[GameServerConnection.PortKey] = port;

        connection.Connect(table);
        // Pumping on gives a second report time to appear, and Single would then fail.
        GameServerRig.PumpFor(connection, 50);

        var lost = bus.Single<ServerConnectionLostEvent>().param!;
        Assert.Equal(GameServerConnection.CantConnect, lost["error"]);
        Assert.False(connection.Connection!.IsConnected, what);
        connection.Disconnect();
        Events.ResetInstance();
    }

    [Fact]
    public async Task A_connected_disconnect_reports_the_win_and_no_notification_reaches_the_object_afterwards()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (connection, _, _) = await rig.LoggedInAsync();
        rig.Bus.Clear();

        connection.Disconnect();

        Assert.Equal(0d, rig.Bus.Single<ServerDisconnectEvent>().param!["currentWon"]);
        rig.Faults.Push("trm.onLogin", new GsObject());
        // The push is made after the disconnect. Had it got through, it would add a
        // ServerResponseEvent to the names checked next.
        GameServerRig.PumpFor(connection, 150);
        Assert.Equal([nameof(ServerDisconnectEvent)], rig.Bus.Names);
        // The server ends its session in its own time, so this polls for at most 15 seconds and
        // leaves the verdict to the assertion that follows.
        var until = Environment.TickCount64 + 15_000;
        while (rig.Server.Inner.Sessions.Count > 0 && Environment.TickCount64 < until) Thread.Sleep(10);
        Assert.Empty(rig.Server.Inner.Sessions);
    }

    [Fact]
    public async Task A_disconnect_after_the_server_dropped_the_connection_still_reports_the_win()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (connection, _, _) = await rig.LoggedInAsync();
        rig.Faults.Drop("bye", "server going away");
        connection.SendExtension("bye", new GsObject());
        // The client must have noticed the drop before Disconnect is called, or the test would
        // only repeat the ordinary disconnect of a live connection.
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerConnectionLostEvent>(), "the drop");
        Assert.False(connection.Connection!.IsConnected);
        rig.Bus.Clear();

        connection.Disconnect();

        Assert.Equal([nameof(ServerDisconnectEvent)], rig.Bus.Names);
    }

    [Fact]
    public async Task A_disconnect_that_fails_is_reported_as_a_lost_connection_with_an_empty_reason()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (connection, _, _) = await rig.LoggedInAsync();
        var owner = new object();
        // This makes raising the disconnect event fail inside Disconnect. The exception must not
        // reach the caller but turn into a ServerConnectionLostEvent.
        Events.instance.AddListener<ServerDisconnectEvent>(owner, _ => throw new InvalidOperationException("listener failed"));
        rig.Bus.Clear();

        connection.Disconnect();

        var lost = rig.Bus.Single<ServerConnectionLostEvent>().param!;
        Assert.Equal("", lost["error"]);
        Assert.Equal(true, lost["is_game_play"]);
    }
}
