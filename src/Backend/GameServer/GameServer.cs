using System.Globalization;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Seed;
using Trovala.Realtime;
using Trovala.Realtime.Server;

namespace Trovala.Backend.GameServer;

/// <summary>
/// The loopback stand-in of the game server: a zone "Zona"+id with its room "Sala"+id per seeded machine and the
/// generic zone, on 127.0.0.1. A zone login only names a player; a session is bound to that player when its
/// machine login carries a live login token of the same player, and every later request is checked against the
/// platform's tokens again.
/// </summary>
public sealed partial class GameServer : IAsyncDisposable
{
    public const string Host = "127.0.0.1";
    public const string GenericZone = "TrovalaGeneric";
    public const string ZonePrefix = "Zona";
    public const string RoomPrefix = "Sala";

    public const string V2LoginCommand = "iniciar";
    public const string V2LoginReply = "respostainiciar";
    public const string V1LoginCommand = "login";
    public const string V1LoginReply = "respostalogin";
    public const string ArenaCommand = "common.getTournamentArena";
    public const string ArenaReply = "getTournamentArena";
    public const string ErrorReply = "erro";
    /// <summary>The client's record of a play refused for lack of balance: it waits for no reply, so none goes out.</summary>
    public const string LowBalanceCommand = "out_of_coins";

    public const string RefusedByFault = "refused by a test fault";
    public const string UnknownUser = "unknown user";
    public const string BadRequest = "bad request";
    public const string UnknownBuild = "unknown build";
    public const string UnsupportedVersion = "version not supported";
    public const string TokenRefused = "token refused";
    public const string NotInRoom = "not in the machine's room";
    public const string NotLoggedIn = "not logged in to a machine";
    public const string UnknownCommand = "unknown command";
    public const string OtherProtocol = "the machine speaks another protocol";
    /// <summary>Why a session ends when the same player's machine login on the same machine comes on another one.</summary>
    public const string LoggedInElsewhere = "the player logged in to this machine on another connection";

    /// <summary>A frame whose only value has a tag no decoder knows.</summary>
    public static readonly byte[] MalformedFrame = [0, 0, 0, 2, 0xFF, 0];

    private readonly GsServer _server;
    private readonly ConnectGate? _gate;
    private readonly PlatformData _platform;
    private IDisposable? _playerErase;
    private readonly GameServerFaults? _faults;
    private readonly PlayerTurns _turns = new();
    private readonly JackpotPushes _jackpotPushes = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Task, byte> _settling = new();
    private readonly Action<string>? _log;
    private bool _stopped;

    private GameServer(GsServer server, ConnectGate? gate, PlatformData platform, GameServerSettings settings,
        GameServerFaults? faults, Action<string>? log, IReadOnlyList<int> machineIds, V2Rounds rounds,
        Tournament.TournamentConfig tournaments, TimeSpan? tournamentDemoLead)
    {
        Rounds = rounds;
        OlderRounds = new V1.V1Rounds(rounds, platform);
        DedizeRounds = new Dedize.DedizeRounds(rounds, platform);
        Arena = new Tournament.TournamentArena(platform, DemoOf(platform, tournaments, tournamentDemoLead));
        Entries = new Tournament.TournamentEntries(Arena, platform, tournaments);
        Pushes = new Tournament.TournamentPushes(Arena, Entries, platform, tournaments, PushToMachines);
        rounds.Settled = OnRoundSettled;
        _server = server;
        _gate = gate;
        _platform = platform;
        Settings = settings;
        _faults = faults;
        _log = log;
        MachineIds = machineIds;
    }

    /// <summary>The port clients connect to.</summary>
    public int Port => _gate?.Port ?? _server.Port;

    public GameServerSettings Settings { get; }

    /// <summary>The tournament rounds the arena request lists.</summary>
    public Tournament.TournamentArena Arena { get; }

    /// <summary>The demo round's pool and slot as the settings write them; none without a demo.</summary>
    public (System.Text.Json.Nodes.JsonObject Pool, System.Text.Json.Nodes.JsonObject Slot)? DemoSettings =>
        Arena.Demo is { } demo && Arena.DemoSlot is { } slot
            ? (Rules.Tournament.TournamentSettings.ToJson(demo.Pool), Rules.Tournament.TournamentSettings.ToJson(slot))
            : null;

