using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// Rewards the player has earned and not yet claimed: account-link bonuses, level-up rewards and tournament
/// round prizes. Each is paid once, whichever claim path reaches it first.
/// </summary>
public static class PendingRewards
{
    public const string AccountLinkBonus = "AccountLinkBonus";
    public const string LevelUpBonus = "LevelUpBonus";
    public const string TournamentRoundPending = "TournamentRoundPending";

    /// <summary>
    /// A tournament round's prize for a rank, claimable by its id at "/ext/tournament/rewarded"; with
    /// <paramref name="onceKey"/> (the round) a second prize of the same round adds nothing and gives null.
    /// </summary>
    public static string? AddTournamentPrize(Sql sql, int playerId, int rank, long coins, DateTimeOffset now, string? onceKey = null) =>
        Add(sql, playerId, TournamentRoundPending, new JsonObject { ["rank"] = rank }, [new RewardField(RewardField.Coins, coins)], now, onceKey);

    /// <summary>
    /// Adds a reward. <paramref name="onceKey"/> makes the reward unique for the player (one link bonus per
    /// provider, one level-up reward per level): a second add with the same key adds nothing and gives null.
    /// </summary>
    public static string? Add(Sql sql, int playerId, string type, JsonObject extraInfo,
        IReadOnlyList<RewardField> fields, DateTimeOffset now, string? onceKey = null, string? id = null)
    {
        if (onceKey is not null)
        {
            var scoped = $"{playerId}:{onceKey}";
            if (sql.Scalar("SELECT 1 FROM pending_rewards WHERE once_key = $k;", ("$k", scoped)) is not null)
                return null;
            onceKey = scoped;
        }
        id ??= NewId();
        sql.Execute("""
            INSERT INTO pending_rewards (id, player_id, type, extra_info, fields, once_key, created_at)
            VALUES ($id, $player, $type, $extra, $fields, $once, $now);
            """, ("$id", id), ("$player", playerId), ("$type", type), ("$extra", extraInfo.ToJsonString()),
            ("$fields", RewardField.ToJson(fields).ToJsonString()), ("$once", onceKey), ("$now", Times.ToDb(now)));
        return id;
    }

    /// <summary>The unclaimed rewards in the order they were earned.</summary>
    public static JsonArray ListOpen(Sql sql, int playerId)
    {
        var rows = sql.Query("""
            SELECT id, type, extra_info, fields FROM pending_rewards
            WHERE player_id = $p AND claimed_at IS NULL ORDER BY rowid;
            """, r => new JsonObject
        {
            ["id"] = r.GetString(0),
            ["type"] = r.GetString(1),
            ["extra_info"] = JsonNode.Parse(r.GetString(2)),
            ["fields"] = JsonNode.Parse(r.GetString(3)),
        }, ("$p", playerId));
        var array = new JsonArray();
        foreach (var row in rows)
            array.Add(row);
        return array;
    }

    /// <summary>
    /// Claims every id and pays their fields; all or nothing: one unknown, foreign or claimed id refuses the
    /// whole claim. <paramref name="type"/> limits the claim to rewards of that type.
    /// </summary>
    public static (long Coins, long Dinero) Claim(Sql sql, int playerId, IReadOnlyList<string> ids,
        DateTimeOffset now, string? type = null)
    {
        var fields = new List<RewardField>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            if (!seen.Add(id))
                throw PlatformRequestException.Refused("A reward id is given twice.");
            var row = sql.QueryOne("""
                SELECT type, fields FROM pending_rewards WHERE id = $id AND player_id = $p AND claimed_at IS NULL;
                """, r => new { Type = r.GetString(0), Fields = r.GetString(1) }, ("$id", id), ("$p", playerId));
            if (row is null || (type is not null && row.Type != type))
                throw PlatformRequestException.Refused("No such pending reward.");
            fields.AddRange(RewardField.ReadList(JsonNode.Parse(row.Fields)));
            sql.Execute("UPDATE pending_rewards SET claimed_at = $now WHERE id = $id;", ("$now", Times.ToDb(now)), ("$id", id));
        }
        var (coins, dinero) = RewardField.Totals(fields);
        Players.AddBalances(sql, playerId, coins, dinero, Ledger.Reward, string.Join(",", ids), now);
        return (coins, dinero);
    }

    public static string NewId() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(12));
}
