/*
 * Sweeps seeds through the bonus and bomb rules and gathers what comes up in a set, so that each
 * test proves both the rule for a single seed and that the seeds together reach the full range of
 * outcomes.
 */
using Trovala.Rules.Families.Rure;
using Trovala.Rules.Features;
using Xunit;

namespace Trovala.Rules.Tests.Families;

public class RureWheelRulesTests
{
    [Fact]
    public void Game_3_always_gives_the_mini_game_and_game_5_the_seeded_wheel()
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 200; seed++)
        {
            // The seed has no say here: all 200 seeds must give this one reward.
            Assert.Equal(RureBellRules.SnowMan, RureWheelRules.BonusOf(RureWheelRules.RureGame, seed));
            var bonus = RureWheelRules.BonusOf(RureWheelRules.VazEzevGame, seed);
            Assert.Equal(RureBellRules.WheelOf(seed), bonus);
            seen.Add(bonus);
        }
        // Order() sorts the set, so the expected rewards must be listed in ascending order of
        // their values.
        Assert.Equal([RureBellRules.NoneReward, RureBellRules.DoubleScore, RureBellRules.SnowBall, RureBellRules.SnowMan], seen.Order());
    }

    [Theory]
    [InlineData(4, 25)]
    [InlineData(4, 15)]
    [InlineData(2, 3)]
    public void Bombs_fall_on_four_distinct_cells_of_every_card_by_the_seed(int cards, int cells)
    {
        // Distinct bombs cannot outnumber the cells, so a small card caps the count.
        var per = Math.Min(RureBellRules.BombsPerCard, cells);
        var spread = new HashSet<int>();
        for (var seed = 0; seed < 50; seed++)
        {
            var bombs = RureBellRules.BombsOf(seed, cards, cells);
            Assert.Equal(bombs, RureBellRules.BombsOf(seed, cards, cells));
            Assert.Equal(cards * per, bombs.Length);
            for (var k = 0; k < cards; k++)
            {
                var card = bombs.Skip(k * per).Take(per).ToArray();
                // Bombs are numbered through all cards in turn: with 25 cells, 25 to 49 lie on
                // card 1.
                Assert.All(card, p => Assert.Equal(k, p / cells));
                Assert.Equal(per, card.Distinct().Count());
            }
            spread.UnionWith(bombs);
        }
        // Every cell of every card is hit by some seed.
        Assert.Equal(cards * cells, spread.Count);
        Assert.Empty(RureBellRules.BombsOf(1, 0, cells));
    }

    [Theory]
    [InlineData("rure", true)]
    [InlineData("vazezev", true)]
    [InlineData("dedize", false)]
    public void Bells_ring_on_both_machines_only(string key, bool rings) => Assert.Equal(rings, RureWheelRules.RingsBells(key));
}
