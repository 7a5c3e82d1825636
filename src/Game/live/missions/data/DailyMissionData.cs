using Trovala.Engine.Core;
using Trovala.Platform.KeyValue;

namespace Trovala.Live.Missions.Data;

/// <summary>Today's missions in the platform's order, rebuilt whole from each fetched record.</summary>
public sealed class DailyMissionData
{
    private readonly List<ItemDailyMissionData> m_MissionDataList = [];

    public IReadOnlyList<ItemDailyMissionData> MissionDataList => m_MissionDataList;

    public DailyMissionData() { }

    /// <summary>One mission per object of the array; a malformed one costs only itself.</summary>
    public DailyMissionData(IQarnArray? missions)
    {
        if (missions is null) return;
        for (var i = 0; i < missions.Size(); i++)
        {
            try
            {
                if (missions.GetQarnObject(i) is { } mission) m_MissionDataList.Add(new ItemDailyMissionData(mission));
            }
            catch (QarnException ex)
            {
                EngineLog.Warning("Daily mission " + i + " of the record skipped: " + ex.GetType().Name);
            }
        }
    }

    public DailyMissionData(IEnumerable<ItemDailyMissionData> missions) => m_MissionDataList.AddRange(missions);

    public ItemDailyMissionData? GetDailyMissionDataById(int id) => m_MissionDataList.Find(m => m.Id == id);

    /// <summary>Whether any mission waits for its reward to be claimed.</summary>
    public bool GetPendingCollect() => m_MissionDataList.Exists(m => m.Pending);
}
