/*
 * Checks how experience turns into levels, levels into pending rewards, and a claimed reward into
 * coins. Experience is added straight through Server.Data, while everything the client would see
 * is read back over HTTP with the player's token. Thresholds and coin amounts come from the
 * platform's own progression table, so the tests hold for other numbers in it. The claim tests
 * also check that a refused claim leaves both balance and pending list as they were.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Trovala.Backend.Tests.Platform;

/// <summary>
/// The level-up flow the client relies on: after the game server adds experience, "/player/get" reports the
/// level of the progression table, and each level gained waits as one "LevelUpBonus" pending reward.
/// </summary>
public sealed class LevelUpTests
{
    [Fact]
    public async Task Player_level_follows_the_level_table_for_the_experience_reached()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("device-A");
        var table = await LevelTable(p, token);

        // Exactly the third level's threshold: two levels at once, the comparison being "not below".
        var gained = p.Server.Data.AddXp(id, table[2].Xp);

        // The player starts at level 1, so reaching table[2], the row of level 3, counts as two
        // levels gained.
        var player = (await p.GetAsync("/player/get", token)).Ok();
        Assert.Equal(3, player["level"]!.GetValue<int>());
        Assert.Equal(table[2].Xp, player["xp"]!.GetValue<long>());
        Assert.Equal(2, gained.LevelsGained);

        // Brings the total to table[3].Xp - 1, one point short of level 4, so the level must stay
        // at 3.
        p.Server.Data.AddXp(id, table[3].Xp - table[2].Xp - 1);
        Assert.Equal(3, (await p.GetAsync("/player/get", token)).Ok()["level"]!.GetValue<int>());
    }

    [Fact]
    public async Task Each_level_gained_leaves_one_level_up_reward_that_pays_once()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("device-A");
        var table = await LevelTable(p, token);
        p.Server.Data.AddXp(id, table[2].Xp);

        var pending = (await p.GetAsync("/ext/generic/pending-rewards/get", token)).Ok()["pending_rewards"]!.AsArray();

        // The order is compared too: rewards come lowest level first. Level 1 is where a player
        // starts, so it leaves none.
        Assert.Equal([2, 3], pending.Select(r => r!["extra_info"]!["level"]!.GetValue<int>()));
        Assert.All(pending, r => Assert.Equal("LevelUpBonus", r!["type"]!.GetValue<string>()));
        var first = pending[0]!;
        // A reward lists its contents as name and value pairs, so the amount is found by its field
        // name and not by position.
        var coins = first["fields"]!.AsArray().First(f => f!["field_name"]!.GetValue<string>() == "coins")!["value"]!.GetValue<long>();
        // The first reward is for reaching level 2, whose row is table[1]; it pays the coins of
        // the level reached, not of the one left.
        Assert.Equal(table[1].Coins, coins);

        var before = (await p.GetAsync("/player/get", token)).Ok()["coins"]!.GetValue<long>();
        var claim = (await p.PostAsync("/ext/generic/rewarded", new JsonObject { ["ids"] = new JsonArray(first["id"]!.GetValue<string>()) }, token)).Ok();
        Assert.Equal(coins, claim["coins"]!.GetValue<long>());
        Assert.Equal(before + coins, (await p.GetAsync("/player/get", token)).Ok()["coins"]!.GetValue<long>());

        var again = await p.PostAsync("/ext/generic/rewarded", new JsonObject { ["ids"] = new JsonArray(first["id"]!.GetValue<string>()) }, token);
        // This refusal comes with HTTP 200: only "success" and "code" in the envelope tell it from
        // a payment, so a caller can't go by the status.
        again.Refused(HttpStatusCode.OK);
        var left = (await p.GetAsync("/ext/generic/pending-rewards/get", token)).Ok()["pending_rewards"]!.AsArray();
        Assert.Equal([3], left.Select(r => r!["extra_info"]!["level"]!.GetValue<int>()));
    }

    [Fact]
    public async Task A_claim_with_one_bad_id_pays_nothing()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("device-A");
        var (otherToken, otherId) = await p.LoginGuestAsync("device-B");
        var table = await LevelTable(p, token);
        // The threshold of level 2 leaves each player exactly one reward, which is why index 0 is
        // enough below.
        p.Server.Data.AddXp(id, table[1].Xp);
        p.Server.Data.AddXp(otherId, table[1].Xp);
        var mine = (await p.GetAsync("/ext/generic/pending-rewards/get", token)).Ok()["pending_rewards"]![0]!["id"]!.GetValue<string>();
        var theirs = (await p.GetAsync("/ext/generic/pending-rewards/get", otherToken)).Ok()["pending_rewards"]![0]!["id"]!.GetValue<string>();
        // Taken before two bad claims, one holding another player's id and one holding the same id
        // twice. Each also holds an id this player could claim, so paying id by id before checking
        // the whole list would raise this balance.
        var coins = (await p.GetAsync("/player/get", token)).Ok()["coins"]!.GetValue<long>();

        (await p.PostAsync("/ext/generic/rewarded", new JsonObject { ["ids"] = new JsonArray(mine, theirs) }, token)).Refused(HttpStatusCode.OK);
        (await p.PostAsync("/ext/generic/rewarded", new JsonObject { ["ids"] = new JsonArray(mine, mine) }, token)).Refused(HttpStatusCode.OK);

        Assert.Equal(coins, (await p.GetAsync("/player/get", token)).Ok()["coins"]!.GetValue<long>());
        // The reward is still pending, so the refused claims did not use it up.
        Assert.Single((await p.GetAsync("/ext/generic/pending-rewards/get", token)).Ok()["pending_rewards"]!.AsArray());
    }

    [Fact]
    public async Task Player_update_sets_profile_texts_but_never_balances_or_level()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, _) = await p.LoginGuestAsync("device-A");

        var updated = (await p.PostAsync("/player/update", new JsonObject
        {
            ["full_name"] = "Bia Lima", ["coins"] = 999999999, ["level"] = 50, ["xp"] = 10,
        }, token)).Ok();
        var empty = (await p.PostAsync("/player/update", new JsonObject(), token)).Ok();

        Assert.Equal("Bia Lima", updated["full_name"]!.GetValue<string>());
        // Nothing was earned or spent before the update, so 250000 coins and level 1 are what the
        // guest started with, despite the values sent.
        Assert.Equal(250000, updated["coins"]!.GetValue<long>());
        Assert.Equal(1, updated["level"]!.GetValue<int>());
        // An empty update answers with the full player and changes nothing. Comparing the whole
        // objects also catches a field that the first update stored but should have ignored.
        Assert.True(JsonNode.DeepEquals(updated, empty));
    }

    /// <summary>
    /// Reads the table in the order the platform sends it, without sorting. The callers rely on
    /// that order starting at level 1: index i is the row of level i + 1, so table[2] is level 3.
    /// </summary>
    private static async Task<List<(int Level, long Xp, long Coins)>> LevelTable(PlatformFixture p, string token)
    {
        var progressions = (await p.GetAsync("/progression/get", token)).Ok()["progressions"]!.AsArray();
        return progressions.First(x => x!["name"]!.GetValue<string>() == "level_progression")!["values"]!.AsArray()
            .Select(v => (v!["level"]!.GetValue<int>(), v["xp"]!.GetValue<long>(), v["coins"]!.GetValue<long>()))
            .ToList();
    }
}
