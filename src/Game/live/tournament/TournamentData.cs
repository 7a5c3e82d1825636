using System.Text.Json.Nodes;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Rules.Tournament;
using Trovala.Shell.Hub;

namespace Trovala.Live.Tournament;

/// <summary>
/// The client's own picture of when tournament rounds take place, from the settings' pools, weekly slots and prize
/// distribution. Pure apart from what it is given: the clock, the device's time zone and the player's level. The
/// rounds of one block come from <see cref="TournamentSchedule"/>, the game server's own schedule, so the
/// drop-down lists the rounds the arena will run.
/// </summary>
public sealed class TournamentData
{
    public const int MaxItemCount = 5;
    public const int MaxYetItemCount = 8;

    /// <summary>
    /// Weeks the upcoming walk looks ahead at most. Settings that can never fill the list (a pool naming no slot,
    /// no rounds in a block, every round past midnight) would otherwise keep it walking; eight weeks still fill it
    /// from a single slot with a single round a week.
    /// </summary>
    public const int MaxWeeks = 8;

    private readonly TimeProvider m_Clock;
    private readonly TimeZoneInfo m_Zone;
    private readonly Func<int> m_Level;

    public TournamentData(JsonArray? pools, JsonArray? rounds, JsonArray? prizeDistribution,
        TimeProvider? clock = null, TimeZoneInfo? zone = null, Func<int>? level = null)
    {
        m_Clock = clock ?? TimeProvider.System;
        m_Zone = zone ?? TimeZoneInfo.Local;
        m_Level = level ?? (static () => GameEntry.User?.MySelf?.Level ?? 0);
        m_TournamentDataPoolList = [.. TournamentSettings.Pools(pools).Select(p => new ItemTournamentPoolData(p))];
        m_TournamentRoundDataList = [.. TournamentSettings.Slots(rounds).Select(s => new ItemTournamentRoundData(s))];
        // A stable sort: two slots on the same day and time keep their settings order.
        m_TournamentRoundDataList = [.. m_TournamentRoundDataList.Order()];
        TournamentPrizeDistributionDataList = TournamentPrizeDistributionData.Parse(prizeDistribution);
        YetItemList = GetYetTournamentItemDatas();
    }

    /// <summary>
    /// The schedule of the platform settings, or none when they carry no pools or no round slots (or no settings
    /// at all).
    /// </summary>
    public static TournamentData? FromSettings(SettingsData? settings, TimeProvider? clock = null, TimeZoneInfo? zone = null,
        Func<int>? level = null)
    {
        var pools = Json(settings?.GetTournamentPools());
        var rounds = Json(settings?.GettournamentRounds());
        if (pools is null || rounds is null) return null;
        return new TournamentData(pools, rounds, Json(settings?.GetTournamentPrizeDistribution()), clock, zone, level);
    }

    private readonly List<ItemTournamentPoolData> m_TournamentDataPoolList;
    private readonly List<ItemTournamentRoundData> m_TournamentRoundDataList;

    public IReadOnlyList<ItemTournamentPoolData> TournamentDataPoolList => m_TournamentDataPoolList;
    public IReadOnlyList<ItemTournamentRoundData> TournamentRoundDataList => m_TournamentRoundDataList;
    public List<TournamentItemData> RunningItemList { get; } = [];
    public List<TournamentItemData> YetItemList { get; private set; }
#pragma warning disable IDE1006 // the schedule's names
    public List<TournamentItemData> m_YetItemList => YetItemList;
    public List<TournamentPrizeDistributionData> m_TournamentPrizeDistributionDataList => TournamentPrizeDistributionDataList;
#pragma warning restore IDE1006
    public List<TournamentPrizeDistributionData> TournamentPrizeDistributionDataList { get; }

    public TimeZoneInfo Zone => m_Zone;

    public DateTime UtcNow => m_Clock.GetUtcNow().UtcDateTime;