    /// <summary>Who joined which tournament round.</summary>
    public Tournament.TournamentEntries Entries { get; }

    /// <summary>The rounds of the default protocol (their rows, the jackpots).</summary>
    public V2Rounds Rounds { get; }

    /// <summary>The families' features on the default round (free spins, magic ball, slot bonus, bells and plates).</summary>
    public Features.FeatureRounds Features => (Features.FeatureRounds)Rounds.Features!;

    /// <summary>The rounds of the older protocol, on the same rows.</summary>
    public V1.V1Rounds OlderRounds { get; }

    /// <summary>The Dedize machine's rounds (batches, awards), on the same rows.</summary>
    public Dedize.DedizeRounds DedizeRounds { get; }

    /// <summary>The game ids that have a zone and a room, in the seed's order.</summary>
    public IReadOnlyList<int> MachineIds { get; }

    public GameServerFaults Faults => _faults ?? throw new InvalidOperationException("The game server was started without faults.");

    /// <summary>The library server underneath (sessions, zones), for tests.</summary>
    public GsServer Inner => _server;

    public static async Task<GameServer> StartAsync(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var platform = options.Platform ?? throw new ArgumentException("The game server needs the platform's state.", nameof(options));
        var settings = GameServerSettings.Load(platform.Seed.Folder, options);
        var machineIds = MachineIdsOf(platform.Seed);
        var catalogue = Rules.MachineCatalogue.Load(options.CataloguePath ?? Path.Combine(platform.Seed.Folder, "machines.json"));
        var tournaments = Tournament.TournamentConfig.Load(platform.Seed.Folder);
        var rounds = new V2Rounds(platform, MachineTable.Load(platform.Seed, catalogue), options.RoundSeeds, options.CardSeeds);
        rounds.Features = new Features.FeatureRounds(platform, rounds);
        var faults = options.Faults;
        var log = options.Log;
        // With faults, clients reach the server through a gate that can turn a connection away before the
        // library's handshake; without, they connect to the library's listener directly.
        var server = await GsServer.StartAsync(new GsServerOptions
        {
            Port = faults is null ? options.Port : 0,
            Certificate = options.Certificate,
            ReconnectionWindow = options.ReconnectionWindow,
            Log = log is null ? null : entry => log("[GS] " + entry.Message),
        }).ConfigureAwait(false);
        ConnectGate? gate = null;
        try
        {
            if (faults is not null) gate = ConnectGate.Start(options.Port, server.Port, faults);
        }
        catch
        {
            await server.StopAsync().ConfigureAwait(false);
            throw;
        }
        GameServer gameServer;
        try
        {
            gameServer = new GameServer(server, gate, platform, settings, faults, log, machineIds, rounds, tournaments, options.TournamentDemoLead);
        }
        catch
        {
            if (gate is not null) await gate.DisposeAsync().ConfigureAwait(false);
            await server.StopAsync().ConfigureAwait(false);
            throw;
        }
        gameServer.AddZones();
        server.SessionClosed += gameServer.OnSessionClosed;
        faults?.Attach(gameServer);
        gameServer.StartTournamentTimer();
        gameServer._playerErase = platform.OnPlayerErase((sql, playerId) =>
        {
            PlayerRows.Erase(sql, playerId);
            rounds.Rows.ForgetPlayer(playerId);
        });
        log?.Invoke($"[GS] Game-server stand-in listening on {Host}:{gameServer.Port} ({machineIds.Count} machines)");
        return gameServer;
    }

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        _playerErase?.Dispose();
        StopTournamentTimer();
        if (_gate is not null) await _gate.DisposeAsync().ConfigureAwait(false);
        await _server.StopAsync().ConfigureAwait(false);
        // The stop ended every session: what they left open is settled before the database is let go.
        try
        {
            await Task.WhenAll(_settling.Keys).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            _log?.Invoke("[GS] rounds left open at the stop were still being settled after 5 s");
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>The seeded machines' ids (the config's "machines" entries).</summary>
    public static IReadOnlyList<int> MachineIdsOf(SeedData seed)
    {
        var ids = new List<int>();
        if (seed.Config["machines"] is not JsonArray machines) return ids;
        foreach (var machine in machines)
            if (machine?["id"] is JsonValue v && v.TryGetValue<int>(out var id) && !ids.Contains(id)) ids.Add(id);
        return ids;
    }

