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
            Assert.Equal(RureBellRules.SnowMan, RureWheelRules.BonusOf(RureWheelRules.RureGame, seed));
            var bonus = RureWheelRules.BonusOf(RureWheelRules.VazEzevGame, seed);
            Assert.Equal(RureBellRules.WheelOf(seed), bonus);
            seen.Add(bonus);
        }
        Assert.Equal([RureBellRules.NoneReward, RureBellRules.SnowMan], seen.Order());
    }

    [Theory]
    [InlineData("rure", true)]
    [InlineData("vazezev", true)]
    [InlineData("dedize", false)]
    public void Bells_ring_on_both_machines_only(string key, bool rings) => Assert.Equal(rings, RureWheelRules.RingsBells(key));
}
