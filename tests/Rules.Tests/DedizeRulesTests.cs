namespace Trovala.Rules.Tests;

/// <summary>The Dedize awards: completed columns of the draw, batch balls that fill an extra-ball pattern's last cell, and what they pay.</summary>
public class DedizeRulesTests
{
    private static readonly MachineRules Dedize = MachineCatalogue.LoadDefault().Get(1)!;

    /// <summary>Card k holds k x 25 + 1 to k x 25 + 25 in cell order, so number n sits at position n - 1.</summary>
    private static readonly int[] Numbers = Enumerable.Range(1, 100).ToArray();

    [Fact]
    public void The_shipped_machine_sells_five_batches_of_six_that_bring_its_draw_to_sixty()
    {
        Assert.Equal(("Dedize", 30, 30), (Dedize.Protocol, Dedize.BallsPerDraw, Dedize.MaxExtraBalls));
        Assert.Equal(5, DedizeRules.Batches(Dedize));
        var all = Dedize.DrawBalls(new Random(3));
        Assert.Equal(60, all.Length);
        Assert.Equal(all[30..36], DedizeRules.Batch(Dedize, all, 0));
        Assert.Equal(all[54..60], DedizeRules.Batch(Dedize, all, 4));
        Assert.Empty(DedizeRules.Batch(Dedize, all, 5));
        Assert.Equal(6 * 200, DedizeRules.BatchPrice(Dedize, 200, 0));
    }

    [Fact]
    public void A_batch_is_priced_on_what_it_adds_also_where_no_single_ball_adds_anything()
    {
        // Card 0 (1 to 25) misses 5 and 10; the six undrawn numbers are the batch every sample draws.
        var drawn = Enumerable.Range(1, 75).Except([5, 10, 70, 71, 72, 73]).ToList();
        var single = new RoundScore(Dedize, Numbers, 1, 10);
        single.MarkAll([.. drawn]);
        var gain = Dedize.CardWins(Numbers, 1, [.. Enumerable.Range(1, 75)], 10)[0] - Dedize.CardWins(Numbers, 1, [.. drawn], 10)[0];

        var expected = DedizeRules.ExpectedBatchWin(Dedize, Numbers, 1, 10, drawn, new Random(4));

        Assert.Equal(0, single.ExpectedNextBallWin());   // either ball alone only repeats a row the card has
        Assert.True(gain > 0);
        Assert.Equal(gain, expected);
        Assert.Equal(6 * Dedize.ExtraBalls.CoinPrice(10, gain / 6.0), DedizeRules.BatchPrice(Dedize, 10, expected));
        Assert.True(DedizeRules.BatchPrice(Dedize, 10, expected) >= gain * Dedize.ExtraBalls.Margin);
        // Fewer undrawn numbers than a batch: nothing to sell, nothing expected.
        Assert.Equal(0, DedizeRules.ExpectedBatchWin(Dedize, Numbers, 1, 10, [.. Enumerable.Range(1, 70)], new Random(4)));
    }

    public static TheoryData<int[], int, int[]> Columns => new()
    {
        // column 0 of card 0 and column 4 of card 1; a column one ball short gives nothing
        { [1, 6, 11, 16, 21, 30, 35, 40, 45, 50, 2, 7, 12, 17], 4, [0, 5, 10, 15, 20, 29, 34, 39, 44, 49] },
        // a completed column on a card that does not play
        { [51, 56, 61, 66, 71], 2, [] },
        { [51, 56, 61, 66, 71], 3, [50, 55, 60, 65, 70] },
        { [], 4, [] },
    };

    [Theory]
    [MemberData(nameof(Columns))]
    public void The_award_names_every_cell_of_each_column_the_balls_complete_on_a_playing_card(int[] balls, int playing, int[] positions) =>
        Assert.Equal(positions, DedizeRules.CompletedColumnPositions(Dedize, Numbers, playing, balls));

    public static TheoryData<int[], int[], int[]> Rewards => new()
    {
        // card 0's top row misses 5 (one row is an extra-ball pattern): 5 is rewarded, 7 is not
        { [1, 2, 3, 4], [7, 5], [4] },
        // corners missing 25 is no extra-ball pattern, so 25 earns nothing
        { [1, 5, 21], [25], [] },
        // two cards each missing their top row's last cell, in batch order
        { [27, 28, 29, 30, 1, 2, 3, 4], [26, 5], [25, 4] },
        // a cell the batch fills that was not the last one missing
        { [1, 2, 3], [4, 5], [] },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_batch_rewards_the_balls_that_fill_the_last_cell_an_extra_ball_pattern_missed_before_it(int[] before, int[] batch, int[] positions) =>
        Assert.Equal(positions, DedizeRules.RewardedPositions(Dedize, Numbers, 4, before, batch));

    [Theory]
    [InlineData(60, 1, 1)]
    [InlineData(54, 1, 0)]   // one batch short of the reward step: the reward is not paid
    public void Prizes_pay_each_completed_column_and_each_rewarded_ball_only_at_sixty(int total, int columns, int rewarded)
    {
        // Card 0's first column and three of its top row, then numbers no card holds up to the draw's 30.
        int[] draw = [1, 6, 11, 16, 21, 2, 3, 4, .. Enumerable.Range(101, 22)];
        var extra = new List<int> { 5 };
        extra.AddRange(Enumerable.Range(200, total - 31));

        var prizes = DedizeRules.Prizes(Dedize, Numbers, 4, 50, draw, extra);

        Assert.Equal(new DedizePrizes(columns, columns * DedizeRules.ColumnPrize * 50L, rewarded, rewarded * DedizeRules.RewardPrize * 50L), prizes);
    }
}
