using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Trovala.Backend.GameServer;
using Trovala.Backend.Platform;
using Trovala.GameServer;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>
/// The platform stand-in and the game-server stand-in on free loopback ports over one database, with the game
/// server's faults and a clock the test moves, plus what a machine's connection reads of the client: the bus,
/// the login record and the deployment settings. Process-wide state is reset on start and dispose, so tests using
/// it belong to the "Process singletons" collection.
/// </summary>
public sealed class GameServerRig : IAsyncDisposable
{
    private readonly TempFolder _folder;
    private readonly HttpClient _http;
    private readonly List<GameServerConnection> _connections = [];

    private GameServerRig(TempFolder folder, PlatformServer platform, Backend.GameServer.GameServer server,
        GameServerFaults faults, RigClock clock, List<string> serverLog)
    {
        _folder = folder;
        Platform = platform;
        Server = server;
        Faults = faults;
        Clock = clock;
        ServerLog = serverLog;
        _http = new HttpClient { BaseAddress = new Uri(platform.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
        Bus = new BusRecorder();
    }

    public PlatformServer Platform { get; }
    public Backend.GameServer.GameServer Server { get; }
    public GameServerFaults Faults { get; }
    public RigClock Clock { get; }
    public BusRecorder Bus { get; }

    private List<string> ServerLog { get; }

    /// <summary>Every line both stand-ins have logged so far (their workers keep writing while the test reads).</summary>
    public string[] ServerLines()
    {
        lock (ServerLog) return [.. ServerLog];
    }

    public static async Task<GameServerRig> StartAsync(Action<GameServerOptions>? configure = null)
    {
        ResetProcessState();
        var folder = new TempFolder();
        var clock = new RigClock(DateTimeOffset.UtcNow);
        var log = new List<string>();
        void Log(string line) { lock (log) log.Add(line); }
        var platform = await PlatformServer.StartAsync(new PlatformServerOptions
        { DataFolder = folder.Path, Port = 0, Clock = clock, Log = Log });
        var faults = new GameServerFaults();
        var options = new GameServerOptions { Platform = platform.Data, Port = 0, Faults = faults, Log = Log };
        configure?.Invoke(options);
        var server = await Backend.GameServer.GameServer.StartAsync(options);
        return new GameServerRig(folder, platform, server, faults, clock, log);
    }

    /// <summary>A new guest player: the login token and the player id, the token put into the client's login record.</summary>
    public async Task<(string Token, int PlayerId)> SignInGuestAsync(bool useInClient = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/login/guest")
        {
            Content = JsonContent.Create(new JsonObject { ["device_id"] = Guid.NewGuid().ToString("D") }),
        };
        request.Headers.Add("X-project-id", Platform.ProjectId);
        request.Headers.Add("X-project-web-key", Platform.WebKey);
        using var response = await _http.SendAsync(request);
        var data = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["data"]!;
        var token = data["token"]!.GetValue<string>();
        if (useInClient) Qarn.Data.LoginData = new LoginData(token);
        return (token, data["player_id"]!.GetValue<int>());
    }

    public async Task SignOutAsync(string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/login/logout");
        request.Headers.Add("X-project-id", Platform.ProjectId);
        request.Headers.Add("X-project-web-key", Platform.WebKey);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = await _http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>A protocol object set up as a machine sets it up (game id, player id), not yet connected.</summary>
    public T Create<T>(T connection, int gameId, int playerId) where T : GameServerConnection
    {
        connection.Init(new Dictionary<string, object> { [GameServerConnection.GameIdKey] = gameId, [GameServerConnection.UserIdKey] = playerId });
        _connections.Add(connection);
        return connection;
    }

    public void Connect(GameServerConnection connection, int? port = null) =>
        connection.Connect(new Dictionary<string, object> { [GameServerConnection.IpKey] = "127.0.0.1", [GameServerConnection.PortKey] = port ?? Server.Port });

    /// <summary>Runs fixed steps (a millisecond of real time apart) until the condition holds; fails with its name after 20 s.</summary>
    public static void Pump(GameServerConnection connection, Func<bool> condition, string name, int timeoutMs = 20_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) Assert.Fail($"Timed out waiting for: {name}");
            connection.OnFixedTick();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs fixed steps for a stretch of real time (to show that something does not happen).</summary>
    public static void PumpFor(GameServerConnection connection, int milliseconds)
    {
        var until = Environment.TickCount64 + milliseconds;
        while (Environment.TickCount64 < until)
        {
            connection.OnFixedTick();
            Thread.Sleep(1);
        }
    }

    /// <summary>Signs a guest in and takes a V2 connection of machine 7 through to its machine login.</summary>
    public async Task<(BingoProtocolV2 Connection, int PlayerId, string Token)> LoggedInAsync(int gameId = 7)
    {
        var (token, player) = await SignInGuestAsync();
        var connection = Create(new BingoProtocolV2(), gameId, player);
        Connect(connection);
        Pump(connection, () => Bus.Has<ServerLoginEvent>(), "the machine login");
        return (connection, player, token);
    }

    public static void ResetProcessState()
    {
        Events.ResetInstance();
        SingletonBase<Trovala.Platform.Managers.DataManager>.DestroyInstance();
        Qarn.ResetSettings();
        Qarn.Settings = DeploymentSettings.LoadDefault();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _connections)
        {
            try { c.Disconnect(); }
            catch (Exception) { }
        }
        _http.Dispose();
        await Server.StopAsync();
        await Platform.StopAsync();
        _folder.Dispose();
        ResetProcessState();
    }
}

/// <summary>The platform's clock, moved by hand (token expiry).</summary>
public sealed class RigClock(DateTimeOffset start) : TimeProvider
{
    private readonly object _lock = new();
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock) return _now;
    }

    public void Advance(TimeSpan by)
    {
        lock (_lock) _now += by;
    }
}

/// <summary>Records, in order, every game-server event raised on the bus, with its payload.</summary>
public sealed class BusRecorder
{
    private readonly List<GameEvent> _events = [];

    public BusRecorder()
    {
        Listen<ServerConnectionEvent>();
        Listen<ServerConnectionLostEvent>();
        Listen<ServerConnectionRetryEvent>();
        Listen<ServerConnectionResumeEvent>();
        Listen<ServerDisconnectEvent>();
        Listen<ServerDelayEvent>();
        Listen<ServerResponseEvent>();
        Listen<ServerInternalError>();
        Listen<ServerLoginEvent>();
        Listen<ServerRoomJoinEvent>();
        Listen<ServerUpdateLeaguePoint>();
        Listen<ServerUserUpdateEvent>();
        Listen<ServerSpinEvent>();
        Listen<ServerEBEvent>();
        Listen<ServerRoundOverResponseEvent>();
        Listen<ServerChangeNumberEvent>();
        Listen<ServerJackpotUpdateEvent>();
        Listen<ServerJackpotWinEvent>();
    }

    public IReadOnlyList<GameEvent> Events => _events;

    public bool Has<T>() where T : GameEvent => _events.OfType<T>().Any();

    public int Count<T>() where T : GameEvent => _events.OfType<T>().Count();

    public T Single<T>() where T : GameEvent => Assert.Single(_events.OfType<T>());

    public IEnumerable<string> Names => _events.Select(e => e.GetType().Name);

    public void Clear() => _events.Clear();

    public void Listen<T>() where T : GameEvent => global::Trovala.Shell.GameEvents.Events.instance.AddListener<T>(this, e => _events.Add(e));
}
