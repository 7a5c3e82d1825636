namespace Trovala.Rules;

/// <summary>
/// The Dedize machine's own outcome and prize rules, the same for the server that pays them and the client that
/// shows them. Extra balls come in batches that bring the round to <see cref="BallCount"/> balls; the draw's
/// completed columns are awarded (their cells shown and a prize per column); a batch ball that fills the last
/// missing cell of an extra-ball paytable on a playing card is rewarded, paid only when the round's balls reach
/// exactly <see cref="BallCount"/> (the machine's reward step). Positions count cells over all cards together:
/// card index x cells per card + cell.
/// </summary>
public static class DedizeRules
{
    /// <summary>The round's ball total at which the reward step runs.</summary>
    public const int BallCount = 60;

    /// <summary>Balls per extra-ball batch.</summary>
    public const int BatchSize = 6;

    /// <summary>Prize per completed column, in bets per card.</summary>
    public const int ColumnPrize = 3;

    /// <summary>Prize per rewarded position, in bets per card.</summary>
    public const int RewardPrize = 2;

    /// <summary>The batches a round may buy: those that bring the draw to <see cref="BallCount"/>.</summary>
    public static int Batches(MachineRules rules) => Math.Max(0, BallCount - rules.BallsPerDraw) / BatchSize;

    /// <summary>The balls of batch <paramref name="index"/> (from 0) among the round's balls in draw order; empty past them.</summary>
    public static int[] Batch(MachineRules rules, ReadOnlySpan<int> all, int index)
    {
        var from = rules.BallsPerDraw + index * BatchSize;
        if (index < 0 || from + BatchSize > all.Length) return [];
        return all.Slice(from, BatchSize).ToArray();
    }

    /// <summary>A batch's coin price: the balls it holds at the price of the next single ball.</summary>
    public static long BatchPrice(MachineRules rules, long betPerCard, double expectedNextBallWin) =>
        checked(BatchSize * rules.ExtraBalls.CoinPrice(betPerCard, expectedNextBallWin));

    /// <summary>The positions of every column the balls complete on the playing cards, ascending.</summary>
    /// <param name="numbers">All cards' numbers, card after card, each in cell order.</param>
    public static List<int> CompletedColumnPositions(MachineRules rules, ReadOnlySpan<int> numbers, int playingCards, IEnumerable<int> balls)
    {
        var drawn = balls as ISet<int> ?? new HashSet<int>(balls);
        var cells = rules.CellCount;
        var positions = new List<int>();
        for (var k = 0; k < Math.Min(playingCards, rules.Cards); k++)
        {
            var card = numbers.Slice(k * cells, cells);
            for (var x = 0; x < rules.CardWidth; x++)
            {
                var complete = true;
                for (var y = 0; y < rules.CardHeight && complete; y++) complete = drawn.Contains(card[y * rules.CardWidth + x]);
                if (!complete) continue;
                for (var y = 0; y < rules.CardHeight; y++) positions.Add(k * cells + y * rules.CardWidth + x);
            }
        }
        positions.Sort();
        return positions;
    }

    /// <summary>
    /// The positions a batch rewards: each batch ball that fills, on a playing card, the one cell an extra-ball
    /// paytable still missed after the balls before the batch; in batch order, then card order.
    /// </summary>
    public static List<int> RewardedPositions(MachineRules rules, ReadOnlySpan<int> numbers, int playingCards, IEnumerable<int> before, IReadOnlyList<int> batch)
    {
        var cells = rules.CellCount;
        var missing = new List<HashSet<int>>();
        var state = new CardState(rules.CardWidth, rules.CardHeight);
        var marked = before.ToList();
        for (var k = 0; k < Math.Min(playingCards, rules.Cards); k++)
        {
            state.SetNumbers(numbers.Slice(k * cells, cells));
            foreach (var b in marked) state.MarkNumber(b);
            state.Evaluate(rules.Paytables, rules.WinCondition);
            var last = new HashSet<int>();
            foreach (var near in state.NearPatterns.ListOrder)
                if (near.Distance == 1 && near.paytable.EBPattern) last.Add(near.indexes[0]);
            missing.Add(last);
        }
        var positions = new List<int>();
        foreach (var ball in batch)
        {
            for (var k = 0; k < missing.Count; k++)
            {
                var cell = numbers.Slice(k * cells, cells).IndexOf(ball);
                if (cell >= 0 && missing[k].Contains(cell)) positions.Add(k * cells + cell);
            }
        }
        return positions;
    }

    /// <summary>What a round's awards pay on top of its paytables, from its draw and the extra balls it bought.</summary>
    public static DedizePrizes Prizes(MachineRules rules, ReadOnlySpan<int> numbers, int playingCards, long betPerCard, IReadOnlyList<int> draw, IReadOnlyList<int> extra)
    {
        var columns = CompletedColumnPositions(rules, numbers, playingCards, draw).Count / rules.CardHeight;
        var rewarded = 0;
        var reachesStep = draw.Count + extra.Count == BallCount;
        if (reachesStep)
        {
            var before = new List<int>(draw);
            for (var i = 0; i + BatchSize <= extra.Count; i += BatchSize)
            {
                var batch = extra.Skip(i).Take(BatchSize).ToList();
                rewarded += RewardedPositions(rules, numbers, playingCards, before, batch).Count;
                before.AddRange(batch);
            }
        }
        return new DedizePrizes(columns, checked(columns * ColumnPrize * betPerCard), rewarded, checked(rewarded * RewardPrize * betPerCard));
    }
}

/// <summary>A Dedize round's awards: the completed columns of the draw and the rewarded positions, each with its prize.</summary>
public readonly record struct DedizePrizes(int Columns, long ColumnPrize, int Rewarded, long RewardPrize);
