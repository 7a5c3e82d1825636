using Trovala.Backend.GameServer;
using Trovala.GameServer;
using Trovala.Platform;
using Trovala.Shell.GameEvents;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Tests.GameServer;

/// <summary>A machine's connection against the game-server stand-in over real loopback sockets.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class HandshakeTests
{
    [Fact]
    public async Task A_machine_logs_in_zone_then_arena_then_room_then_iniciar_and_only_inside_the_fixed_step()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (_, player) = await rig.SignInGuestAsync();
        var connection = rig.Create(new BingoProtocolV2(), 7, player);
        rig.Connect(connection);

        // The library only queues: until the machine's fixed step pumps it, nothing reaches the bus and the
        // zone login (sent from the connection handler) has not gone out.
        var until = Environment.TickCount64 + 10_000;
        while (connection.Connection!.PendingEvents == 0 && Environment.TickCount64 < until) Thread.Sleep(5);
        Assert.True(connection.Connection.PendingEvents > 0);
        Assert.Empty(rig.Bus.Events);
        Assert.DoesNotContain(rig.Faults.Requests, r => r.Step == GameServerFaults.ZoneLogin);

        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login");

        // An extension request is listed as "extension" with its command as the name, while the
        // zone and room steps carry the zone or room, here Zona7 and Sala7 for machine 7. The list
        // is compared whole, so an extra or repeated request fails too.
        var steps = rig.Faults.Requests.Select(r => (r.Step, r.Name)).ToList();
        Assert.Equal(
            [
                (GameServerFaults.Connect, ""), (GameServerFaults.ZoneLogin, "Zona7"), ("extension", "common.getTournamentArena"),
                (GameServerFaults.RoomJoin, "Sala7"), ("extension", "iniciar"),
            ], steps);
        // The indexes follow the list above: 2 is the arena request and 4 is iniciar. Key order
        // counts in the comparison.
        Assert.Equal(["user_token", "device_id"], rig.Faults.Requests[2].Keys);
        Assert.Equal(["tipo", "token", "version", "device_id", "user_token"], rig.Faults.Requests[4].Keys);

        // ServerResponseEvent accompanies replies in general, so it is left out; the three events
        // that remain must come in exactly this order.
        var names = rig.Bus.Names.Where(n => n is not nameof(ServerResponseEvent)).ToList();
        Assert.Equal([nameof(ServerConnectionEvent), nameof(ServerRoomJoinEvent), nameof(ServerLoginEvent)], names);
        Assert.Empty(rig.Bus.Single<ServerConnectionEvent>().param!);
        Assert.Equal(7, rig.Bus.Single<ServerLoginEvent>().param!["gameID"]);
        Assert.False(connection.IsWatchArmed);
        Assert.Equal("Zona7", connection.ZoneID);
        Assert.Equal("Sala7", connection.GameRoomID);
    }

    /// <summary>
    /// The first four cases spoil the user token. The last two leave it good and spoil the join
    /// token or the version, which the server answers with different messages.
    /// </summary>
    public enum TokenCase { Unknown, Expired, Revoked, AnotherPlayers, WrongJoinToken, WrongVersion }

    [Theory]
    [InlineData(TokenCase.Unknown, StandIn.TokenRefused)]
    [InlineData(TokenCase.Expired, StandIn.TokenRefused)]
    [InlineData(TokenCase.Revoked, StandIn.TokenRefused)]
    [InlineData(TokenCase.AnotherPlayers, StandIn.TokenRefused)]
    [InlineData(TokenCase.WrongJoinToken, StandIn.UnknownBuild)]
    [InlineData(TokenCase.WrongVersion, StandIn.UnsupportedVersion)]
    public async Task A_machine_login_without_a_live_token_of_the_zone_login_s_player_is_answered_erro_and_logs_in_nothing(
        TokenCase tokenCase, string message)
    {
        await using var rig = await GameServerRig.StartAsync();
        var (token, player) = await rig.SignInGuestAsync();
        // Typed as the base class so that the version case can swap in OlderBuild. The switch runs
        // before Create and Connect, so the spoiled state is in place for the whole handshake.
        GameServerConnection connection = new BingoProtocolV2();
        switch (tokenCase)
        {
            case TokenCase.Unknown:
                Qarn.Data.LoginData = new Trovala.Platform.Records.LoginData("not-a-token-the-platform-gave");
                break;
            case TokenCase.Expired:
                // Moves the platform's clock, so the token ages 31 days without any real waiting.
                rig.Clock.Advance(TimeSpan.FromDays(31));
                break;
            case TokenCase.Revoked:
                await rig.SignOutAsync(token);
                break;
            case TokenCase.AnotherPlayers:
                // The second sign-in overwrites the client's login record with the new guest's
                // token, while player still holds the first guest's id, so the zone login and the
                // token belong to different players.
                await rig.SignInGuestAsync();
                break;
            case TokenCase.WrongJoinToken:
                // Replaces the deployment settings as a whole and leaves the user token in the
                // login record alone. Disposing the rig puts the default settings back.
                Qarn.Settings = DeploymentSettings.Parse(
                    """{"platform_base_url": "embedded", "project_id": "p", "project_web_key": "k", "game_server_join_token": "00000000-0000-0000-0000-000000000000"}""");
                break;
            case TokenCase.WrongVersion:
                connection = new OlderBuild();
                break;
        }
        rig.Create(connection, 7, player);
        rig.Connect(connection);

        // Two replies: the arena request's (refused too when it carries the same bad token) and the login's.
        GameServerRig.Pump(connection, () => rig.Bus.Count<ServerResponseEvent>() == 2, "both replies");
        // Pumping on after the second reply gives a late login event or a third reply time to show
        // up before the checks below.
        GameServerRig.PumpFor(connection, 100);

        // Takes the last error because a refused arena request can raise one of its own before the
        // login's.
        Assert.Equal(message, rig.Bus.Events.OfType<ServerInternalError>().Last().param!["message"]);
        Assert.False(rig.Bus.Has<ServerLoginEvent>());
        Assert.False(connection.IsWatchArmed);
        Assert.Equal(2, rig.Bus.Count<ServerResponseEvent>());
    }

    /// <summary>A client of another protocol version: the same login with "version" 226.</summary>
    private sealed class OlderBuild : BingoProtocolV2
    {
        protected override void onJoinRoom(Trovala.Realtime.Client.GsEvent e)
        {
            // The base handler is not called, so this altered login goes out in place of the usual
            // one.
            var request = ExtensionLoginRequest().PutInt("version", VERSION - 1);
            SendExtension(LoginCommand, request);
        }
    }

    [Fact]
    public async Task No_log_line_of_client_library_or_stand_in_holds_a_token_the_device_id_or_a_value()
    {
        await using var rig = await GameServerRig.StartAsync();
        using var capture = Trovala.Engine.Core.EngineLog.Capture();
        var (token, player) = await rig.SignInGuestAsync();
        var connection = rig.Create(new BingoProtocolV2 { ClientOptions = { Debug = true } }, 7, player);
        var libraryLines = new List<string>();
        // The inner connection already exists after Create, so the listener can be attached before
        // Connect and hears the handshake from its start.
        connection.Connection!.AddLogListener(Trovala.Realtime.GsLogLevel.Debug, l => libraryLines.Add(l.Message));
        rig.Connect(connection);
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login");
        connection.Disconnect();

        // Read after Disconnect, so that lines logged up to the closing call are searched as well.
        var serverLines = rig.ServerLines();
        string[] lines = [.. libraryLines, .. serverLines, .. capture.Lines.Select(l => l.Message)];
        // These two checks keep the search below from passing on empty logs: the library must have
        // logged something, and the server must have logged the command name.
        Assert.NotEmpty(libraryLines);
        Assert.Contains(serverLines, l => l.Contains("iniciar", StringComparison.Ordinal));
        foreach (var secret in new[] { token, Qarn.Settings.GameServerJoinToken, DeviceExtension.GetDeviceID() })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("jogar", StringComparison.Ordinal));
    }
}
