using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Live.Tournament;
using Trovala.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.GameServer.Tournament;

/// <summary>
/// The lobby-wide connection to the game server that only fetches the tournament arena: it logs in to the generic
/// zone, asks for the arena once logged in and whenever its owner asks, and hands each list to the owner's
/// callback. It joins no room, never reconnects and offers no disconnect: it lives as long as its owner. Every
/// handler runs inside <see cref="ProcessEvents"/>, on the main thread.
/// </summary>
public class ArenaConnection : ITournamentConnection, IDisposable
{
    public const string Zone = "TrovalaGeneric";
    public const string LogPrefix = "[Arena] ";

    protected GsClient? m_Connection;
    protected Action<GsObject[]?>? m_ResponseAction;

    /// <summary>Connects at once to the game server of the platform settings.</summary>
    public ArenaConnection(Action<GsObject[]?>? callback)
        : this(callback, Qarn.Data.SettingsData?.GetGameIp() ?? "", Qarn.Data.SettingsData?.GetGamePort() ?? 0, null) { }

    /// <summary>As the plain constructor, to a given address and with the library's options (tests pin a certificate).</summary>
    public ArenaConnection(Action<GsObject[]?>? callback, string host, int port, GsClientOptions? options)
    {
        // The library's debug output stays off: its lines are of no use to the owner.
        m_Connection = new GsClient(options ?? DefaultClientOptions ?? new GsClientOptions());
        m_Connection.AddEventListener(GsEventKind.Connection, e => onConnection(e));
        m_Connection.AddEventListener(GsEventKind.ConnectionLost, e => OnConnectionLost(e));
        m_Connection.AddEventListener(GsEventKind.ExtensionResponse, e => onExtnResponse(e));
        m_Connection.AddEventListener(GsEventKind.Login, e => onLogin(e));
        m_ResponseAction = callback;
        Host = host;
        Port = port;
        Connect();
    }

    public string Host { get; }

    public int Port { get; }

    /// <summary>The library connection (tests drop it).</summary>
    public GsClient? Connection => m_Connection;

    /// <summary>The options every new arena connection uses when none are given; TLS off loopback by default.</summary>
    public static GsClientOptions? DefaultClientOptions { get; set; }

    /// <summary>
    /// A failed connection gives its owner no signal and is not retried; this lets the owner see that it has none
    /// and make a new one.
    /// </summary>
    public bool IsConnected => m_Connection?.IsConnected == true;

    /// <summary>Makes the tournament manager build this connection when it initialises.</summary>
    public static void Install() => TournamentManager.ConnectionFactory = callback => new ArenaConnection(list => callback(list));

    /// <summary>
    /// Settings without a game-server address are a failed connection like any other (logged, nothing raised),
    /// not an exception out of the owner's initialisation.
    /// </summary>
    public void Connect()
    {
        if (m_Connection is null) return;
        if (string.IsNullOrEmpty(Host) || Port is < 1 or > 65535)
        {
            EngineLog.Debug(LogPrefix + "connection failed: the settings name no game server");
            return;
        }
        m_Connection.Connect(Host, Port);
    }

    /// <summary>Delivers the queued network events; the handlers run inside this call.</summary>
    public void ProcessEvents() => m_Connection?.ProcessEvents();

    /// <summary>Asks for the arena list. The reply is not watched: a late list only arrives late.</summary>
    public void SendMessage()
    {
        var request = new GsObject()
            .PutText("user_token", Qarn.Data.LoginData.GetToken())
            .PutText("device_id", DeviceExtension.GetDeviceID());
        m_Connection?.SendExtension(GameServerConnection.ArenaCommand, request);
    }

    /// <summary>Releases the socket when the owner goes away (a framework restart); it is no protocol step.</summary>
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (m_Connection is null) return;
        m_Connection.RemoveAllEventListeners();
        m_Connection.Dispose();
        m_Connection = null;
    }

    /// <summary>A failed connection is only logged (the owner is told nothing); a good one logs in to the generic zone.</summary>
    protected virtual void onConnection(GsEvent e)
    {
        var success = e.Success == true;
        EngineLog.Debug(LogPrefix + "connection " + (success ? "succeeded" : "failed"));
        if (!success) return;
        var me = GameEntry.User?.MySelf?.Id ?? 0;
        m_Connection!.Login(me.ToString(CultureInfo.InvariantCulture), "", Zone);
        Events.instance.Raise(new ServerConnectionEvent(new Dictionary<string, object>()));
    }

    /// <summary>Inside a machine this opens the same disconnect dialog as a loss of the machine's own connection.</summary>
    protected virtual void OnConnectionLost(GsEvent e) =>
        Events.instance.Raise(new ServerConnectionLostEvent(new Dictionary<string, object>
        {
            ["error"] = e.Reason ?? "",
            ["is_game_play"] = true,
        }));

    protected virtual void onExtnResponse(GsEvent e)
    {
        if (e.Command == GameServerConnection.TournamentArenaReply) OnGetTournamentArena(e.Params ?? new GsObject());
    }

    protected virtual void OnGetTournamentArena(GsObject reply) => m_ResponseAction?.Invoke(ReplyValues.Objects(reply, "tournament_list"));

    /// <summary>A refused login is left alone: the owner simply gets no arena.</summary>
    protected virtual void onLogin(GsEvent e)
    {
        if (e.Success == false) return;
        SendMessage();
    }
}
