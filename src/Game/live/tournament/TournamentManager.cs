using System.Globalization;
using Trovala.GameServer.Tournament;
using Trovala.Live.Unlock;
using Trovala.Platform;
using Trovala.Realtime;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Live.Tournament;

/// <summary>
/// Tournaments outside the machine protocol: the schedule from the platform settings, the lobby-wide connection
/// that fetches the arena list and keeps it fresh around round starts, the reminders the player asked for, the
/// in-machine board on an announce or a start, and the reward form when a won round ends. Ticked once per frame by
/// the lobby and machine procedures.
/// </summary>
public sealed class TournamentManager
{
    /// <summary>Seconds of engine time between two ticks (strictly more must have passed).</summary>
    public const double CheckInterval = 1.0;

    /// <summary>Seconds after which an unanswered arena request stops holding back the next one.</summary>
    public const double ReplyTimeout = 10.0;

    /// <summary>Seconds a connection may stay down before a new one is made; the wait doubles up to the longest.</summary>
    public const double FirstReconnectDelay = 5.0;
    public const double LongestReconnectDelay = 60.0;

    private TournamentData? m_TournamentData;
    private ITournamentConnection? m_Server;
    private TournamentMachineData.TournamentInfo[]? tournamentInfos;
    private bool GetResponese;
    private TournamentMachineData? tournamentMachineData;
    private int m_TotalDuration;
    private double m_StartTime;
    private int m_CurrentMachineID;
    private DateTime m_StartDateTime;
    private string? m_PendingRoundID;
    private TournamentMachineData.Player? m_PlayerInfo;

    private double m_RequestTime;
    private double? m_DownSince;
    private double m_ReconnectDelay = FirstReconnectDelay;
    private readonly List<(int Id, DateTime StartUtc)> m_Reminded = [];

    // The machine visit during whose loading the board was asked for: the machine's entry closes every form.
    private MachineLoadTicket? m_BoardAfterLoad;

    /// <summary>
    /// Makes the lobby-wide tournament connection with the manager's reply callback; the game-server client plugs
    /// in here. Without it the manager runs with no connection.
    /// </summary>
    public static Func<Action<object?>, ITournamentConnection>? ConnectionFactory { get; set; }

    /// <summary>The wall clock of reply times and seconds elapsed (tests pin it).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The zone the schedule shows local times in.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    public TournamentData? TournamentData => m_TournamentData;

    /// <summary>The lobby-wide tournament connection, present once <see cref="Initialize"/> has made one.</summary>
    public ITournamentConnection? Server => m_Server;

    /// <summary>The arena list of the last reply; none before the first.</summary>
    public TournamentMachineData.TournamentInfo[]? TournamentInfos => tournamentInfos;

    /// <summary>A reply has come since the manager's own last request.</summary>
    public bool HasReply => GetResponese;

    public TournamentMachineData? LastTournament => tournamentMachineData;
    public int TotalDuration => m_TotalDuration;
    public string? PendingRoundID => m_PendingRoundID;
    public TournamentMachineData.Player? PlayerInfo => m_PlayerInfo;

    public int MachineId => m_CurrentMachineID;

    public bool IsInitialized { get; private set; }

    /// <summary>Arena requests the manager sent itself (diagnostics).</summary>
    public int ArenaRequests { get; private set; }

    /// <summary>Connections made after the first one went down (diagnostics).</summary>
    public int Reconnects { get; private set; }

