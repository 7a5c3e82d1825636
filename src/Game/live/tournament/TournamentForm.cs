using System.Globalization;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.GameServer.Tournament;
using Trovala.Live.Unlock;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Tournament;

/// <summary>
/// The in-machine tournament board (form 30400): the countdown to the round's start or end with its bar, the prize
/// pool counting up, the prize ranks and minimum points, and the ranking with the player's neighbours. It follows
/// the machine connection's tournament messages while open, and closes when its countdown ends or the arena shows
/// no running tournament.
/// </summary>
public sealed class TournamentForm : UGuiFormExtension
{
    public const string OpenState = "Tournament_Open";
    public const string CloseState = "Tournament_Close";
    public const float PrizeTweenSeconds = 1f;
    public const float RankListHoldSeconds = 0.6f;

    public Label? m_TimeLeft;
    public Label? m_TotalPrize;
    public Label? m_RankText;
    public List<TournamentPlayer> m_PlayerList = [];
    public Toggle? m_Toggle;
    public Animator? m_Animator;
    public Label? m_TimeLeftText;
    public Image? m_TimeProgress;
    public Label? m_PtsMin;
    public Label? m_PtsText;

    private TournamentMachineData? m_TournamentMachineData;
    private int m_TotalDuration;
    private long m_CurrentSeconds;
    private double m_TotalPrizeValue = -1;
    private bool m_IsPlaying;
    private double TempleteTime;

    // The countdown runs from the seconds last set and the moment they were set, so no step loses a fraction.
    private long m_SetSeconds;
    private DateTime m_SetTime;
    private Tween? m_PrizeTween;

    public TournamentMachineData? Record => m_TournamentMachineData;
    public int TotalDurationSeconds => m_TotalDuration;
    public long CurrentSeconds => m_CurrentSeconds;
    public double ShownPrize => m_TotalPrizeValue;

    /// <summary>Times the ranking was drawn (diagnostics).</summary>
    public int RankListDraws { get; private set; }

    /// <summary>Times the timer was drawn (diagnostics).</summary>
    public int TimerDraws { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var bus = Events.instance;
        bus.RemoveAllListeners(this);
        bus.AddListener<ServerTournamentStartEvent>(this, OnTournamentStart);
        bus.AddListener<ServerTournamentUpdateEvent>(this, OnTournamentUpdate);
        bus.AddListener<ServerTournamentUserLevelUp>(this, UpdateTournamentData);
        Subscribe(CallTournamentRefreshEventArgs.EventId, OnCallTournamentRefreshEventArgs);
        m_Toggle?.OnValueChanged.RemoveAllListeners();
        m_Toggle?.OnValueChanged.AddListener(OnToggleValueChanged);
        // The points label is the plain text: the wrapping around it was never a tag our labels draw.
        if (m_PtsText is not null) m_PtsText.Text = LiveAssets.Text("general_pts");
        RefreshView(userData as IReadOnlyDictionary<string, object?>);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Events.instance.RemoveAllListeners(this);
        m_Toggle?.OnValueChanged.RemoveAllListeners();
        m_PrizeTween?.Kill();
        m_PrizeTween = null;
        m_IsPlaying = false;
        base.OnClose(isShutdown, userData);
    }

    /// <summary>A board whose countdown has run out stays closed.</summary>
    protected override void OnResume()
    {
        if (m_CurrentSeconds > 0) base.OnResume();
    }

