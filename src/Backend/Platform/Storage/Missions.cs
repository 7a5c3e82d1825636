using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// Daily missions: every player gets the seed's missions afresh each UTC day. Progress is counted by the game
/// server (<see cref="AddProgress"/>); a mission whose progress reaches its goal waits for its reward claim.
/// </summary>
public static class Missions
{
    /// <summary>The "data" of "/ext/mission/get": {"missions": {"missions": [...]}}.</summary>
    public static JsonObject List(Sql sql, SeedData seed, int playerId, DateTimeOffset now)
    {
        var day = Times.DayKey(now);
        var expires = Times.ToReply(Times.StartOfUtcDay(now).AddDays(1));
        var rows = sql.Query("SELECT mission_id, current, rewarded FROM missions WHERE player_id = $p AND day = $d;",
                r => (Id: r.GetInt32(0), Current: r.GetInt64(1), Rewarded: r.GetInt64(2) != 0),
                ("$p", playerId), ("$d", day))
            .ToDictionary(r => r.Id);
        var list = new JsonArray();
        foreach (var template in seed.MissionTemplates)
        {
            var mission = (JsonObject)template.DeepClone();
            var id = SeedData.IntOf(template["id"])!.Value;
            var target = SeedData.LongOf(template["progress"])!.Value;
            rows.TryGetValue(id, out var row);
            var current = Math.Min(row.Current, target);
            var pending = current >= target && !row.Rewarded;
            mission["current"] = current;
            mission["opening"] = !pending && !row.Rewarded;
            mission["pending"] = pending;
            mission["rewarded"] = row.Rewarded;
            mission["expired_at"] = expires;
            list.Add(mission);
        }
        return new JsonObject { ["missions"] = new JsonObject { ["missions"] = list } };
    }

    /// <summary>Today's progress of one mission (0 before any).</summary>
    public static long Current(Sql sql, int playerId, int missionId, DateTimeOffset now) =>
        (long?)sql.Scalar("SELECT current FROM missions WHERE player_id = $p AND day = $d AND mission_id = $m;",
            ("$p", playerId), ("$d", Times.DayKey(now)), ("$m", missionId)) ?? 0;

    /// <summary>Adds progress to today's mission; progress stops at the goal. Gives the new progress and the goal.</summary>
    public static (long Current, long Target) AddProgress(Sql sql, SeedData seed, int playerId, int missionId,
        long amount, DateTimeOffset now)
    {
        var (_, current, target) = AddProgressFrom(sql, seed, playerId, missionId, amount, now);
        return (current, target);
    }

    /// <summary>As <see cref="AddProgress"/>, with the progress before; a mission already at its goal is not written again.</summary>
    public static (long Before, long Current, long Target) AddProgressFrom(Sql sql, SeedData seed, int playerId, int missionId,
        long amount, DateTimeOffset now)
    {
        var template = seed.FindMissionTemplate(missionId) ?? throw PlatformRequestException.Refused("Unknown mission.");
        if (amount < 0)
            throw PlatformRequestException.Refused("Progress never goes down.");
        var target = SeedData.LongOf(template["progress"])!.Value;
        var day = Times.DayKey(now);
        var current = (long?)sql.Scalar("SELECT current FROM missions WHERE player_id = $p AND day = $d AND mission_id = $m;",
            ("$p", playerId), ("$d", day), ("$m", missionId)) ?? 0;
        var next = Math.Min(target, current > target - amount ? target : current + amount);
        // A finished mission keeps its row as it is; a mission not started yet gets its row even for no progress.
        if (next != current || current == 0)
            sql.Execute("""
                INSERT INTO missions (player_id, day, mission_id, current) VALUES ($p, $d, $m, $c)
                ON CONFLICT (player_id, day, mission_id) DO UPDATE SET current = $c;
                """, ("$p", playerId), ("$d", day), ("$m", missionId), ("$c", next));
        return (current, next, target);
    }

    /// <summary>Pays the reward of a finished mission of today, once.</summary>
    public static (long Coins, long Dinero) Reward(Sql sql, SeedData seed, int playerId, int missionId, DateTimeOffset now)
    {
        var template = seed.FindMissionTemplate(missionId) ?? throw PlatformRequestException.Refused("Unknown mission.");
        var target = SeedData.LongOf(template["progress"])!.Value;
        var day = Times.DayKey(now);
        var row = sql.QueryOne("SELECT current, rewarded FROM missions WHERE player_id = $p AND day = $d AND mission_id = $m;",
            r => new { Current = r.GetInt64(0), Rewarded = r.GetInt64(1) != 0 }, ("$p", playerId), ("$d", day), ("$m", missionId));
        if (row is null || row.Current < target)
            throw PlatformRequestException.Refused("The mission is not finished.");
        if (row.Rewarded)
            throw PlatformRequestException.Refused("The mission reward was already claimed.");
        sql.Execute("UPDATE missions SET rewarded = 1 WHERE player_id = $p AND day = $d AND mission_id = $m;",
            ("$p", playerId), ("$d", day), ("$m", missionId));
        var key = SeedData.TextOf(template["reward_bonus_key"]) ?? "";
        var (coins, dinero) = RewardField.Totals(seed.RewardOfKey(key));
        Players.AddBalances(sql, playerId, coins, dinero, Ledger.Mission, missionId.ToString(System.Globalization.CultureInfo.InvariantCulture), now);
        return (coins, dinero);
    }
}
