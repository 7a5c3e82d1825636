namespace Trovala.Live;

/// <summary>One of today's missions as the manager tracks it: its id and how far the player is toward its target.</summary>
public sealed class DailyMission
{
    public DailyMission(int id, long current, long target)
    {
        Id = id;
        Current = current;
        Target = target;
    }

    public int Id { get; }
    public long Current { get; set; }
    public long Target { get; set; }
}
