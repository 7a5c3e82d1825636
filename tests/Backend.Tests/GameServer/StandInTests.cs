/*
 * Exercises logins, room joins and extension requests against a running server through the plain
 * realtime client. Rig pairs a platform with a server that uses its data, and Client turns the
 * library's callbacks into a list that tests read in order with Next(). A session moves through
 * fixed stages: zone login, room join, then a machine login whose user token binds it to the
 * player. Requests sent too early get an error reply naming the stage that is missing. The last
 * two tests need no server and load the settings directly.
 */
using Trovala.Backend.GameServer;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Tests.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>The game-server stand-in through a bare library client: zones, sessions bound by token, replies.</summary>
public sealed class StandInTests
{
    /// <summary>
    /// Owns both servers of a test; disposing it ends them.
    /// </summary>
    private sealed class Rig : IAsyncDisposable
    {
        public required PlatformFixture Platform { get; init; }
        public required StandIn Server { get; init; }

        /// <summary>
        /// The platform comes first because the game server is built on its data. Port 0 lets the
        /// system pick a free port, so clients must use Server.Port.
        /// </summary>
        public static async Task<Rig> StartAsync()
        {
            var platform = await PlatformFixture.StartAsync();
            var server = await StandIn.StartAsync(new GameServerOptions { Platform = platform.Server.Data, Port = 0 });
            return new Rig { Platform = platform, Server = server };
        }

