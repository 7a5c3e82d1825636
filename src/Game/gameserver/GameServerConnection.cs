using System.Diagnostics;
using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.GameServer;

/// <summary>
/// One machine's real-time connection to the game server, and the base of every protocol class. It logs in to
/// the machine's zone, joins the machine's room, sends the extension requests, watches for late replies,
/// dispatches the replies every protocol shares and turns every library notification into a bus event. The
/// library only queues; everything here runs inside <see cref="OnFixedTick"/>, on the main thread.
/// </summary>
public abstract partial class GameServerConnection
{
    /// <summary>Protocol version sent with a machine's extension login.</summary>
    public const int VERSION = 227;

    public const string GameIdKey = "gameID";
    public const string UserIdKey = "UserID";
    public const string IpKey = "ip";
    public const string PortKey = "port";
    public const string ZonePrefix = "Zona";
    public const string RoomPrefix = "Sala";
    public const string LogPrefix = "[GS] ";

    public const string ArenaCommand = "common.getTournamentArena";
    public const string LowBalanceCommand = "out_of_coins";
    public const string ErrorCommand = "erro";
    public const string LeaguePointsVariable = "current_win_league_points";
    public const string CantConnect = "Cant connect successfuly";

    protected GsClient? m_Connection;
    protected Dictionary<string, object> m_InitiationConfigurations = new();
    protected GsLogLevel logLevel;
    protected double m_Jackpot;
    protected List<BetVO>? m_BetVOs;
    protected double m_CurrentTotalWin;
    protected int m_CurrentBet;
    protected bool m_CallInProgress;
    protected bool m_isDelay;
    protected Stopwatch m_Stopwatch;
    protected float m_CurrentTimeout;
    protected float m_DelayLimit;

    private bool m_Closed;

    protected GameServerConnection()
    {
        logLevel = GsLogLevel.Error;
        m_Stopwatch = new Stopwatch();
        m_DelayLimit = 5.0f;
    }

    /// <summary>
    /// How the library connects: TLS to every host that is not loopback, so the player's token never crosses a
    /// network in the clear. Tests pin a certificate here; set it before <see cref="Init"/>.
    /// </summary>
    public GsClientOptions ClientOptions { get; set; } = new();

    public int GameId => m_InitiationConfigurations.TryGetValue(GameIdKey, out var id) ? Convert.ToInt32(id, CultureInfo.InvariantCulture) : 0;

    public int UserId => m_InitiationConfigurations.TryGetValue(UserIdKey, out var id) ? Convert.ToInt32(id, CultureInfo.InvariantCulture) : 0;

    public string ZoneID => ZonePrefix + GameId.ToString(CultureInfo.InvariantCulture);

    public string GameRoomID => RoomPrefix + GameId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The library connection, once <see cref="Init"/> has made it.</summary>
    public GsClient? Connection => m_Connection;

    /// <summary>The reply watch is armed (a watched request has had no reply yet).</summary>
    public bool IsWatchArmed => m_CallInProgress;

    /// <summary>The delay event has been raised for the armed watch.</summary>
    public bool IsDelayed => m_isDelay;

    /// <summary>Seconds left on the reply watch (below zero once it has run out).</summary>
    public float CurrentTimeout => m_CurrentTimeout;

    public float DelayLimit => m_DelayLimit;

    // ---- set-up and connection --------------------------------------------------------------------------------

    /// <summary>Creates the library connection, keeps the initiation table and registers the notification handlers.</summary>
    public virtual void Init(Dictionary<string, object> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        m_InitiationConfigurations = table;
        m_Connection = new GsClient(ClientOptions);
        m_Connection.AddLogListener(logLevel, OnDebugMessage);
        m_Connection.AddEventListener(GsEventKind.Connection, e => onConnection(e));
        m_Connection.AddEventListener(GsEventKind.ConnectionLost, e => OnConnectionLost(e));
        m_Connection.AddEventListener(GsEventKind.Login, e => onLogin(e));
        m_Connection.AddEventListener(GsEventKind.LoginError, e => OnLoginError(e));
        m_Connection.AddEventListener(GsEventKind.RoomJoin, e => onJoinRoom(e));
        m_Connection.AddEventListener(GsEventKind.ExtensionResponse, e => onExtnResponse(e));
        m_Connection.AddEventListener(GsEventKind.ConnectionRetry, e => OnConnectionRetry(e));
        m_Connection.AddEventListener(GsEventKind.ConnectionResume, e => onConnectionResume(e));
        m_Connection.AddEventListener(GsEventKind.UserVariablesUpdate, OnUserVarUpdate);
        m_Connection.AddEventListener(GsEventKind.RoomJoinError, OnJoinRoomError);
    }

