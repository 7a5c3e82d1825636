using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.Platform.Storage;

/// <summary>Experience and level: the level always follows the seed's level table, and each level reached once pays once.</summary>
public static class Progress
{
    /// <summary>Adds experience, raises the level to what the table gives and leaves one level-up reward per level gained.</summary>
    public static (long Xp, int Level, int LevelsGained) AddXp(Sql sql, SeedData seed, int playerId, long gain, DateTimeOffset now)
    {
        if (gain < 0)
            throw PlatformRequestException.Refused("Experience never goes down.");
        return AddXp(sql, seed, Players.Get(sql, playerId) ?? throw PlatformRequestException.Refused("Unknown player."), gain, now);
    }

    /// <summary>As <see cref="AddXp(Sql, SeedData, int, long, DateTimeOffset)"/>, from <paramref name="player"/> as this transaction last read or wrote it.</summary>
    public static (long Xp, int Level, int LevelsGained) AddXp(Sql sql, SeedData seed, PlayerRow player, long gain, DateTimeOffset now)
    {
        if (gain < 0)
            throw PlatformRequestException.Refused("Experience never goes down.");
        var playerId = player.Id;
        var xp = player.Xp > long.MaxValue - gain ? long.MaxValue : player.Xp + gain;
        var level = Math.Max(player.Level, seed.LevelForXp(xp));
        Players.SetXpAndLevel(sql, playerId, xp, level);
        for (var reached = player.Level + 1; reached <= level; reached++)
        {
            var reward = seed.FindLevel(reached)?.Reward ?? [];
            PendingRewards.Add(sql, playerId, PendingRewards.LevelUpBonus, new JsonObject { ["level"] = reached },
                reward, now, onceKey: "level:" + reached);
        }
        return (xp, level, level - player.Level);
    }
}