        /// <summary>
        /// Reverse of the start: the game server stops while the platform data it uses is still
        /// there.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await Server.StopAsync();
            await Platform.DisposeAsync();
        }
    }

    /// <summary>A library client with every notification queued for the test to wait on.</summary>
    private sealed class Client : IDisposable
    {
        /// <summary>
        /// Only grows; _read is the index of the first notification no test has taken yet, so
        /// nothing is lost when several arrive at once.
        /// </summary>
        private readonly List<GsEvent> _seen = [];
        private int _read;

        /// <summary>
        /// Listeners are added before connecting so that the connection's own notification is
        /// caught. It is consumed here, which makes the first Next() of a test the answer to that
        /// test's first action.
        /// </summary>
        public Client(int port)
        {
            Gs = new GsClient();
            foreach (var kind in Enum.GetValues<GsEventKind>()) Gs.AddEventListener(kind, _seen.Add);
            Gs.Connect("127.0.0.1", port);
            Assert.True(Next().Success);
        }

        public GsClient Gs { get; }

        /// <summary>The next notification after the ones already read.</summary>
        public GsEvent Next()
        {
            // A queued notification is returned at once; otherwise events are pumped every
            // millisecond, and the test fails after 20 seconds without one.
            var until = Environment.TickCount64 + 20_000;
            while (_seen.Count <= _read)
            {
                Assert.True(Environment.TickCount64 < until, "no notification came");
                Gs.ProcessEvents();
                Thread.Sleep(1);
            }
            return _seen[_read++];
        }

        /// <summary>
        /// Returns whatever comes next, success or LoginError, so the caller has to check the kind.
        /// </summary>
        public GsEvent Login(int playerId, string zone = "Zona7")
        {
            Gs.Login(playerId.ToString(), "", zone);
            return Next();
        }

        /// <summary>
        /// Takes the next notification as the reply, so earlier ones must have been read first. A
        /// leftover room or login event would fail the kind check.
        /// </summary>
        public GsEvent Request(string command, GsObject parameters)
        {
            Gs.SendExtension(command, parameters);
            var reply = Next();
            Assert.Equal(GsEventKind.ExtensionResponse, reply.Kind);
            return reply;
        }

        public void Dispose() => Gs.Dispose();
    }

    /// <summary>
    /// The default join token is loaded from the same seed with the same default options as the
    /// Rig's server, so the two agree. Only the user token then decides whether the login passes.
    /// </summary>
    private static GsObject MachineLogin(string userToken, string? joinToken = null, int version = 227) => new GsObject()
        .PutText("tipo", "jogar")
        .PutText("token", joinToken ?? GameServerSettings.Load(SeedLocator.Find(), new GameServerOptions()).JoinToken)
        .PutInt("version", version)
        .PutText("device_id", "device-1")
        .PutText("user_token", userToken);

    private static void AssertErro(GsEvent reply, string message)
    {
        Assert.Equal(StandIn.ErrorReply, reply.Command);
        Assert.Equal(message, reply.Params!.GetText("mensagem"));
    }

    [Fact]
    public async Task Every_seeded_machine_has_its_zone_and_room_and_the_generic_zone_has_no_room()
    {
        await using var rig = await Rig.StartAsync();
        var ids = StandIn.MachineIdsOf(rig.Platform.Server.Data.Seed);

        // The count pins the seed's machines, since comparing the two lists alone would also pass
        // if both were empty.
        Assert.Equal(11, ids.Count);
        Assert.Equal(ids, rig.Server.MachineIds);
        foreach (var id in ids)
            Assert.Equal(["Sala" + id], rig.Server.Inner.GetZone("Zona" + id)!.Rooms.Select(r => r.Name));
        Assert.Empty(rig.Server.Inner.GetZone(StandIn.GenericZone)!.Rooms);

        var (_, player) = await rig.Platform.LoginGuestAsync("device-zones");
        using var client = new Client(rig.Server.Port);
        // All these logins use one connection: each refusal leaves it open, and the last login
        // succeeds on it.
        Assert.Equal(GsEventKind.LoginError, client.Login(player, "Zona8").Kind);
        Assert.Equal(GsEventKind.LoginError, client.Login(0).Kind);
        Assert.Equal(StandIn.UnknownUser, client.Login(player + 1000).ErrorMessage);
        Assert.Equal(GsEventKind.Login, client.Login(player).Kind);
        // Rooms are looked up within the session's zone, and Zona7 holds only Sala7.
        client.Gs.JoinRoom("Sala9");
        Assert.Equal(GsEventKind.RoomJoinError, client.Next().Kind);
    }

    [Fact]
    public async Task A_zone_login_alone_binds_nothing_and_only_the_named_player_s_own_token_binds_the_session()
    {
        await using var rig = await Rig.StartAsync();
        var (tokenA, playerA) = await rig.Platform.LoginGuestAsync("device-a");
        var (tokenB, _) = await rig.Platform.LoginGuestAsync("device-b");
        using var client = new Client(rig.Server.Port);
        Assert.Equal(GsEventKind.Login, client.Login(playerA).Kind);

        // The zone login took the player's id, yet the session is not bound to the player, so a
        // play request is turned away.
        AssertErro(client.Request("solicitajogada", new GsObject().PutInt("aposta", 100)), StandIn.NotLoggedIn);
        // The token is the right one here; the room is checked first.
        AssertErro(client.Request("iniciar", MachineLogin(tokenA)), StandIn.NotInRoom);
        client.Gs.JoinRoom("Sala7");
        Assert.Equal(GsEventKind.RoomJoin, client.Next().Kind);
        // Token B is valid but belongs to another player than the one named at the zone login.
        AssertErro(client.Request("iniciar", MachineLogin(tokenB)), StandIn.TokenRefused);
        // A token sent along with an ordinary request does not bind the session either; only the
        // machine login does.
        AssertErro(client.Request("solicitajogada", new GsObject().PutText("user_token", tokenB)), StandIn.NotLoggedIn);
        // "tipo" is a number where the login expects text, which is answered as a malformed
        // request and not as a bad token.
        AssertErro(client.Request("iniciar", new GsObject().PutInt("tipo", 1)), StandIn.BadRequest);

        // None of the refusals above spoils the session: the right token still binds it.
        var login = client.Request("iniciar", MachineLogin(tokenA));
        Assert.Equal(StandIn.V2LoginReply, login.Command);
        var player = rig.Platform.Server.Data.GetPlayer(playerA)!;
        // Coins travel as a double although the platform holds them as a whole number, so the wire
        // type is checked apart from the value.
        Assert.Equal(GsType.Double, login.Params!.TypeOf("creditos"));
        Assert.Equal((double)player.Coins, login.Params.GetDouble("creditos"));
        Assert.Equal(player.Dinero, login.Params.GetLong("hard_currency"));
        // Bound now: the request reaches the round, which has none open.
        AssertErro(client.Request("solicitajogada", new GsObject()), Trovala.Backend.GameServer.Rounds.V2Rounds.NoRound);
        AssertErro(client.Request("bonusGame", new GsObject()), StandIn.UnknownCommand);
        // The low-balance record waits for nothing: the next reply on the wire is the next request's.
        client.Gs.SendExtension(StandIn.LowBalanceCommand, new GsObject().PutInt("bet", 100).PutText("action", "spin"));
        AssertErro(client.Request("solicitajogada", new GsObject()), Trovala.Backend.GameServer.Rounds.V2Rounds.NoRound);
    }

    [Fact]
    public async Task Every_request_of_a_bound_session_is_checked_against_the_live_tokens_again()
    {
        await using var rig = await Rig.StartAsync();
        var (token, player) = await rig.Platform.LoginGuestAsync("device-r");
        var (otherToken, _) = await rig.Platform.LoginGuestAsync("device-s");
        using var client = new Client(rig.Server.Port);
        client.Login(player);
        client.Gs.JoinRoom("Sala7");
        client.Next();
        Assert.Equal(StandIn.V2LoginReply, client.Request("iniciar", MachineLogin(token)).Command);

        // Being bound is not enough: a token sent with a request must also belong to the session's
        // player.
        AssertErro(client.Request("solicitajogada", new GsObject().PutText("user_token", otherToken)), StandIn.TokenRefused);
        // Refreshing ends the old token. The request after it carries none, so the server falls
        // back on the token from the login and refuses it.
        var refreshed = (await rig.Platform.GetAsync("/login/refresh", token)).Ok()["token"]!.GetValue<string>();
        AssertErro(client.Request("solicitajogada", new GsObject()), StandIn.TokenRefused);
        // NoRound means that the token was accepted and the request reached the round logic.
        AssertErro(client.Request("solicitajogada", new GsObject().PutText("user_token", refreshed)), Trovala.Backend.GameServer.Rounds.V2Rounds.NoRound);
        // The newer token now stands for the session's requests that carry none.
        Assert.Equal("respostasolicitanumeros", client.Request("solicitanumeros", new GsObject()).Command);
    }

    [Fact]
    public async Task The_arena_request_stands_on_its_own_token_and_the_older_protocol_s_login_gets_its_own_reply()
    {
        await using var rig = await Rig.StartAsync();
        var (token, player) = await rig.Platform.LoginGuestAsync("device-t");
        using var client = new Client(rig.Server.Port);
        client.Login(player, StandIn.GenericZone);

        // The generic zone has no room and this session has made no machine login, so the
        // request's own token is all the server can go by.
        AssertErro(client.Request(StandIn.ArenaCommand, new GsObject().PutText("user_token", "nope")), StandIn.TokenRefused);
        var arena = client.Request(StandIn.ArenaCommand, new GsObject().PutText("user_token", token).PutText("device_id", "d"));
        Assert.Equal(StandIn.ArenaReply, arena.Command);
        Assert.Equal(GsType.ObjectArray, arena.Params!.TypeOf("tournament_list"));
        // The seed's daily pool always has a round running or within the next day.
        var entries = arena.Params.GetObjectArray("tournament_list")!;
        Assert.Contains(entries, e => e.GetInt("id") == 101);
        Assert.All(entries, e => Assert.Equal(GsType.IntArray, e.TypeOf("gameIDs")));
        // Even a valid token cannot log in to a machine here, because this zone has no room to
        // join.
        AssertErro(client.Request("iniciar", MachineLogin(token)), StandIn.NotInRoom);

        // The same parameters sent as "login" instead of "iniciar" get the older protocol's reply.
        using var v1 = new Client(rig.Server.Port);
        v1.Login(player, "Zona19");
        v1.Gs.JoinRoom("Sala19");
        v1.Next();
        Assert.Equal(StandIn.V1LoginReply, v1.Request("login", MachineLogin(token)).Command);
    }

    [Theory]
    [InlineData("5OYXw6rA-56X8HvA5WVGCnorkxGnSw8S")]
    [InlineData("1ec4cdd7-b262-4caa-9bb6-a5a62635327b")]
    [InlineData("")]
    public void A_join_token_of_another_form_is_refused_at_start(string token)
    {
        var e = Assert.Throws<PlatformSeedException>(() => GameServerSettings.Load(SeedLocator.Find(), new GameServerOptions { JoinToken = token }));
        // The message must not repeat the refused token. Every string contains the empty one, so
        // the check makes sense only for a token with characters.
        if (token.Length > 0) Assert.DoesNotContain(token, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_settings_mirror_the_seed_and_leave_the_token_out_of_their_text()
    {
        var settings = GameServerSettings.Load(SeedLocator.Find(), new GameServerOptions());

        Assert.True(GameServerSettings.IsJoinTokenForm(settings.JoinToken));
        // The same number is MachineLogin's default version, so a change in the seed has to be
        // followed there.
        Assert.Equal(227, settings.Version);
        Assert.DoesNotContain(settings.JoinToken, settings.ToString());
    }
}
