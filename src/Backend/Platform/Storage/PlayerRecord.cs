/*
 * Turns one stored player row into a new JSON object without reading the database, so the values
 * are only as current as the row passed in.
 */
using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Storage;

/// <summary>The player record as the client reads it (every key of its player accessors).</summary>
public static class PlayerRecord
{
    /// <summary>
    /// Balances go out twice from the same row: 500 coins gives 500 under "objects" and under
    /// "coins", so change both together. A null Facebook or Google uid becomes an empty string, and
    /// GuestDevice is left out.
    /// </summary>
    public static JsonObject Build(PlayerRow p) => new()
    {
        ["player_id"] = p.Id,
        ["gender"] = p.Gender,
        ["email"] = p.Email,
        ["currency"] = p.Currency,
        ["language"] = p.Language,
        ["country"] = p.Country,
        ["first_name"] = p.FirstName,
        ["last_name"] = p.LastName,
        ["full_name"] = p.FullName,
        ["progressions"] = new JsonArray
        {
            new JsonObject
            {
                // The only progression listed; its level and xp must match the top-level keys
                // below.
                ["progression_name"] = Seed.SeedData.LevelProgressionName,
                ["progression_id"] = 1,
                ["level"] = p.Level,
                ["xp"] = p.Xp,
            },
        },
        ["objects"] = new JsonArray
        {
            new JsonObject { ["objects_name"] = "coins", ["value"] = p.Coins },
            new JsonObject { ["objects_name"] = "dinero", ["value"] = p.Dinero },
        },
        ["coins"] = p.Coins,
        ["dinero"] = p.Dinero,
        ["xp"] = p.Xp,
        ["level"] = p.Level,
        ["facebook_uid"] = p.FacebookUid ?? "",
        ["google_uid"] = p.GoogleUid ?? "",
        ["joined_machine"] = p.JoinedMachine,
    };
}
