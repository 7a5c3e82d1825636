using System.Globalization;
using System.Text.Json.Nodes;
using Trovala.Rules.Tournament;

namespace Trovala.Live.Tournament;

/// <summary>
/// One tournament pool of the settings. It wraps the shared <see cref="TournamentPool"/>, so the lobby's schedule
/// and the game server's arena read the same pool the same way.
/// </summary>
public sealed class ItemTournamentPoolData
{
    public ItemTournamentPoolData(TournamentPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        Pool = pool;
    }

    public TournamentPool Pool { get; }

    public int RoundID => Pool.RoundId;
    public int[] MachineIDs => Pool.MachineIds;

    /// <summary>Lowest and highest admitted level; a missing end admits every level on that side.</summary>
    public int[] LevelLimits => [Pool.MinLevel, Pool.MaxLevel];

    public DateTime StartDateTime => Pool.StartUtc;
    public DateTime EndTime => Pool.EndUtc;
    public int Round_duration => Pool.RoundDuration;
    public int Round_initial_prize => Pool.RoundInitialPrize;
    public int Round_interval => Pool.RoundInterval;
    public int Round_idle_time => Pool.RoundIdleTime;
    public string MachineIcon => Pool.MachineIcon;
    public string MachineName => Pool.MachineName;
    public int ID => Pool.Id;
    public bool Is_apply => Pool.IsApply;
}

/// <summary>A weekly round slot; slots sort by day, then by time.</summary>
public sealed class ItemTournamentRoundData(TournamentSlot slot) : IComparable<ItemTournamentRoundData>
{
    public TournamentSlot Slot { get; } = slot ?? throw new ArgumentNullException(nameof(slot));

    public int ID => Slot.Id;

#pragma warning disable IDE1006 // the settings' names
    /// <summary>1 = Sunday ... 7 = Saturday.</summary>
    public int startDay => Slot.StartDay;

    /// <summary>UTC time of day at which the day's block begins.</summary>
    public TimeSpan startTime => Slot.StartTime;
#pragma warning restore IDE1006

    public int CompareTo(ItemTournamentRoundData? other)
    {
        if (other is null) return 1;
        var byDay = startDay.CompareTo(other.startDay);
        return byDay != 0 ? byDay : startTime.CompareTo(other.startTime);
    }
}

/// <summary>One prize-distribution entry: the player counts it applies to and the points a prize needs.</summary>
public sealed class TournamentPrizeDistributionData
{
    public int[] CCU { get; init; } = [];
    public int RankFrom { get; init; }
    public int RankTo { get; init; }
#pragma warning disable IDE1006 // the settings' name
    public int collect_prize_min_points { get; init; }
#pragma warning restore IDE1006

    /// <summary>An entry with fewer than two counts applies to nobody.</summary>
    public bool Covers(int ccu) => CCU.Length >= 2 && CCU[0] <= ccu && ccu <= CCU[1];

    public static List<TournamentPrizeDistributionData> Parse(JsonArray? array)
    {
        var list = new List<TournamentPrizeDistributionData>();
        foreach (var node in array ?? [])
        {
            if (node is not JsonObject o) continue;
            list.Add(new TournamentPrizeDistributionData
            {
                CCU = o["ccu"] is JsonArray a ? [.. a.Select(Int)] : [],
                RankFrom = Int(o["rank_from"]),
                RankTo = Int(o["rank_to"]),
                collect_prize_min_points = Int(o["collect_prize_min_points"]),
            });
        }
        return list;
    }

    private static int Int(JsonNode? n) => n is JsonValue v
        ? v.TryGetValue<int>(out var i) ? i
        : v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0
        : 0;
}

/// <summary>One upcoming round of the schedule.</summary>
public sealed class TournamentItemData
{
    private readonly TimeZoneInfo m_Zone;

    public TournamentItemData(ItemTournamentPoolData pool, DateTime startUtc, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(pool);
        m_Zone = zone ?? TimeZoneInfo.Local;
        PoolID = pool.ID;
        roundID = pool.RoundID;
        gameIDs = pool.MachineIDs;
        starttime = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        duration = TimeSpan.FromSeconds(pool.Round_duration);
        round_idle_time = TimeSpan.FromSeconds(pool.Round_idle_time);
        round_interval = pool.Round_interval;
        RoundPrize = pool.Round_initial_prize;
        Machine_Icon = pool.MachineIcon.ToLowerInvariant();
    }

    /// <summary>The pool the round belongs to (also the arena's tournament id).</summary>
    public int PoolID { get; }

#pragma warning disable IDE1006 // the schedule's names
    public int roundID { get; }
    public int[] gameIDs { get; }
    public DateTime starttime { get; }
    public TimeSpan duration { get; }
    public TimeSpan round_idle_time { get; }
    public int round_interval { get; }
#pragma warning restore IDE1006
    public int RoundPrize { get; }
    public int PlayerCount => 0;
    public string Machine_Icon { get; }
    public bool RemindMe { get; set; }

    /// <summary>The start in the zone the schedule was given (the device's own).</summary>
    public DateTime LoacalStartTime => TimeZoneInfo.ConvertTimeFromUtc(starttime, m_Zone);
}