    /// <summary>
    /// Builds the schedule (when the settings carry pools and round slots), notes the engine time, makes the
    /// connection and follows the tournament messages of the bus.
    /// </summary>
    public void Initialize()
    {
        IsInitialized = true;
        m_TournamentData = TournamentData.FromSettings(Qarn.Data.SettingsData, Clock, Zone);
        m_StartTime = Now;
        m_DownSince = null;
        m_ReconnectDelay = FirstReconnectDelay;
        m_Server ??= ConnectionFactory?.Invoke(OnResponseCallBack);
        var bus = Events.instance;
        bus.RemoveAllListeners(this);
        bus.AddListener<ServerTournamentPreEvent>(this, OnTournamentPre);
        bus.AddListener<ServerTournamentStartEvent>(this, OnTournamentOnStart);
        bus.AddListener<ServerTournamentUpdateEvent>(this, OnTournamentUpdate);
        bus.AddListener<ServerTournamentEndEvent>(this, OnTournamentEnd);
    }

    /// <summary>
    /// Pumps the connection on every call; once a second of engine time, and while a reply is in, advances the
    /// seconds of every arena entry, asks for a fresh list when a coming entry's start has come, and reminds the
    /// player of a start they asked for.
    /// </summary>
    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!IsInitialized) return;
        m_Server?.ProcessEvents();
        var now = Now;
        if (now - m_StartTime <= CheckInterval) return;
        m_StartTime = now;
        KeepConnection(now);
        if (!GetResponese)
        {
            // A lost request must not hold back every later one.
            if (now - m_RequestTime < ReplyTimeout) return;
            GetResponese = true;
        }
        if (tournamentInfos is null) return;
        var elapsed = (int)Math.Floor((Clock.GetUtcNow().UtcDateTime - m_StartDateTime).TotalSeconds);
        foreach (var info in tournamentInfos)
        {
            info.RunningSecond = elapsed;
            if (info.IsRunning || info.StartSeconds > info.RunningSecond) continue;
            // The tick that reaches the start may land a second past it; the first one at or after it counts.
            RequestArena();
            if (!WasReminded(info) && CheckRemind(info))
            {
                m_Reminded.Add((info.id, StartUtc(info)));
                CallRemind(info.id);
            }
        }
    }

    /// <summary>
    /// The machine the player has entered; a board its login announced while it loaded opens now, since entering
    /// closed every form the loading left open.
    /// </summary>
    public void SetMachineID(int machineId)
    {
        m_CurrentMachineID = machineId;
        var deferred = m_BoardAfterLoad;
        m_BoardAfterLoad = null;
        if (deferred is { Completed: true, MachineId: var loaded } && loaded == machineId) ShowBoard();
    }

    public int GetMachineID() => m_CurrentMachineID;

    /// <summary>Whether the player set a reminder for the entry's start (a minute either side counts).</summary>
    public static bool CheckRemind(TournamentMachineData.TournamentInfo info) => TournamentReminders.IsSet(info.StartDateTime);

    public void CallRemind(int poolId) => GameEntry.Event?.Fire(this, new CallTournamentNoticeEventArgs(poolId));

    /// <summary>The connection's reply callback with the server array "tournament_list".</summary>
    public void OnResponseCallBack(object? reply)
    {
        tournamentInfos = TournamentMachineData.TournamentInfo.ParseServerObjects(reply as GsObject[]);
        m_StartDateTime = Clock.GetUtcNow().UtcDateTime;
        GameEntry.Event?.Fire(this, new CallTournamentRefreshEventArgs());
        GetResponese = true;
    }

    private void RequestArena()
    {
        if (m_Server is null) return;
        GetResponese = false;
        m_RequestTime = Now;
        ArenaRequests++;
        m_Server.SendMessage();
    }

    /// <summary>
    /// A connection that stays down is replaced, first after 5 s, then after twice as long each time up to 60 s;
    /// one that is up again resets the wait.
    /// </summary>
    private void KeepConnection(double now)
    {
        if (m_Server is null || ConnectionFactory is null) return;
        if (m_Server.IsConnected)
        {
            m_DownSince = null;
            m_ReconnectDelay = FirstReconnectDelay;
            return;
        }
        m_DownSince ??= now;
        if (now - m_DownSince.Value < m_ReconnectDelay) return;
        (m_Server as IDisposable)?.Dispose();
        m_Server = ConnectionFactory(OnResponseCallBack);
        Reconnects++;
        m_DownSince = now;
        m_ReconnectDelay = Math.Min(m_ReconnectDelay * 2, LongestReconnectDelay);
    }

    private DateTime StartUtc(TournamentMachineData.TournamentInfo info) => m_StartDateTime.AddSeconds(info.StartSeconds);

    // A later reply can list the same start a second or two off; one reminder per round.
    private bool WasReminded(TournamentMachineData.TournamentInfo info)
    {
        var start = StartUtc(info);
        return m_Reminded.Exists(r => r.Id == info.id && Math.Abs((r.StartUtc - start).TotalSeconds) < 60);
    }

    private void OnTournamentPre(ServerTournamentPreEvent e) => TakeAndShow(e.param);

    private void OnTournamentOnStart(ServerTournamentStartEvent e) => TakeAndShow(e.param);

    /// <summary>
    /// A standing of a running round opens its board when none is up: the player came into the machine after the
    /// round's start (or the board was closed on the way in). An open board follows the update itself.
    /// </summary>
    private void OnTournamentUpdate(ServerTournamentUpdateEvent e)
    {
        if (e.param?.GetValueOrDefault("tournamentData") is not TournamentMachineData { IsRunning: true } record) return;
        if (GameEntry.UI is not { } ui || ui.HasUIForm(EnumUIForm.TournamentForm)) return;
        tournamentMachineData = record;
        m_TotalDuration = TotalDurationOf(record);
        ShowBoard();
    }

    /// <summary>The round's length: its own, else its arena entry's, else the seconds it has left (the bar starts full).</summary>
    private int TotalDurationOf(TournamentMachineData record)
    {
        if (record.TotalDuration > 0) return record.TotalDuration;
        var listed = tournamentInfos?.FirstOrDefault(i => i.id == record.ID)?.TotalDuration ?? 0;
        return listed > 0 ? listed : record.Duration;
    }

    private void TakeAndShow(IReadOnlyDictionary<string, object>? param)
    {
        tournamentMachineData = param is not null && param.TryGetValue("tournamentData", out var d) ? d as TournamentMachineData : null;
        m_TotalDuration = param is not null && param.TryGetValue("total_duration", out var t) ? Convert.ToInt32(t, CultureInfo.InvariantCulture) : 0;
        ShowBoard();
    }

    private void ShowBoard()
    {
        if (GameEntry.FunctionsLock?.GetIsLock(EnumFunction.tournament) ?? false) return;
        if (GameEntry.Procedure?.CurrentProcedure is ProcedureMachineLoad { CurrentTicket: { } visit })
        {
            m_BoardAfterLoad = visit;
            return;
        }
        GameEntry.UI?.OpenUIForm(EnumUIForm.TournamentForm, new Dictionary<string, object?>
        {
            ["TournamentData"] = tournamentMachineData,
            ["TotalDuration"] = m_TotalDuration,
        });
    }

    /// <summary>A round the player won opens the reward form, locked or not.</summary>
    private void OnTournamentEnd(ServerTournamentEndEvent e)
    {
        var record = e.param is not null && e.param.TryGetValue("tournamentData", out var d) ? d as TournamentMachineData : null;
        var me = record?.Players.FirstOrDefault(p => p.IsMe);
        if (me is null || me.Prize <= 0) return;
        m_PlayerInfo = me;
        m_PendingRoundID = e.param!.TryGetValue("pending_round_id", out var id) ? Convert.ToString(id, CultureInfo.InvariantCulture) : null;
        GameEntry.UI?.OpenUIForm(EnumUIForm.TournamentRewardForm, new Dictionary<string, object?>
        {
            ["PendingRoundID"] = m_PendingRoundID,
            ["Rank"] = me.Rank,
            ["Prize"] = me.Prize,
        });
    }

    private static double Now => GameEntry.CurrentWorld?.Time.Time ?? 0d;
}
