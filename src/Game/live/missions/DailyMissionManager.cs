using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Live.Missions.Data;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Effects;

namespace Trovala.Live.Missions;

/// <summary>
/// The daily missions (<c>GameEntry.DailyMission</c>), built from the platform's mission record at the
/// player-resource step, kept up to date by the game server's round-over progress, fetched again when a mission
/// is finished or claimed, and claimed through the platform.
/// </summary>
public sealed class DailyMissionManager
{
    private DailyMissionData m_MissionData = new();

    public bool IsInitialized { get; private set; }

    public DailyMissionData MissionData => m_MissionData;

    /// <summary>Today's missions, in the record's order.</summary>
    public IReadOnlyList<ItemDailyMissionData> Missions => m_MissionData.MissionDataList;

    /// <summary>Fetches the mission list again; by default the platform request, whose reply rebuilds the list.</summary>
    public Action RequestMissions { get; set; }

    /// <summary>Claims a mission's reward; by default the platform request. The callback gets the outcome and the reply.</summary>
    public Action<int, Action<bool, IQarnObject?>> RequestReward { get; set; }

    /// <summary>How many times the list has been asked for (every <see cref="CallGetDailyMission"/>).</summary>
    public int FetchRequests { get; private set; }

    public DailyMissionManager()
    {
        RequestMissions = () => Qarn.Apis.GetMissionApi.GetMission().OnResponse(OnGetDailyMission);
        RequestReward = static (id, done) => Qarn.Apis.GetRewardedMissionApi.RewardedMission(id).OnResponse(done);
    }

    /// <summary>Builds the list from the fetched mission record.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        m_MissionData = new DailyMissionData(Qarn.Data.DailyMissionData?.GetMissionData());
    }

    /// <summary>Replaces the missions (a tool or a test hands its own).</summary>
    public void SetMissions(IEnumerable<ItemDailyMissionData> missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        m_MissionData = new DailyMissionData(missions);
    }

    public void CallGetDailyMission()
    {
        FetchRequests++;
        RequestMissions();
    }

    /// <summary>The expiry an expired list was last fetched again for (none yet).</summary>
    public DateTime? ExpiredRefetchedFor { get; private set; }

    private DateTimeOffset m_LastExpiredRefetch = DateTimeOffset.MinValue;

    /// <summary>
    /// Fetches an expired list again, once per expiry value and at most once per <paramref name="spacing"/>: a
    /// platform that answers with a list that has expired as well is not asked again at network speed. False
    /// when the fetch was held back.
    /// </summary>
    public bool CallGetExpiredDailyMission(DateTime expiry, DateTimeOffset now, TimeSpan spacing)
    {
        if (ExpiredRefetchedFor == expiry || now - m_LastExpiredRefetch < spacing) return false;
        ExpiredRefetchedFor = expiry;
        m_LastExpiredRefetch = now;
        CallGetDailyMission();
        return true;
    }

    private void OnGetDailyMission(bool success)
    {
        if (!success) return;
        Initialize();
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnGetDailyMissionEventArgs>());
    }

    /// <summary>
    /// The game server's progress for a mission: unchanged progress does nothing; otherwise the change is told on
    /// the event pool, then the mission either stores it or, having reached its target, is fetched again (the
    /// fresh list brings it as waiting for its claim). A mission this client does not have (a list fetched before
    /// the day turned) is logged and left alone; false.
    /// </summary>
    public bool SetMissionProgress(int missionId, long current, long target)
    {
        var mission = m_MissionData.GetDailyMissionDataById(missionId);
        if (mission is null)
        {
            EngineLog.Warning("Mission progress for an unknown mission " + missionId + ": ignored");
            return false;
        }
        if (mission.Current == current && mission.Target == target) return true;
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnMissionUpdateEventArgs>().With(missionId, current, target));
        if (current == target) CallGetDailyMission();
        else
        {
            mission.Current = current;
            mission.Target = target;
        }
        return true;
    }

    /// <summary>Claims a finished mission's reward; a failure only sends its analytics event.</summary>
    public void CallRewardMission(int missionId)
    {
        GameEntry.Analytics?.Event("daily_mission_collect_click", "mission_id", missionId);
        RequestReward(missionId, OnRewardMission);
    }

    public void OnRewardMission(bool success, IQarnObject? response)
    {
        if (!success)
        {
            GameEntry.Analytics?.Event("daily_mission_collect_failure");
            return;
        }
        RewardEffectUtility.ShowEffects(response);
        GameEntry.Analytics?.Event("daily_mission_collect_complete");
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<DailyMissionCollectEventArgs>());
        CallGetDailyMission();
        GameEntry.User?.CallGetPlayerData();
    }
}
