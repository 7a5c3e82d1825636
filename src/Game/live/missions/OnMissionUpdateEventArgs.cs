using Trovala.Framework.Events;

namespace Trovala.Live.Missions;

/// <summary>A daily mission's progress changed: the mission id and its new current and target values.</summary>
public class OnMissionUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnMissionUpdateEventArgs>();

    public override int Id => EventId;

    public int MissionId;
    public long Current;
    public long Target;

    public OnMissionUpdateEventArgs() { }

    public OnMissionUpdateEventArgs(int missionId, long current, long target)
    {
        MissionId = missionId;
        Current = current;
        Target = target;
    }

    /// <summary>Fills a pooled instance.</summary>
    public OnMissionUpdateEventArgs With(int missionId, long current, long target)
    {
        MissionId = missionId;
        Current = current;
        Target = target;
        return this;
    }

    // Recycling keeps the fields: handlers read them during delivery only.
    public override void Clear() { }
}