    private void AddZones()
    {
        foreach (var id in MachineIds)
        {
            var zone = _server.AddZone(ZonePrefix + id.ToString(CultureInfo.InvariantCulture));
            zone.AddRoom(RoomPrefix + id.ToString(CultureInfo.InvariantCulture));
            Wire(zone);
        }
        Wire(_server.AddZone(GenericZone));
    }

    private void Wire(GsServerZone zone)
    {
        // A zone's players do not wait for each other: each session's requests take turns, and what players share
        // (the jackpot, the room's pushes) is kept right by the writer's one order and the pushes' own.
        zone.HandlerOrder = GsHandlerOrder.Session;
        zone.LoginHandler = OnZoneLogin;
        zone.JoinHandler = OnRoomJoin;
        zone.AsyncExtensionHandler = OnExtensionAsync;
    }

    // ---- handlers (one at a time per session; what changes a player's state in the player's turn, on the writer) ----

    private string? OnZoneLogin(GsLoginRequest login)
    {
        _faults?.Record(new GameServerRequest(GameServerFaults.ZoneLogin, login.Zone.Name, []));
        if (_faults?.Take(GameServerFaults.ZoneLogin) is { Kind: GameServerFaults.FaultKind.Refuse }) return RefusedByFault;
        // The name only says who the client claims to be: it binds nothing until a machine login proves it.
        if (ClaimedPlayer(login.UserName) is not { } id || _platform.GetPlayer(id) is null) return UnknownUser;
        return null;
    }

    private string? OnRoomJoin(GsJoinRequest join)
    {
        _faults?.Record(new GameServerRequest(GameServerFaults.RoomJoin, join.Room.Name, []));
        if (_faults?.Take(GameServerFaults.RoomJoin) is { Kind: GameServerFaults.FaultKind.Refuse }) return RefusedByFault;
        return null;
    }

    private async ValueTask OnExtensionAsync(GsExtensionRequest request)
    {
        var command = request.Command;
        _faults?.Record(new GameServerRequest("extension", command, [.. request.Params.Keys]));
        var fault = _faults?.Take(command);
        switch (fault?.Kind)
        {
            case GameServerFaults.FaultKind.Refuse:
                request.Reply(ErrorReply, Error(RefusedByFault));
                return;
            case GameServerFaults.FaultKind.Drop:
                _log?.Invoke($"[GS] {request.Session}: dropped at \"{command}\" by a test fault");
                request.Session.Drop(fault.Value.Reason ?? RefusedByFault);
                return;
            case GameServerFaults.FaultKind.Malform:
                request.Session.SendRaw(MalformedFrame);
                return;
        }

        if (command == LowBalanceCommand)
        {
            _log?.Invoke($"[GS] {request.Session}: low balance at bet {(request.Params.TypeOf("bet") == GsType.Int ? request.Params.GetInt("bet") : 0)}");
            return;
        }

        var (answer, afterReply) = await AnswerAsync(request).ConfigureAwait(false);
        _log?.Invoke($"[GS] {request.Session}: \"{command}\" ({request.Params.Count} keys) answered \"{answer.Command}\"");
        if (fault?.Kind == GameServerFaults.FaultKind.Hold)
        {
            _ = _faults!.HoldAsync().ContinueWith(_ =>
            {
                Send(request, answer);
                EndReply(afterReply);
            }, TaskScheduler.Default);
            return;
        }
        if (answer.OpenedRound is { } opened && request.Session.Tag is SessionBinding owner) owner.OpenedRound = opened;
        Send(request, answer);
        EndReply(afterReply);
        if (answer.Command is V2LoginReply or V1LoginReply) AnnounceAtLogin(request.Session);
    }

