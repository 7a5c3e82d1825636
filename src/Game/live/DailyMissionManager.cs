using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Live;

/// <summary>
/// The daily missions, built from the platform's mission record at the player-resource step and kept up to date
/// by the game server's round-over progress. A mission that reaches its target is fetched again from the
/// platform, which then has its reward waiting.
/// </summary>
public sealed class DailyMissionManager
{
    private readonly List<DailyMission> m_Missions = [];

    public bool IsInitialized { get; private set; }

    /// <summary>Today's missions, in the record's order.</summary>
    public IReadOnlyList<DailyMission> Missions => m_Missions;

    /// <summary>Fetches the mission list again; by default the platform request, whose reply rebuilds the list.</summary>
    public Action RequestMissions { get; set; }

    public DailyMissionManager()
    {
        RequestMissions = () => Qarn.Apis.GetMissionApi.GetMission().OnResponse(success => { if (success) Initialize(); });
    }

    /// <summary>Builds the missions from the fetched mission record ("id", "current", target "progress").</summary>
    public void Initialize()
    {
        IsInitialized = true;
        var list = Qarn.Data.DailyMissionData?.GetMissionData();
        if (list is null) return;
        var missions = new List<DailyMission>(list.Size());
        for (var i = 0; i < list.Size(); i++)
        {
            // One malformed mission costs only itself: the player-resource step must go on.
            try
            {
                if (list.GetQarnObject(i) is not { } mission) continue;
                missions.Add(new DailyMission(mission.GetInt("id"), mission.GetLong("current"), mission.GetLong("progress")));
            }
            catch (Trovala.Platform.KeyValue.QarnException ex)
            {
                EngineLog.Warning("Daily mission " + i + " of the record skipped: " + ex.GetType().Name);
            }
        }
        SetMissions(missions);
    }

    /// <summary>Replaces the tracked missions (a fresh record).</summary>
    public void SetMissions(IEnumerable<DailyMission> missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        m_Missions.Clear();
        m_Missions.AddRange(missions);
    }

    /// <summary>
    /// The game server's progress for a mission: unchanged progress does nothing; otherwise the change is told on
    /// the event pool, then the mission either stores it or, having reached its target, is fetched again. A
    /// mission this client does not have (a list fetched before the day turned) is logged and left alone; false.
    /// </summary>
    public bool SetMissionProgress(int missionId, long current, long target)
    {
        var mission = m_Missions.Find(m => m.Id == missionId);
        if (mission is null)
        {
            EngineLog.Warning("Mission progress for an unknown mission " + missionId + ": ignored");
            return false;
        }
        if (mission.Current == current && mission.Target == target) return true;
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnMissionUpdateEventArgs>().With(missionId, current, target));
        if (current == target) RequestMissions();
        else
        {
            mission.Current = current;
            mission.Target = target;
        }
        return true;
    }
}
