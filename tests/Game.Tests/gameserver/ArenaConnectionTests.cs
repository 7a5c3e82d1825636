/*
 * Checks how ArenaConnection logs in, asks for the arena list, reports a lost connection and stays
 * quiet when it cannot connect. A test starts the rig, calls GuestAsync to make a signed-in guest
 * the current player, and only then builds the connection, which starts connecting without a
 * further call. The tests then call ProcessEvents in a loop to have replies and events delivered.
 * In the last test TournamentManager creates the connection and its OnUpdate takes the place of
 * that loop.
 */
using Trovala.Live.Tournament;
using Trovala.Engine.Platform;
using Trovala.GameServer;
using Trovala.GameServer.Tournament;
using Trovala.Live;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.GameServer;

/// <summary>The lobby-wide arena connection against the game-server stand-in over real sockets.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class ArenaConnectionTests
{
    /// <summary>A hub (its own bus, recorded) whose player is the rig's new guest, so the arena connection logs in as that player.</summary>
    private static async Task<(GameHub Hub, string Token, int Player, BusRecorder Bus)> GuestAsync(GameServerRig rig)
    {
        // Storage is shared by the whole process, so it is reset and bound to the new hub's
        // preferences before the sign-in can use it.
        Storage.ResetInstance();
        var hub = new GameHub();
        Storage.Bind(hub.Host.World.Prefs);
        var (token, player) = await rig.SignInGuestAsync();
        GameEntry.User!.InitPlayerData();
        // The id must match the token's player, because the server sees this id as the user name
        // at login.
        GameEntry.User.MySelf!.Id = player;
        // Created last, so it records from after the sign-in and the event counts belong to the
        // connection under test.
        return (hub, token, player, new BusRecorder());
    }

    /// <summary>
    /// Processes events until the condition holds. The condition is tested first, so one that is
    /// already true returns without pumping, and after 20 s the test fails with the given name
    /// instead of hanging.
    /// </summary>
    private static void Pump(ArenaConnection arena, Func<bool> condition, string name)
    {
        var until = Environment.TickCount64 + 20_000;
        while (!condition())
        {
            if (Environment.TickCount64 > until) Assert.Fail($"Timed out waiting for: {name}");
            arena.ProcessEvents();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Serves checks that something does not happen: there is no condition to wait for, so it pumps
    /// for a fixed time.
    /// </summary>
    private static void PumpFor(ArenaConnection arena, int milliseconds)
    {
        var until = Environment.TickCount64 + milliseconds;
        while (Environment.TickCount64 < until)
        {
            arena.ProcessEvents();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public async Task It_logs_in_to_the_generic_zone_asks_for_the_arena_and_logs_no_token()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (hub, token, player, bus) = await GuestAsync(rig);
        using var _ = hub;
        // Capturing starts before the connection exists, so lines logged during the login are
        // included in the search for secrets.
        using var capture = Trovala.Engine.Core.EngineLog.Capture();
        var lists = new List<GsObject[]?>();

        using var arena = new ArenaConnection(lists.Add, "127.0.0.1", rig.Server.Port, null);
        // The first list arrives without a call to SendMessage, so the login itself leads to the
        // first request. A null list would count too, hence the NotNull check below.
        Pump(arena, () => lists.Count == 1, "the arena list");
        arena.SendMessage();
        Pump(arena, () => lists.Count == 2, "a second arena list");

        Assert.NotNull(lists[0]);
        Assert.Equal(GsTlsMode.Auto, arena.Connection!.Options.Tls);
        Assert.True(arena.IsConnected);
        // Two lists have arrived by now, but the connection is announced only once.
        Assert.Equal(1, bus.Count<ServerConnectionEvent>());
        var session = rig.Server.Inner.Sessions.Single(s => s.IsAlive);
        Assert.Equal((ArenaConnection.Zone, player.ToString(System.Globalization.CultureInfo.InvariantCulture)), (session.Zone?.Name, session.User?.Name));
        Assert.Empty(session.Rooms);
        string[] lines = [.. rig.ServerLines(), .. capture.Lines.Select(l => l.Message)];
        // Shows that the collected lines do cover the arena traffic; with no lines at all the
        // checks for secrets would pass without proving anything.
        Assert.Contains(lines, l => l.Contains(GameServerConnection.ArenaCommand, StringComparison.Ordinal));
        foreach (var secret in new[] { token, DeviceExtension.GetDeviceID() })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Another_player_s_token_gets_no_arena_and_a_dropped_connection_is_a_lost_connection()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (hub, _, _, bus) = await GuestAsync(rig);
        using var __ = hub;
        await rig.SignInGuestAsync();   // the client now holds a live token of someone else
        var lists = new List<GsObject[]?>();

        using var arena = new ArenaConnection(lists.Add, "127.0.0.1", rig.Server.Port, null);
        // Waits until the server has seen the request, then pumps a little longer. Otherwise an
        // empty result could just mean that the request was still on its way.
        Pump(arena, () => rig.Faults.Requests.Any(r => r.Name == GameServerConnection.ArenaCommand), "the arena request");
        PumpFor(arena, 200);
        Assert.Empty(lists);

        // The drop is tied to the arena command, so it takes a second request to set it off.
        rig.Faults.Drop(GameServerConnection.ArenaCommand, "gone");
        arena.SendMessage();
        Pump(arena, () => bus.Has<ServerConnectionLostEvent>(), "the lost connection");
        var lost = bus.Single<ServerConnectionLostEvent>().param!;
        Assert.Equal(true, lost["is_game_play"]);
        Assert.Empty(lists);
    }

    [Fact]
    public async Task A_failed_connection_or_no_address_raises_nothing()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (hub, _, _, bus) = await GuestAsync(rig);
        using var _ = hub;
        // Must be set before the connection is built, since building it already starts the
        // attempt.
        rig.Faults.Refuse(Backend.GameServer.GameServerFaults.Connect);
        var lists = new List<GsObject[]?>();

        using var refused = new ArenaConnection(lists.Add, "127.0.0.1", rig.Server.Port, null);
        using var nowhere = new ArenaConnection(lists.Add, "", 0, null);
        PumpFor(refused, 500);
        // One call is enough here: it shows that processing events without an address does not
        // throw.
        nowhere.ProcessEvents();

        Assert.Empty(bus.Events);
        Assert.Empty(lists);
        Assert.False(refused.IsConnected || nowhere.IsConnected);
    }

    [Fact]
    public async Task The_tournament_manager_makes_the_connection_through_the_installed_factory_and_pumps_it()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (hub, _, _, bus) = await GuestAsync(rig);
        using var _ = hub;
        // The test passes no address to the manager, so these settings have to be in place before
        // Initialize creates the connection.
        Qarn.Data.SettingsData = new SettingsData(BaseData.Wrap(QarnObject.NewFromJsonData(
            "{\"gameBasicDetails\":{\"sever_ip\":\"127.0.0.1\",\"sever_port\":" + rig.Server.Port + "}}")));
        // The factory is static and would carry over into later tests, so the finally block puts
        // the old one back even when an assertion fails.
        var before = TournamentManager.ConnectionFactory;
        ArenaConnection.Install();
        var manager = new TournamentManager();
        try
        {
            manager.Initialize();
            var arena = Assert.IsType<ArenaConnection>(manager.Server);
            var until = Environment.TickCount64 + 20_000;
            // Waits for both the logged-in session in the arena zone and the arena request,
            // because the login comes before the request.
            while (!rig.Server.Inner.Sessions.Any(s => s.IsAlive && s.Zone?.Name == ArenaConnection.Zone && s.User is not null)
                   || !rig.Faults.Requests.Any(r => r.Name == GameServerConnection.ArenaCommand))
            {
                Assert.True(Environment.TickCount64 < until, "the manager's connection never asked for the arena");
                // The test never calls ProcessEvents itself, so progress here shows that the
                // manager's update pumps the connection.
                manager.OnUpdate(0.016f, 0.016f);
                Thread.Sleep(1);
            }
            Assert.True(bus.Has<ServerConnectionEvent>());
            arena.Dispose();
        }
        finally
        {
            TournamentManager.ConnectionFactory = before;
        }
    }
}
