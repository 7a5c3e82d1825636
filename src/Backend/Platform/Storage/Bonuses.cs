using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// The daily and the hourly bonus of a player. The daily bonus is a row of days collected one per UTC day, in
/// order, starting again after the last day. The hourly bonus has slots, each with its own waiting time after
/// a collect, and a number of collects per UTC day shared by all slots.
/// </summary>
public static class Bonuses
{
    private const string Daily = "daily";
    private const string Hourly = "hourly";

    // The client opens a bonus one second before the collect time it was given; a collect in that second is fine.
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(1);

    /// <summary>The "data" of "/ext/bonus/rewarded/get".</summary>
    public static JsonObject State(Sql sql, SeedData seed, int playerId, DateTimeOffset now)
    {
        var list = new JsonArray();
        if (seed.DailyBonus is { } daily)
            list.Add(Entry(daily, DailyBundle(sql, daily, playerId, now)));
        if (seed.HourlyBonus is { } hourly)
            list.Add(Entry(hourly, HourlyBundle(sql, hourly, playerId, now)));
        return new JsonObject { ["bonus_rewards"] = list };
    }

    /// <summary>Collects the bonus of <paramref name="collectId"/> when it is open and pays it.</summary>
    public static (long Coins, long Dinero) Collect(Sql sql, SeedData seed, int playerId, string collectId, DateTimeOffset now)
    {
        var bonus = seed.FindBonus(collectId) ?? throw PlatformRequestException.Refused("Unknown collect id.");
        var open = bonus.Kind == BonusKind.Daily
            ? DailyOpens(sql, seed.DailyBonus!, playerId, now, bonus.Index)
            : HourlyOpens(sql, seed.HourlyBonus!, playerId, now, bonus.Index);
        if (open is null || open.Value - Grace > now)
            throw PlatformRequestException.Refused("The bonus is not open.");
        sql.Execute("""
            INSERT INTO bonus_collects (player_id, kind, bonus_id, bonus_index, collected_at)
            VALUES ($p, $kind, $bonus, $index, $now);
            """, ("$p", playerId), ("$kind", bonus.Kind == BonusKind.Daily ? Daily : Hourly), ("$bonus", bonus.BonusId),
            ("$index", bonus.Index), ("$now", Times.ToDb(now)));
        var (coins, dinero) = RewardField.Totals(bonus.Reward);
        Players.AddBalances(sql, playerId, coins, dinero, Ledger.Bonus, collectId, now);
        return (coins, dinero);
    }

    private static JsonObject Entry(BonusBundle bundle, JsonObject state) => new()
    {
        ["content_id"] = bundle.ContentId,
        ["bonus_rewards"] = new JsonObject { [bundle.BundleId] = state },
    };

    /// <summary>Every collect of the bonus kind, oldest first; the slot reads below filter this one list.</summary>
    private static List<(int Index, DateTimeOffset At)> Collects(Sql sql, int playerId, string kind) =>
        sql.Query("""
            SELECT bonus_index, collected_at FROM bonus_collects WHERE player_id = $p AND kind = $kind ORDER BY id;
            """, r => (r.GetInt32(0), Times.FromDb(r.GetString(1))), ("$p", playerId), ("$kind", kind));

    /// <summary>When a slot opens: at the start of today before its first collect, else its waiting time after the last.</summary>
    private static DateTimeOffset SlotOpens(List<(int Index, DateTimeOffset At)> collects, BonusEntry bonus,
        DateTimeOffset today)
    {
        for (var i = collects.Count - 1; i >= 0; i--)
            if (collects[i].Index == bonus.Index)
                return collects[i].At + bonus.Cooldown;
        return today;
    }

    private static (int Next, DateTimeOffset Opens, int CollectedInCycle, DateTimeOffset? Last) DailyPosition(
        Sql sql, BonusBundle bundle, int playerId, DateTimeOffset now)
    {
        var collects = Collects(sql, playerId, Daily);
        var days = Math.Max(1, bundle.Bonuses.Count);
        if (collects.Count == 0)
            return (0, Times.StartOfUtcDay(now), 0, null);
        var last = collects[^1].At;
        return (collects.Count % days, Times.StartOfUtcDay(last).AddDays(1), collects.Count % days, last);
    }

    private static DateTimeOffset? DailyOpens(Sql sql, BonusBundle bundle, int playerId, DateTimeOffset now, int index)
    {
        var position = DailyPosition(sql, bundle, playerId, now);
        return index == position.Next ? position.Opens : null;
    }

    private static JsonObject DailyBundle(Sql sql, BonusBundle bundle, int playerId, DateTimeOffset now)
    {
        var (next, opens, collected, last) = DailyPosition(sql, bundle, playerId, now);
        var state = BundleHead(bundle, collected, bundle.Bonuses.Count, last);
        foreach (var bonus in bundle.Bonuses)
        {
            // Days before the next one read as collected, later ones as not yet reachable; their times only
            // say when each day would come at the earliest.
            var time = opens.AddDays(bonus.Index - next);
            state[bonus.BonusId] = BonusState(bonus, bonus.Index == next ? 1 : 0, time);
        }
        return state;
    }

    private static DateTimeOffset? HourlyOpens(Sql sql, BonusBundle bundle, int playerId, DateTimeOffset now, int index)
    {
        var today = Times.StartOfUtcDay(now);
        var collects = Collects(sql, playerId, Hourly);
        if (collects.Count(c => c.At >= today) >= bundle.CollectMax)
            return null;
        return SlotOpens(collects, bundle.Bonuses[index], today);
    }

    private static JsonObject HourlyBundle(Sql sql, BonusBundle bundle, int playerId, DateTimeOffset now)
    {
        var today = Times.StartOfUtcDay(now);
        var all = Collects(sql, playerId, Hourly);
        var collectedToday = all.Count(c => c.At >= today);
        var left = Math.Max(0, bundle.CollectMax - collectedToday);
        var state = BundleHead(bundle, collectedToday, bundle.CollectMax, all.Count > 0 ? all[^1].At : null);
        foreach (var bonus in bundle.Bonuses)
        {
            var opens = SlotOpens(all, bonus, today);
            if (left == 0 && opens < today.AddDays(1))
                opens = today.AddDays(1);
            state[bonus.BonusId] = BonusState(bonus, left, opens);
        }
        return state;
    }

    private static JsonObject BundleHead(BonusBundle bundle, int collected, int max, DateTimeOffset? last) => new()
    {
        ["collect_bundle_id"] = bundle.BundleId,
        ["collected_amount"] = collected,
        ["collect_max"] = max,
        ["collect_bundle_type"] = bundle.Type,
        ["collected_time"] = Times.ToReply(last ?? DateTimeOffset.UnixEpoch),
    };

    private static JsonObject BonusState(BonusEntry bonus, int amount, DateTimeOffset opens) => new()
    {
        ["collect_bonus_id"] = bonus.BonusId,
        ["collect_amount"] = amount,
        ["collect_time"] = Times.ToReply(CeilToSecond(opens)),
        ["bonus_time"] = Times.ToReply(CeilToSecond(opens)),
    };

    // Replies carry whole seconds; rounding up keeps the client from trying before the bonus opens.
    private static DateTimeOffset CeilToSecond(DateTimeOffset time)
    {
        var ticks = time.UtcTicks % TimeSpan.TicksPerSecond;
        return ticks == 0 ? time : time.AddTicks(TimeSpan.TicksPerSecond - ticks);
    }
}
