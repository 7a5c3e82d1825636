using Trovala.Rules.Features;

namespace Trovala.Rules.Tests.Features;

/// <summary>The families' outcome and prize rules that both the stand-in and the machines count with.</summary>
public class FeatureRulesTests
{
    [Theory]
    // icons, winning icons, multiplier of the bet
    [InlineData(new[] { 2, 2, 3, 2 }, new[] { 2 }, 2)]      // "1101" folds to the pair "1100"
    [InlineData(new[] { 2, 3, 2, 2 }, new[] { 2 }, 2)]      // "1011" folds to "0011"
    [InlineData(new[] { 2, 2, 2, 2 }, new[] { 2 }, 20)]     // four alike
    [InlineData(new[] { 1, 1, 3, 3 }, new[] { 1, 3 }, 4)]   // two pairs, both pay
    [InlineData(new[] { 3, 3, 3, 1 }, new[] { 3 }, 8)]      // three from the left
    [InlineData(new[] { 1, 4, 4, 4 }, new[] { 4 }, 15)]     // three from the right
    [InlineData(new[] { 1, 2, 1, 2 }, new int[0], 0)]       // apart: nothing
    [InlineData(new[] { 2, 1, 1, 3 }, new int[0], 0)]       // a pair in the middle is no run from an end
    [InlineData(new[] { 5, 5, 5, 5 }, new int[0], 0)]       // icon 5 never pays
    [InlineData(new[] { 1, 3, 2, 1 }, new int[0], 0)]       // "1001" is no run
    public void A_slot_spin_pays_the_bet_times_each_winning_icon_s_prize_for_its_folded_mask(int[] icons, int[] winning, int multiplier)
    {
        var (won, prize) = SlotBonusRules.Evaluate(icons, 100);
        Assert.Equal(winning, won);
        Assert.Equal(100L * multiplier, prize);
    }

    [Theory]
    [InlineData("1101", "1100")]
    [InlineData("1011", "0011")]
    [InlineData("1111", "1111")]
    [InlineData("1001", "1001")]
    [InlineData("0110", "0110")]
    public void Only_a_pair_at_one_end_with_a_lone_match_at_the_other_folds(string mask, string folded) =>
        Assert.Equal(folded, SlotBonusRules.Fold(mask));