    /// <summary>Asks the library to connect to "ip" and "port"; the outcome arrives as a connection notification.</summary>
    /// <remarks>
    /// A table without a usable address (no "ip", no "port", a port outside 1-65535) is reported as a lost
    /// connection, the way a server that cannot be reached is: the machine offers its way out instead of the
    /// frame failing.
    /// </remarks>
    public void Connect(Dictionary<string, object> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (m_Connection is null || m_Closed)
        {
            EngineLog.Warning(LogPrefix + "connect asked before the connection was set up");
            return;
        }
        var ip = table.TryGetValue(IpKey, out var host) ? host as string ?? "" : "";
        var port = table.TryGetValue(PortKey, out var p) ? PortOf(p) : 0;
        if (string.IsNullOrWhiteSpace(ip) || port is < 1 or > 65535)
        {
            EngineLog.Warning(LogPrefix + "no game-server address to connect to (ip or port missing or out of range)");
            RaiseConnectionLost(CantConnect);
            return;
        }
        m_Connection.Connect(ip, port);
    }

    // Read by type: a number of any width, or the text of one in the invariant culture; anything else is no port.
    private static int PortOf(object? value) => value switch
    {
        int i => i,
        long l and >= 0 and <= 65535 => (int)l,
        short s => s,
        string t when int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0,
    };

    protected virtual void onConnection(GsEvent e)
    {
        var success = e.Success == true;
        EngineLog.Debug(LogPrefix + "connection " + (success ? "succeeded" : "failed"));
        if (success)
        {
            m_Connection!.Login(UserId.ToString(CultureInfo.InvariantCulture), "", ZoneID);
            Events.instance.Raise(new ServerConnectionEvent(new Dictionary<string, object>()));
        }
        else
        {
            RaiseConnectionLost(CantConnect);
        }
    }

    protected virtual void OnConnectionLost(GsEvent e) => RaiseConnectionLost(e.Reason ?? "");

    /// <summary>
    /// Zone login done: the arena request (which carries the player's token) goes out only now that the login
    /// has succeeded, then the room join. A refusal is a lost connection, so the machine shows its dialog
    /// instead of waiting for a machine login that cannot come.
    /// </summary>
    protected virtual void onLogin(GsEvent e)
    {
        try
        {
            if (e.Success == false)
            {
                QA.Log(LogPrefix + "Login refused: " + (e.ErrorMessage ?? ""));
                RaiseConnectionLost(e.ErrorMessage ?? "");
                return;
            }
            SendMessage();
            m_Connection!.JoinRoom(GameRoomID);
        }
        catch (Exception ex)
        {
            QA.Log(LogPrefix + "Exception handling login request: " + ex.Message + " " + ex.StackTrace);
            EngineLog.Warning(LogPrefix + "login handling failed: " + ex.GetType().Name);
        }
    }

    protected virtual void OnLoginError(GsEvent e)
    {
        QA.Log(LogPrefix + "Login error: " + (e.ErrorMessage ?? ""));
        RaiseConnectionLost(e.ErrorMessage ?? "");
    }

    /// <summary>Room joined: nothing here; each protocol sends its extension login.</summary>
    protected virtual void onJoinRoom(GsEvent e) { }

    /// <summary>A refused room join is a lost connection, like a refused zone login.</summary>
    protected void OnJoinRoomError(GsEvent e) => RaiseConnectionLost(e.ErrorMessage ?? "");

    protected virtual void OnConnectionRetry(GsEvent e) =>
        Events.instance.Raise(new ServerConnectionRetryEvent(new Dictionary<string, object>()));

    protected virtual void onConnectionResume(GsEvent e) =>
        Events.instance.Raise(new ServerConnectionResumeEvent(new Dictionary<string, object>()));

    /// <summary>Drops the connection at once, as a network failure would.</summary>
    public virtual void KillConnection()
    {
        if (m_Connection is not null && !m_Closed) m_Connection.KillConnection();
    }

    /// <summary>
    /// The machine's fixed step: delivers every queued notification (the handlers run inside this call), then
    /// counts the reply watch down and raises the delay event once when it runs out.
    /// </summary>
    public virtual void OnFixedTick()
    {
        if (m_Connection is not null && !m_Closed) m_Connection.ProcessEvents();
        if (!m_CallInProgress) return;
        m_CurrentTimeout -= GameTime.FixedStep;
        if (m_CurrentTimeout <= 0f && !m_isDelay)
        {
            m_isDelay = true;
            Events.instance.Raise(new ServerDelayEvent(new Dictionary<string, object>()));
        }
    }

    /// <summary>
    /// Closes the connection and removes every handler, then reports the round's win; any failure on the way is
    /// reported as a lost connection instead.
    /// </summary>
    public virtual void Disconnect()
    {
        if (m_Connection is null) return;
        try
        {
            if (!m_Closed)
            {
                if (m_Connection.IsConnected) m_Connection.Disconnect();
                m_Connection.RemoveAllEventListeners();
                m_Connection.RemoveLogListener(OnDebugMessage);
                m_Closed = true;
                m_Connection.Dispose();
            }
            Events.instance.Raise(new ServerDisconnectEvent(new Dictionary<string, object> { ["currentWon"] = m_CurrentTotalWin }));
        }
        catch (Exception ex)
        {
            EngineLog.Warning(LogPrefix + "disconnect failed: " + ex.GetType().Name);
            RaiseConnectionLost("");
        }
    }

