using System.Globalization;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Live.Bonus;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Missions;

/// <summary>
/// The mission panel of the event page (item 1008): one row per mission under a title telling how long the list
/// still runs, refreshed about once a minute. An expired list is fetched again, once per expiry and at most once
/// a minute, so a platform that keeps sending an expired list is not asked again at network speed.
/// </summary>
public sealed class ItemDailyMissions : ItemLogicExtension
{
    public const float RefreshSeconds = 60f;
    public static readonly TimeSpan RefetchSpacing = TimeSpan.FromMinutes(1);

    public Label? m_TitleText;
    public List<ItemMission> m_ItemDailyMissionList = [];

    public float m_ElapseSeconds;
    public bool m_TimerRun;
    public DateTime m_ExpiredTime;

    protected internal override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Subscribe(OnMissionUpdateEventArgs.EventId, OnListChanged);
        Subscribe(OnGetDailyMissionEventArgs.EventId, OnListChanged);
        InitItemDailyMissionList();
    }

    protected internal override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        m_TimerRun = false;
        HideAllItem();
    }

    protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!m_TimerRun)
        {
            // An expired list whose refetch had to wait for the spacing is asked for once the minute is over.
            if (m_ExpiredTime != default && m_ExpiredTime <= Now().UtcDateTime && GameEntry.DailyMission?.ExpiredRefetchedFor != m_ExpiredTime) InitTimer();
            return;
        }
        m_ElapseSeconds += elapseSeconds;
        if (m_ElapseSeconds < RefreshSeconds) return;
        m_ElapseSeconds -= RefreshSeconds;
        InitTimer();
    }

    private void OnListChanged(object sender, GameEventArgs e) => InitItemDailyMissionList();

    private static DateTimeOffset Now() => BonusClock.Clock.GetUtcNow();

    public void InitItemDailyMissionList()
    {
        var missions = GameEntry.DailyMission?.Missions;
        if (missions is null || missions.Count == 0) return;
        m_ExpiredTime = ParseUtc(missions[0].ExpiredAt);
        InitTimer();
        for (var i = 0; i < missions.Count && i < m_ItemDailyMissionList.Count; i++) m_ItemDailyMissionList[i].SetMissionData(missions[i]);
    }

    /// <summary>A date-time of the platform in UTC; one without a zone is the device's local time.</summary>
    public static DateTime ParseUtc(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var at) ? at.UtcDateTime : default;

    public void InitTimer()
    {
        var now = Now();
        if (m_ExpiredTime <= now.UtcDateTime)
        {
            m_TimerRun = false;
            GameEntry.DailyMission?.CallGetExpiredDailyMission(m_ExpiredTime, now, RefetchSpacing);
            return;
        }
        m_TimerRun = true;
        if (m_TitleText is not null) m_TitleText.Text = TitleText(m_ExpiredTime - now.UtcDateTime);
    }

    /// <summary>The title for the time left: less than an hour, or the whole hours left.</summary>
    public static string TitleText(TimeSpan left) =>
        left <= TimeSpan.FromHours(1)
            ? MissionTexts.Text(LocalizationConst.lobby_mission_less_1hour)
            : MissionTexts.Text(LocalizationConst.lobby_mission_hours).Replace(ReplaceKeyConst.mission_hours,
                ((long)Math.Truncate(left.TotalHours)).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