    private void Send(GsExtensionRequest request, V2Rounds.Outcome answer)
    {
        request.Reply(answer.Command, answer.Reply);
        // Room pushes follow the reply that caused them, so the player sees the round before its jackpot.
        var room = request.Session.Zone?.Rooms.FirstOrDefault();
        if (room is null) return;
        foreach (var (command, payload) in answer.Pushes)
        {
            // The jackpot's value only refreshes what the panels show: a reader behind gets the newest once.
            if (command == V2Rounds.JackpotUpdatePush) _jackpotPushes.Send(room, command, payload, answer.JackpotMove);
            else room.Push(command, payload);
        }
    }

    /// <summary>
    /// The answer, and the pushes raised meanwhile that wait for it to go out (see <see cref="BeginReply"/>). The
    /// checks that only read (the token, the login's fields) run on the session's own turn; what changes a player's
    /// state runs on the platform's writer in the player's turn on the machine.
    /// </summary>
    private async ValueTask<(V2Rounds.Outcome, List<Action>?)> AnswerAsync(GsExtensionRequest request)
    {
        var session = request.Session;
        var p = request.Params;
        try
        {
            switch (request.Command)
            {
                case V2LoginCommand:
                    return await MachineLoginAsync(session, p, V2LoginReply).ConfigureAwait(false);
                case V1LoginCommand:
                    return await MachineLoginAsync(session, p, V1LoginReply).ConfigureAwait(false);
                case ArenaCommand:
                    // Sent right after the zone login, before any machine login: it stands on its own token.
                    var player = FindPlayer(p.GetText("user_token"));
                    if (player is null || player.Id != ClaimedPlayer(session.User?.Name)) return Refused(TokenRefused);
                    return (new V2Rounds.Outcome(ArenaReply, new GsObject().PutObjectArray("tournament_list", Arena.Entries(Entries.EntrantCount)), []), null);
            }
            if (session.Tag is not SessionBinding binding) return Refused(NotLoggedIn);
            var token = p.TypeOf("user_token") == GsType.Text ? p.GetText("user_token")! : binding.Token;
            var current = FindPlayer(token);
            if (current is null || current.Id != binding.PlayerId) return Refused(TokenRefused);
            binding.Token = token;
            if (!binding.V2 && !(binding.V1 && V1.V1Rounds.Handles(request.Command))) return Refused(UnknownCommand);
            return await InPlayersTurnAsync(binding.PlayerId, binding.GameId, request, () => Play(binding, request)).ConfigureAwait(false);
        }
        catch (GsTypeException)
        {
            return Refused(BadRequest);
        }
    }

    private static (V2Rounds.Outcome, List<Action>?) Refused(string message) => (V2Rounds.Outcome.Error(message), null);

    /// <summary>
    /// Runs <paramref name="answer"/> on the writer in the player's turn on the machine; a request that does not
    /// parse, or a balance change the platform refuses, is answered "bad request" with nothing of it kept.
    /// </summary>
    private Task<(V2Rounds.Outcome, List<Action>?)> InPlayersTurnAsync(int playerId, int gameId, GsExtensionRequest request, Func<V2Rounds.Outcome> answer) =>
        InTurnAsync(playerId, gameId, () =>
        {
            BeginReply();
            V2Rounds.Outcome outcome;
            try
            {
                outcome = answer();
            }
            catch (GsTypeException)
            {
                outcome = V2Rounds.Outcome.Error(BadRequest);
            }
            catch (Platform.PlatformRequestException e)
            {
                // A balance change the platform refused: the transaction is gone and nothing moved.
                _log?.Invoke($"[GS] {request.Session}: \"{request.Command}\" refused by the platform ({e.GetType().Name})");
                outcome = V2Rounds.Outcome.Error(BadRequest);
            }
            return (outcome, TakeAfterReply());
        });

    /// <summary>Runs <paramref name="work"/> on the platform's writer once the player's turn on the machine has come.</summary>
    private async Task<T> InTurnAsync<T>(int playerId, int gameId, Func<T> work)
    {
        using var turn = await _turns.EnterAsync(playerId, gameId).ConfigureAwait(false);
        return await _platform.OnWriterAsync(work).ConfigureAwait(false);
    }