    [Fact]
    public void A_bonus_game_has_three_to_five_spins_of_icons_1_to_5_that_replay_from_the_seed()
    {
        var counts = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            var spins = SlotBonusRules.SpinsOf(seed);
            Assert.InRange(spins, SlotBonusRules.MinSpins, SlotBonusRules.MaxSpins);
            counts.Add(spins);
            for (int k = 0; k < spins; k++)
            {
                var icons = SlotBonusRules.IconsOf(seed, k);
                Assert.Equal(4, icons.Length);
                Assert.All(icons, i => Assert.InRange(i, 1, 5));
                Assert.Equal(icons, SlotBonusRules.IconsOf(seed, k));
            }
        }
        Assert.Equal([3, 4, 5], counts.Order());
        Assert.Equal([1, 2, 3, 4, 5], Enumerable.Range(0, 50).SelectMany(s => SlotBonusRules.IconsOf(s, 0)).Distinct().Order());
    }

    [Theory]
    [InlineData(new[] { 6, 3, 0 }, new[] { 6, 6, 6 }, 100, 200)]    // only ketchup reached: 2 x 100
    [InlineData(new[] { 7, 6, 6 }, new[] { 6, 6, 6 }, 100, 1000)]   // all three, one past its target
    [InlineData(new[] { 5, 5, 5 }, new[] { 6, 6, 6 }, 100, 0)]
    [InlineData(new[] { 0, 4, 3 }, new[] { 3, 4, 3 }, 50, 400)]     // cheese and vegetables: (3 + 5) x 50
    public void A_plate_game_pays_each_reached_target_s_reward_times_the_bet(int[] collected, int[] targets, int bet, long prize) =>
        Assert.Equal(prize, PlateGameRules.PrizeOf(collected, targets, PlateGameRules.Rewards, bet));

    [Fact]
    public void Every_plate_game_starts_with_rounds_so_it_can_be_played_to_its_end_and_rows_hold_one_type()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            Assert.Equal(PlateGameRules.ToolRound, PlateGameRules.PlateOf(seed, 0).Type);
            Assert.All(PlateGameRules.TargetsOf(seed), t => Assert.InRange(t, 3, 6));
            for (int plate = 1; plate < PlateGameRules.MaxPlates; plate++)
                Assert.InRange(PlateGameRules.PlateOf(seed, plate).Value, 1, 2);
            var (type, values) = PlateGameRules.RowOf(seed, seed % 7);
            Assert.InRange(type, 0, 2);
            Assert.Equal(PlateGameRules.BoxesPerRow, values.Length);
            Assert.All(values, v => Assert.InRange(v, 1, 3));
        }
    }

    [Fact]
    public void The_chosen_magic_number_taken_from_the_later_balls_leaves_its_old_number_there()
    {
        int[] seeded = [10, 20, 30, 40, 50, 60];
        // The draw is the first three; the magic ball at 1 becomes 50, which was still to come.
        var draw = MagicBallRules.Replace(seeded.AsSpan(0, 3), 1, 50);
        Assert.Equal([10, 50, 30], draw);
        Assert.Equal([10, 50, 30, 40, 20, 60], MagicBallRules.Sequence(seeded, draw));
        // A number that was not to come leaves the later balls alone; an unchanged draw changes nothing.
        Assert.Equal([10, 77, 30, 40, 50, 60], MagicBallRules.Sequence(seeded, [10, 77, 30]));
        Assert.Equal(seeded, MagicBallRules.Sequence(seeded, seeded.AsSpan(0, 3)));
    }

    [Theory]
    [InlineData(3, 1, true)]    // on card 0, not drawn
    [InlineData(2, 1, true)]    // the magic ball's own number is unmarked on the cards
    [InlineData(1, 1, false)]   // drawn by another ball
    [InlineData(9, 1, false)]   // on card 1, which is not played
    [InlineData(99, 1, false)]  // on no card
    [InlineData(3, 5, false)]   // no such ball
    [InlineData(3, 3, false)]   // one past the last ball
    public void A_magic_number_must_be_an_open_cell_of_a_played_card(int number, int position, bool allowed)
    {
        int[] numbers = [1, 2, 3, 4, 9, 10, 11, 12];   // two cards of four cells
        int[] draw = [1, 2, 4];
        Assert.Equal(allowed, MagicBallRules.CanChoose(number, draw, position, numbers, 4, 1));
    }

    [Fact]
    public void About_one_round_in_three_has_a_magic_ball_inside_its_draw()
    {
        var with = 0;
        for (int seed = 0; seed < 3000; seed++)
            if (MagicBallRules.PositionOf(seed, 30) is { } p)
            {
                with++;
                Assert.InRange(p, 0, 29);
            }
        Assert.InRange(with, 850, 1150);
        Assert.Null(MagicBallRules.PositionOf(1, 0));
    }

    [Fact]
    public void Bells_sit_one_per_card_and_ring_once_every_played_card_s_bell_number_is_drawn()
    {
        var numbers = Enumerable.Range(1, 100).ToArray();   // four cards of 25
        var bells = RureBellRules.Positions(numbers, 25);
        Assert.Equal(4, bells.Length);
        for (int k = 0; k < 4; k++) Assert.InRange(bells[k], 25 * k, 25 * k + 24);
        Assert.Equal(bells, RureBellRules.Positions(numbers, 25));

        var first = new HashSet<int> { numbers[bells[0]] };
        Assert.True(RureBellRules.AllRung(numbers, 25, 1, first));
        Assert.False(RureBellRules.AllRung(numbers, 25, 2, first));
        first.Add(numbers[bells[1]]);
        Assert.True(RureBellRules.AllRung(numbers, 25, 2, first));
        Assert.False(RureBellRules.AllRung(numbers, 25, 0, first));
        Assert.Empty(RureBellRules.Positions(numbers, 0));
        // The wheel gives each of its four rewards about as often.
        var wheels = Enumerable.Range(0, 400).Select(RureBellRules.WheelOf).ToList();
        Assert.Equal([RureBellRules.NoneReward, RureBellRules.DoubleScore, RureBellRules.SnowBall, RureBellRules.SnowMan], wheels.Distinct().Order());
        Assert.All(wheels.GroupBy(w => w), g => Assert.InRange(g.Count(), 60, 140));
    }

    [Theory]
    [InlineData(FreeSpinRules.Pattern, new[] { 1, 5, 21, 25 })]
    [InlineData(SlotBonusRules.Pattern, new[] { 3, 11, 15, 23 })]
    public void A_feature_pattern_counts_only_on_a_played_card(string code, int[] cells)
    {
        var numbers = Enumerable.Range(1, 50).ToArray();   // card 0 holds 1..25, card 1 holds 26..50
        var onFirst = new HashSet<int>(cells);
        var onSecond = new HashSet<int>(cells.Select(c => c + 25));
        Assert.True(PlayedCards.Completes(code, numbers, 25, 1, onFirst));
        Assert.False(PlayedCards.Completes(code, numbers, 25, 1, onSecond));
        Assert.True(PlayedCards.Completes(code, numbers, 25, 2, onSecond));
        // More cards played than the numbers hold counts the cards there are.
        Assert.True(PlayedCards.Completes(code, numbers, 25, 4, onSecond));
        onFirst.Remove(cells[2]);
        Assert.False(PlayedCards.Completes(code, numbers, 25, 2, onFirst));
    }

    [Fact]
    public void Only_the_corners_win_free_spins()
    {
        var numbers = Enumerable.Range(1, 25).ToArray();
        Assert.Equal(FreeSpinRules.Granted, FreeSpinRules.Wins(numbers, 25, 1, new HashSet<int> { 1, 5, 21, 25 }));
        Assert.Equal(0, FreeSpinRules.Wins(numbers, 25, 1, new HashSet<int> { 1, 5, 21, 24, 23 }));
    }

    [Fact]
    public void The_feature_streams_stay_as_they_are_so_stored_rounds_replay()
    {
        // Rounds already stored replay only while these mixes give what they gave when the rounds were played.
        Assert.Equal(340815906, FeatureSeed.Mix(1, 2));
        Assert.Equal(339708050, FeatureSeed.Mix(123456, 0x534C));
        Assert.Equal(1456420779, FeatureSeed.Of([1, 2, 3]));
        Assert.NotEqual(FeatureSeed.Of([1, 2, 3]), FeatureSeed.Of([3, 2, 1]));
        // ... and the streams each feature draws from them.
        Assert.Equal("1,5,5,2", string.Join(",", SlotBonusRules.IconsOf(7, 2)));
        Assert.Equal("(1, 1)|(1, [3, 3, 2])", $"{PlateGameRules.PlateOf(7, 1)}|({PlateGameRules.RowOf(7, 3).Type}, [{string.Join(", ", PlateGameRules.RowOf(7, 3).Values)}])");
    }
}