    // ---- replies ----------------------------------------------------------------------------------------------

    /// <summary>The replies every protocol shares; the protocol classes dispatch their own after this.</summary>
    protected virtual void onExtnResponse(GsEvent e)
    {
        var reply = e.Params ?? new GsObject();
        switch (e.Command)
        {
            case "respostainiciar":
            case "respostalogin":
            case "login":
                OnMachineLogin(reply);
                break;
            case "atualizaacumulado":
                OnJackpotUpdate(reply);
                break;
            case "jackpotWin":
                OnJackpotWin(reply);
                break;
            default:
                OnTournamentReply(e.Command ?? "", reply);
                break;
        }
    }

    public virtual double GetCurrentTotalWin() => m_CurrentTotalWin;

    // ---- requests ---------------------------------------------------------------------------------------------

    /// <summary>Sends a zone-level extension request and arms the reply watch with a fresh limit.</summary>
    public void SendExtension(string command, GsObject request)
    {
        if (!TrySend(command, request)) return;
        m_CallInProgress = true;
        m_CurrentTimeout = m_DelayLimit;
    }

    /// <summary>Asks for the tournament arena list (not watched).</summary>
    public void SendMessage()
    {
        var request = new GsObject()
            .PutText("user_token", Qarn.Data.LoginData.GetToken())
            .PutText("device_id", DeviceExtension.GetDeviceID());
        TrySend(ArenaCommand, request);
    }

    /// <summary>Tells the server a play was refused for lack of balance (not watched).</summary>
    public void CallRecordLowBalance(int bet, string action)
    {
        var request = new GsObject().PutInt("bet", bet).PutText("action", action ?? "");
        TrySend(LowBalanceCommand, request);
    }

    protected virtual void onError(GsObject reply) => RaiseInternalError(reply, null);

    /// <summary>The "erro" event: the server's message, plus whatever the protocol adds (a refused spin).</summary>
    protected void RaiseInternalError(GsObject reply, Dictionary<string, object>? extra)
    {
        var payload = new Dictionary<string, object> { ["message"] = SafeText(reply, "mensagem") };
        if (extra is not null)
            foreach (var (key, value) in extra) payload[key] = value;
        Events.instance.Raise(new ServerInternalError(payload));
    }

    protected void dispatchUserEvent() =>
        Events.instance.Raise(new ServerUserUpdateEvent(new Dictionary<string, object> { ["isVideoBingo"] = true }, false));

    /// <summary>Every reply, whatever it answers, disarms the watch.</summary>
    protected void ClearReplyWatch()
    {
        m_CallInProgress = false;
        m_isDelay = false;
    }

    protected void OnUserVarUpdate(GsEvent e)
    {
        var user = e.User;
        if (user is null || !user.IsMe) return;
        foreach (var name in e.ChangedVariables)
        {
            EngineLog.Debug(LogPrefix + "user changed var: " + name);
            if (name == LeaguePointsVariable) OnUpdateLeague(NumberOf(user.Variables, name));
        }
    }

    protected void OnUpdateLeague(double win) =>
        Events.instance.Raise(new ServerUpdateLeaguePoint(new Dictionary<string, object> { ["win"] = win }));

    /// <summary>The library's lines name commands and sizes only, so they can be passed on as they are.</summary>
    protected void OnDebugMessage(GsLogEntry entry) => QA.Log(LogPrefix + entry.Message);

    /// <summary>A blank extension request object.</summary>
    protected static GsObject NewRequest() => new();

    protected void RaiseConnectionLost(string reason) =>
        Events.instance.Raise(new ServerConnectionLostEvent(new Dictionary<string, object>
        {
            ["error"] = reason,
            ["is_game_play"] = true,
        }));

    private bool TrySend(string command, GsObject request)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(request);
        if (m_Connection is null || m_Closed)
        {
            EngineLog.Warning(LogPrefix + "\"" + command + "\" not sent: there is no connection");
            return false;
        }
        m_Connection.SendExtension(command, request);
        return true;
    }

    /// <summary>A text value, or the empty text when it is missing or of another type.</summary>
    protected static string SafeText(GsObject reply, string key) =>
        reply.TypeOf(key) == GsType.Text ? reply.GetText(key) ?? "" : "";

    /// <summary>A numeric value of any width read as a double (0 when missing or not a number).</summary>
    protected static double NumberOf(GsObject values, string key)
    {
        if (!values.TryGetValue(key, out var value)) return 0d;
        return value.Type switch
        {
            GsType.Byte => (byte)value.Value!,
            GsType.Short => (short)value.Value!,
            GsType.Int => (int)value.Value!,
            GsType.Long => (long)value.Value!,
            GsType.Float => (float)value.Value!,
            GsType.Double => (double)value.Value!,
            _ => 0d,
        };
    }
}