    private V2Rounds.Outcome Play(SessionBinding binding, GsExtensionRequest request)
    {
        if (binding.V1) return OlderRounds.Answer(binding.PlayerId, binding.GameId, request.Command, request.Params);
        if (Tournament.TournamentEntries.Handles(request.Command)) return Entries.Answer(binding.PlayerId, request.Command, request.Params);
        // A spin on a card the client chooses: no machine sends it, and the cards a round plays are the server's.
        if (request.Command == V2Rounds.SpinCommand && request.Params.ContainsKey(V2Rounds.LuckyCardKey)) return V2Rounds.Outcome.Error(V2Rounds.NoLuckyCard);
        if (binding.Protocol == Dedize.DedizeRounds.Protocol && Dedize.DedizeRounds.Handles(request.Command))
            return DedizeRounds.Answer(binding.PlayerId, binding.GameId, request.Command, request.Params);
        return request.Command switch
        {
            V2Rounds.SpinCommand => Rounds.Spin(binding.PlayerId, binding.GameId, request.Params),
            V2Rounds.RoundOverCommand or V2Rounds.CollectCommand when Features.CloseRefusal(binding.PlayerId, binding.GameId) is { } refusal => V2Rounds.Outcome.Error(refusal),
            V2Rounds.RoundOverCommand or V2Rounds.CollectCommand => Rounds.RoundOver(binding.PlayerId, binding.GameId, request.Command),
            V2Rounds.ChangeNumbersCommand => Rounds.ChangeNumbers(binding.PlayerId, binding.GameId),
            V2Rounds.TutorialSpinCommand => V2Rounds.Outcome.Error(V2Rounds.NoTutorial),
            _ when Trovala.Backend.GameServer.Features.FeatureRounds.Handles(request.Command) => Features.Answer(binding.PlayerId, binding.GameId, request.Command, request.Params),
            _ => V2Rounds.Outcome.Error(UnknownCommand),
        };
    }

    private void OnSessionClosed(GsSession session, string reason)
    {
        // Only the round this session opened is its to settle: the player may have opened another since, elsewhere.
        if (session.Tag is not SessionBinding binding || !(binding.V2 || binding.V1) || binding.OpenedRound is not { } own) return;
        var settling = SettleClosedAsync(session, binding, own);
        _settling[settling] = 0;
        settling.ContinueWith(done => _settling.TryRemove(done, out _), TaskScheduler.Default);
    }

    /// <summary>Settles, in the player's turn on the machine, what a session that ended left open of its own.</summary>
    private async Task SettleClosedAsync(GsSession session, SessionBinding binding, long own)
    {
        try
        {
            var (settled, pending) = await InTurnAsync(binding.PlayerId, binding.GameId, () =>
            {
                BeginReply();
                try
                {
                    var logged = false;
                    if (binding.Protocol == Dedize.DedizeRounds.Protocol)
                        DedizeRounds.SettleLeftOpen(binding.PlayerId, binding.GameId, V2Rounds.SettledByDisconnect, own);
                    else logged = Rounds.SettleOnDisconnect(binding.PlayerId, binding.GameId, own);
                    return (logged, TakeAfterReply());
                }
                catch
                {
                    TakeAfterReply();
                    throw;
                }
            }).ConfigureAwait(false);
            if (settled) _log?.Invoke($"[GS] {session}: open round of player {binding.PlayerId} settled at disconnect");
            EndReply(pending);
        }
        catch (Exception e)
        {
            _log?.Invoke($"[GS] {session}: settling at disconnect failed ({e.GetType().Name})");
        }
    }

