/*
 * Plays seeded rounds against a running game server to check how a free extra ball is announced,
 * priced and charged, and counts how many seeds hold one. The socket tests search for a seed with
 * the wanted free index, queue it before the spin, then compare the player's coins around the
 * buys. The last test needs no server and calls the seed rule directly.
 */
using Trovala.Backend.GameServer.Features;
using Trovala.Rules.Families.Riduzuda3;
using static Trovala.Backend.Tests.GameServer.Features.FeatureRig;

namespace Trovala.Backend.Tests.GameServer.Families;

/// <summary>The seeded free extra ball of Riduzuda3 and ZadeVovaz over real sockets: announced, offered, never charged.</summary>
public sealed class FreeExtraBallTests
{
    [Theory]
    [InlineData(33, 1)]
    [InlineData(33, 2)]
    [InlineData(12, 1)]
    public async Task The_announced_free_ball_is_offered_at_no_price_and_not_debited(int game, int freeIndex)
    {
        await using var rig = await RoundRig.StartAsync(gameId: game);
        // The balls before the free one must be on offer too, so every card keeps an extra-ball chance a while.
        var seed = Seed(rig, (s, _, score) => FreeExtraBallRules.FreeIndex(s) == freeIndex && ChanceLasts(rig, s, score, freeIndex));
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-free-" + game + freeIndex);
        var spin = player.SpinFirst().Params!;
        Assert.Equal(freeIndex, spin.GetInt(FeatureRounds.FreeBallKey));
        var reply = spin;
        // Each reply carries the price of the next ball. With freeIndex 2, the first pass must see
        // a price other than 0 and the second must see 0.
        for (int bought = 0; bought < freeIndex; bought++)
        {
            Assert.True(reply.GetBool("tembolaextra"));
            var before = player.Reconciled();
            var price = (long)reply.GetDouble("double_ebPrice");
            Assert.Equal(bought + 1 == freeIndex, price == 0);
            reply = player.BuyBall().Params!;
            var after = player.Reconciled();
            Assert.Equal(before.Coins - price, after.Coins);
            Assert.False(reply.ContainsKey(FeatureRounds.FreeBallKey));
        }
        player.RoundOver();
        player.Reconciled();
    }

    /// <summary>True when an extra ball stays on offer up to and including the <paramref name="balls"/>-th.</summary>
    private static bool ChanceLasts(RoundRig rig, int seed, Trovala.Rules.RoundScore score, int balls)
    {
        // The same seed gives the spin's balls first, so entry BallsPerDraw + k is extra ball k +
        // 1.
        var all = rig.Rules.DrawBalls(new Random(seed));
        for (int k = 0; k < balls; k++)
        {
            if (!score.ExtraBallChance) return false;
            // The last ball is not marked, because only the offer before it matters. Marking
            // changes the caller's score in place.
            if (k + 1 < balls) score.Mark(all[rig.Rules.BallsPerDraw + k]);
        }
        return true;
    }

    [Fact]
    public async Task A_round_without_a_free_ball_announces_none_and_charges_every_ball()
    {
        await using var rig = await RoundRig.StartAsync(gameId: 33);
        rig.RoundSeeds.Enqueue(Seed(rig, (s, _, score) => FreeExtraBallRules.FreeIndex(s) == 0 && score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-no-free");
        var spin = player.SpinFirst().Params!;
        Assert.False(spin.ContainsKey(FeatureRounds.FreeBallKey));
        Assert.True(spin.GetDouble("double_ebPrice") > 0);
        var before = player.Reconciled();
        player.BuyBall();
        Assert.True(player.Reconciled().Coins < before.Coins);
    }

    [Fact]
    public void About_one_round_in_three_has_a_free_ball_among_the_first_three()
    {
        // Slot 0 counts the seeds without a free ball, and slot i those whose i-th extra ball is
        // free.
        var counts = new int[FreeExtraBallRules.MostFreeIndex + 1];
        for (int seed = 0; seed < 30_000; seed++) counts[FreeExtraBallRules.FreeIndex(seed)]++;
        // The range centres on 20,000 of 30,000 seeds, two in three, without a free ball.
        Assert.InRange(counts[0], 19_000, 21_000);
        for (int i = 1; i <= FreeExtraBallRules.MostFreeIndex; i++) Assert.InRange(counts[i], 3_000, 3_700);
    }
}