    private void RefreshView(IReadOnlyDictionary<string, object?>? map)
    {
        m_TournamentMachineData = map is not null && map.TryGetValue("TournamentData", out var d) ? d as TournamentMachineData : null;
        if (m_TournamentMachineData is { } record)
        {
            SetCountdown(record.IsRunning ? record.Duration : record.StartSeconds);
            SetLabel(record.IsRunning);
        }
        m_TotalDuration = map is not null && map.TryGetValue("TotalDuration", out var t) ? Convert.ToInt32(t, CultureInfo.InvariantCulture) : 0;
        m_IsPlaying = false;
        RefreshRankListView(m_TournamentMachineData?.Players ?? [], m_TournamentMachineData?.TopPlayers.FirstOrDefault());
        RefreshPreInfo();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_TotalDuration <= 0 || m_CurrentSeconds <= 0) return;
        var now = Now;
        if (now - TempleteTime <= 1.0) return;
        // A hair of slack keeps a whole second from reading as 0.9999 after sums of frame steps.
        var left = m_SetSeconds - (long)Math.Floor((WallNow - m_SetTime).TotalSeconds + 1e-6);
        if (left >= m_CurrentSeconds) return;
        m_CurrentSeconds = left;
        SetTimer(m_CurrentSeconds);
        TempleteTime = now;
        if (m_CurrentSeconds <= 0) Close();
    }

    public void SetTimer(double second)
    {
        TimerDraws++;
        if (m_TimeLeft is not null) m_TimeLeft.Text = Utils.formatTime(Math.Max(0, second));
        if (m_TotalDuration > 0 && m_TimeProgress is not null) m_TimeProgress.FillAmount = (float)(second / m_TotalDuration);
    }

    private void SetCountdown(long seconds)
    {
        m_CurrentSeconds = seconds;
        m_SetSeconds = seconds;
        m_SetTime = WallNow;
        TempleteTime = Now;
    }

    private void SetLabel(bool running)
    {
        if (m_TimeLeftText is not null) m_TimeLeftText.Text = LiveAssets.Text(running ? "tournament_time_left" : "tournament_round_start");
    }

    private void RefreshPreInfo()
    {
        if (m_TournamentMachineData is not { } record) return;
        SetPrize(record.Prize);
        var distribution = GameEntry.TournamentManager?.TournamentData?.GetTournamentPrizeDistribution(record.UserCount);
        if (distribution is not null && m_PtsMin is not null) m_PtsMin.Text = distribution.collect_prize_min_points.ToString(CultureInfo.InvariantCulture);
        if (m_RankText is not null) m_RankText.Text = record.GetPrizeRank().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Counts the shown prize up to a higher one over a second; a lower one is left unshown.</summary>
    public void SetPrize(double prize)
    {
        if (m_TotalPrizeValue >= prize || m_TotalPrize is null) return;
        m_PrizeTween?.Kill();
        var from = Math.Max(0, m_TotalPrizeValue);
        m_TotalPrizeValue = prize;
        m_PrizeTween = World.Tweens.Value(from, prize, PrizeTweenSeconds, updateTotalPrize).SetEase(Ease.Linear).SetTarget(this);
    }

    private void updateTotalPrize(double value)
    {
        if (m_TotalPrize is not null && m_TotalPrize.Owner.IsAlive) m_TotalPrize.Text = AmountUtility.ThousandsSeparator((long)value);
    }

    public void RefreshInfo(TournamentMachineData? record)
    {
        if (record is null) return;
        SetPrize(record.Prize);
        if (record.IsRunning)
        {
            if (record.Duration < m_CurrentSeconds) SetCountdown(record.Duration);
            SetLabel(true);
        }
        else
        {
            SetLabel(false);
            SetCountdown(record.StartSeconds);
        }
        if (!m_IsPlaying && record.TopPlayers.Length > 0 && Owner.ActiveInHierarchy) RefreshRankList(record);
    }

    private void RefreshRankList(TournamentMachineData record)
    {
        m_IsPlaying = true;
        RefreshRankListView(record.Players, record.TopPlayers[0]);
        World.Tweens.DelayedCall(RankListHoldSeconds, () => m_IsPlaying = false).SetTarget(this);
    }

    private void OnTournamentStart(ServerTournamentStartEvent e)
    {
        if (!TryTake(e.param, out var record)) return;
        m_TotalDuration = TotalOf(e.param);
        SetCountdown(record.Duration);
        if (!record.IsJoined)
        {
            RefreshPreInfo();
            return;
        }
        RefreshRankListView(record.Players, record.TopPlayers.FirstOrDefault());
        RefreshInfo(record);
    }

    private void OnTournamentUpdate(ServerTournamentUpdateEvent e)
    {
        if (!TryTake(e.param, out var record)) return;
        RefreshPreInfo();
        RefreshInfo(record);
    }

    private void UpdateTournamentData(ServerTournamentUserLevelUp e)
    {
        if (!TryTake(e.param, out var record)) return;
        m_TotalDuration = TotalOf(e.param);
        RefreshPreInfo();
        RefreshInfo(record);
    }

    /// <summary>
    /// A fresh arena list: the running round's seconds; with none running the board closes, unless it counts down
    /// to a coming round the list still shows (the list asked for on entering the machine comes while it waits).
    /// </summary>
    private void OnCallTournamentRefreshEventArgs(object? sender, Trovala.Framework.Events.GameEventArgs e)
    {
        var infos = GameEntry.TournamentManager?.TournamentInfos;
        var running = infos?.FirstOrDefault(i => i.IsRunning);
        if (running is null)
        {
            if (m_TournamentMachineData is { IsRunning: false } coming && infos?.Any(i => i.id == coming.ID) == true) return;
            Close();
            return;
        }
        m_TotalDuration = running.TotalDuration;
        SetCountdown(running.Duration);
    }

    public void OnToggleValueChanged(bool isOn)
    {
        if (m_Animator is null) return;
        m_Animator.Speed = 1;
        m_Animator.Play(isOn ? OpenState : CloseState, 0);
    }

    /// <summary>The near-player view once the player ranks fourth or lower, else the list from its top.</summary>
    public void RefreshRankListView(TournamentMachineData.Player[] players, TournamentMachineData.Player? firstPlayer)
    {
        RankListDraws++;
        if (firstPlayer is null)
        {
            foreach (var row in m_PlayerList) row.SetInfo(null, m_TournamentMachineData);
            return;
        }
        var me = Array.FindIndex(players, p => p.IsMe);
        if (me >= 1 && players[me].Rank >= 4 && m_PlayerList.Count >= 4)
        {
            m_PlayerList[0].SetInfo(firstPlayer, m_TournamentMachineData);
            m_PlayerList[1].SetInfo(players[me - 1], m_TournamentMachineData);
            m_PlayerList[2].SetInfo(players[me], m_TournamentMachineData);
            m_PlayerList[3].SetInfo(me + 1 < players.Length ? players[me + 1] : null, m_TournamentMachineData);
            return;
        }
        for (var k = 0; k < m_PlayerList.Count; k++)
            m_PlayerList[k].SetInfo(k < players.Length ? players[k] : null, m_TournamentMachineData);
    }

    private bool TryTake(Dictionary<string, object>? param, out TournamentMachineData record)
    {
        record = null!;
        if (param is null || !param.TryGetValue("tournamentData", out var d) || d is not TournamentMachineData data) return false;
        m_TournamentMachineData = record = data;
        return true;
    }

    private static int TotalOf(Dictionary<string, object>? param) =>
        param is not null && param.TryGetValue("total_duration", out var t) ? Convert.ToInt32(t, CultureInfo.InvariantCulture) : 0;

    private double Now => World.Time.Time;

    /// <summary>The wall clock the seconds run on (the tournament manager's, which tests pin); the engine's time only paces the steps.</summary>
    private static DateTime WallNow => (GameEntry.TournamentManager?.Clock ?? TimeProvider.System).GetUtcNow().UtcDateTime;
}
