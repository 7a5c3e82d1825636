/*
 * Covers the two ends of a claimed reward: the JSON reply that RewardReply builds, and the way a
 * pending reward is added, listed and claimed under an id chosen by the caller.
 */
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

public sealed class RewardStorageTests
{
    private static readonly DateTimeOffset Now = StorageFixture.Start;

    /// <summary>
    /// A currency with the amount zero gets no key at all. The comparison is on the text, so the
    /// order id, coins, dinero is checked too.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "{\"id\":7}")]
    [InlineData(5000, 0, "{\"id\":7,\"coins\":5000}")]
    [InlineData(0, 3, "{\"id\":7,\"dinero\":3}")]
    [InlineData(15000, 1, "{\"id\":7,\"coins\":15000,\"dinero\":1}")]
    public void A_claim_reply_names_each_currency_the_claim_paid_and_no_other(long coins, long dinero, string expected)
    {
        Assert.Equal(expected, RewardReply.Build(coins, dinero, "id", 7).ToJsonString());
    }

    [Fact]
    public void A_reward_added_with_the_callers_id_keeps_that_id_and_is_claimed_by_it()
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        var before = s.Balances(id);

        var added = s.Write(sql => PendingRewards.Add(sql, id, PendingRewards.TournamentRoundPending,
            new JsonObject { ["rank"] = 1 }, [new RewardField(RewardField.Coins, 900), new RewardField(RewardField.Dinero, 2)],
            Now, id: "round-7-rank-1"));

        Assert.Equal("round-7-rank-1", added);
        Assert.Equal("round-7-rank-1", Assert.Single(s.Read(sql => PendingRewards.ListOpen(sql, id)))!["id"]!.GetValue<string>());
        // The claim is made by id and kind, and returns the sums it paid: the 900 coins and 2
        // dinero added above.
        Assert.Equal((900L, 2L), s.Write(sql => PendingRewards.Claim(sql, id, ["round-7-rank-1"], Now, PendingRewards.TournamentRoundPending)));
        Assert.Equal((before.Coins + 900, before.Dinero + 2), s.Balances(id));
    }
}
