namespace Trovala.Live.Missions;

/// <summary>A mission known only by its id and progress: what a tool or a test hands the manager.</summary>
public sealed class DailyMission : ItemDailyMissionData
{
    public DailyMission(int id, long current, long target)
    {
        Id = id;
        Current = current;
        Target = target;
        Opening = true;
    }
}