    private async ValueTask<(V2Rounds.Outcome, List<Action>?)> MachineLoginAsync(GsSession session, GsObject p, string replyCommand)
    {
        if (p.GetText("tipo") != "jogar") return Refused(BadRequest);
        if (!string.Equals(p.GetText("token"), Settings.JoinToken, StringComparison.Ordinal)) return Refused(UnknownBuild);
        if (p.GetInt("version") != Settings.Version) return Refused(UnsupportedVersion);
        var token = p.GetText("user_token") ?? "";
        var player = FindPlayer(token);
        if (player is null || player.Id != ClaimedPlayer(session.User?.Name)) return Refused(TokenRefused);
        var zone = session.Zone;
        if (zone is null || zone.Name == GenericZone || zone.Rooms.Count == 0 || !session.Rooms.Contains(zone.Rooms[0]))
            return Refused(NotInRoom);
        var gameId = int.Parse(zone.Name.AsSpan(ZonePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture);
        // The catalogue's protocol picks the login a machine takes and the round it plays.
        var table = Rounds.Table(gameId);
        var older = table?.Rules.Protocol == V1.V1Rounds.Protocol;
        if (table is not null && older != (replyCommand == V1LoginReply)) return Refused(OtherProtocol);
        var v2 = table is not null && !older;
        var protocol = table?.Rules.Protocol ?? "";
        return await InPlayersTurnAsync(player.Id, gameId, new GsExtensionRequest(session, replyCommand, p, null), () =>
        {
            var reply = new GsObject()
                .PutDouble("creditos", player.Coins)
                .PutLong("hard_currency", player.Dinero);
            // One live session per player and machine. Only a proven login displaces: a zone login alone names a player
            // without proof, and must not be able to throw anybody out.
            foreach (var other in zone.Sessions)
                if (!ReferenceEquals(other, session) && other.Tag is SessionBinding { } earlier && earlier.PlayerId == player.Id)
                {
                    _log?.Invoke($"[GS] {other}: replaced by {session} of the same player");
                    other.Drop(LoggedInElsewhere);
                }
            // A Dedize round left open owes its awards too: settle it here, so the login's balances hold them.
            if (v2 && protocol == Dedize.DedizeRounds.Protocol) DedizeRounds.SettleLeftOpen(player.Id, gameId, V2Rounds.CollectCommand);
            if (v2) Rounds.AddLogin(player.Id, gameId, reply);
            else if (older) OlderRounds.AddLogin(player.Id, gameId, reply);
            session.Tag = new SessionBinding(player.Id, token, gameId, v2, older, protocol);
            _log?.Invoke($"[GS] {session}: player {player.Id} logged in to {zone.Name}");
            return new V2Rounds.Outcome(replyCommand, reply, []);
        }).ConfigureAwait(false);
    }

    private Platform.Storage.PlayerRow? FindPlayer(string? token) =>
        string.IsNullOrEmpty(token) ? null : _platform.FindPlayerByToken(token);

    private static int? ClaimedPlayer(string? userName) =>
        int.TryParse(userName, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;

    private static GsObject Error(string message) => new GsObject().PutText("mensagem", message);

    // ---- pushes (tests) ---------------------------------------------------------------------------------------------

    internal int PushToPlayers(string command, GsObject payload)
    {
        var sent = 0;
        foreach (var session in BoundSessions())
        {
            session.Send(command, payload);
            sent++;
        }
        return sent;
    }

    internal int SetUserVariableOfPlayers(string name, GsType type, object? value)
    {
        var variables = new GsObject().Put(name, type, value);
        var set = 0;
        foreach (var session in BoundSessions())
        {
            session.SetUserVariables(variables);
            set++;
        }
        return set;
    }

    private IEnumerable<GsSession> BoundSessions() =>
        _server.Sessions.Where(s => s.IsAlive && s.Tag is SessionBinding).ToList();

    /// <summary>The player a session is bound to, with the token that last proved it (kept in memory only).</summary>
    private sealed class SessionBinding(int playerId, string token, int gameId, bool v2, bool v1 = false, string protocol = "")
    {
        public int PlayerId { get; } = playerId;
        public int GameId { get; } = gameId;

        /// <summary>The session plays the default protocol's round.</summary>
        public bool V2 { get; } = v2;

        /// <summary>The session plays the older protocol's round.</summary>
        public bool V1 { get; } = v1;

        /// <summary>The catalogue's protocol of the machine ("V2", "Dedize", "V1", ...; empty off the catalogue).</summary>
        public string Protocol { get; } = protocol;
        public string Token { get; set; } = token;

        /// <summary>The latest round this session opened; a drop settles that one only (if still open).</summary>
        public long? OpenedRound { get; set; }
    }
}