    /// <summary>The pool of an arena tournament id (the two ids are the same number).</summary>
    public ItemTournamentPoolData? FindPool(int poolId) => m_TournamentDataPoolList.Find(p => p.ID == poolId);

    public void RefreshTournamentData() => YetItemList = GetYetTournamentItemDatas();

    /// <summary>The first entry, in settings order, whose player counts hold <paramref name="ccu"/>.</summary>
    public TournamentPrizeDistributionData? GetTournamentPrizeDistribution(int ccu) =>
        TournamentPrizeDistributionDataList.Find(d => d.Covers(ccu));

    /// <summary>Whether any pool is offered to this player now.</summary>
    public bool CheckYetPool() => m_TournamentDataPoolList.Exists(p => IsEligible(p, UtcNow, m_Level()));

    /// <summary>
    /// The upcoming rounds: the weekly slots walked in order from the one nearest today's weekday, a whole block
    /// at a time, until the list holds <see cref="MaxYetItemCount"/> rounds or <see cref="MaxWeeks"/> weeks have
    /// been looked at.
    /// </summary>
    public List<TournamentItemData> GetYetTournamentItemDatas()
    {
        var list = new List<TournamentItemData>();
        if (m_TournamentRoundDataList.Count == 0 || !CheckYetPool()) return list;
        var now = UtcNow;
        var level = m_Level();
        var today = (int)now.DayOfWeek;
        var first = GetRecentlyRoundData(today);
        var index = first;
        var week = 0;
        while (list.Count < MaxYetItemCount && week < MaxWeeks)
        {
            GetYetTournamentItemData(m_TournamentRoundDataList[index], m_TournamentRoundDataList[first], week, now, level, list);
            index = (index + 1) % m_TournamentRoundDataList.Count;
            if (index == first) week++;
        }
        return list;
    }

    /// <summary>
    /// The slot whose day lies nearest today's index (Sunday 0), the earlier slot on a tie. The days are counted
    /// from 1 against an index from 0, so this leans to yesterday's slot; past rounds are dropped later anyway.
    /// </summary>
    public int GetRecentlyRoundData(int today)
    {
        var best = 0;
        for (var i = 1; i < m_TournamentRoundDataList.Count; i++)
            if (Math.Abs(m_TournamentRoundDataList[i].startDay - today) < Math.Abs(m_TournamentRoundDataList[best].startDay - today))
                best = i;
        return best;
    }

    private void GetYetTournamentItemData(ItemTournamentRoundData slot, ItemTournamentRoundData first, int week, DateTime now, int level,
        List<TournamentItemData> list)
    {
        var offset = slot.startDay - 1 - (int)now.DayOfWeek + 7 * week;
        if (slot.startDay < first.startDay) offset += 7;
        var day = DateTime.SpecifyKind(now.Date.AddDays(offset), DateTimeKind.Utc);
        foreach (var pool in m_TournamentDataPoolList)
            if (pool.RoundID == slot.ID && IsEligible(pool, now, level))
                GetYetTournamentRound(pool, slot, day, now, list);
    }

    /// <summary>The pool's rounds of the block on <paramref name="day"/> that start on that day and after now.</summary>
    private void GetYetTournamentRound(ItemTournamentPoolData pool, ItemTournamentRoundData slot, DateTime day, DateTime now,
        List<TournamentItemData> list)
    {
        if (pool.Round_interval <= 0) return;
        var from = now.AddTicks(1) > day ? now.AddTicks(1) : day;
        foreach (var round in TournamentSchedule.RoundsBetween([pool.Pool], [slot.Slot], from, day.AddDays(1)))
            list.Add(new TournamentItemData(pool, round.StartUtc, m_Zone));
    }

    private static bool IsEligible(ItemTournamentPoolData pool, DateTime now, int level) =>
        pool.Is_apply && pool.EndTime > now && pool.Pool.Admits(level);

    private static JsonArray? Json(IQarnArray? array) =>
        array is null ? null : JsonNode.Parse(array.ToJson()) as JsonArray;
}
