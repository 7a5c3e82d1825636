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

    /// <summary>Batches drawn to estimate what the next batch adds to the win.</summary>
    public const int PriceSamples = 256;

    /// <summary>
    /// A batch's coin price: at least the bet per card for each of its balls, or what the batch is expected to add
    /// to the win x the machine's margin. A batch can complete patterns that miss two or more cells, so it is priced
    /// on its own expected gain, never as six single balls.
    /// </summary>
    public static long BatchPrice(MachineRules rules, long betPerCard, double expectedBatchWin) =>
        checked(BatchSize * rules.ExtraBalls.CoinPrice(betPerCard, expectedBatchWin / BatchSize));

    /// <summary>
    /// What the next batch is expected to add to the playing cards' win after <paramref name="drawn"/>, over
    /// <see cref="PriceSamples"/> batches of undrawn numbers chosen by <paramref name="rng"/> (seeded by the caller,
    /// so the same round always gets the same price).
    /// </summary>
    public static double ExpectedBatchWin(MachineRules rules, ReadOnlySpan<int> numbers, int playingCards, long betPerCard, IReadOnlyCollection<int> drawn, Random rng)
    {
        var taken = drawn as ISet<int> ?? new HashSet<int>(drawn);
        var undrawn = new List<int>();
        for (var n = rules.NumberMin; n <= rules.NumberMax; n++)
            if (!taken.Contains(n)) undrawn.Add(n);
        if (undrawn.Count < BatchSize) return 0;
        var cells = rules.CellCount;
        var cards = Math.Min(playingCards, rules.Cards);
        var states = new CardState[cards];
        long now = 0;
        for (var k = 0; k < cards; k++)
        {
            states[k] = new CardState(rules.CardWidth, rules.CardHeight);
            states[k].SetNumbers(numbers.Slice(k * cells, cells));
            foreach (var b in drawn) states[k].MarkNumber(b);
            states[k].Evaluate(rules.Paytables, rules.WinCondition);
            now += states[k].Win(betPerCard);
        }
        var scratch = new CardState(rules.CardWidth, rules.CardHeight);
        var pool = undrawn.ToArray();
        double gain = 0;
        for (var s = 0; s < PriceSamples; s++)
        {
            for (var i = 0; i < BatchSize; i++)
            {
                var j = rng.Next(i, pool.Length);
                (pool[i], pool[j]) = (pool[j], pool[i]);
            }
            long win = 0;
            for (var k = 0; k < cards; k++)
            {
                scratch.SetNumbers(states[k].Numbers);
                foreach (var b in drawn) scratch.MarkNumber(b);
                for (var i = 0; i < BatchSize; i++) scratch.MarkNumber(pool[i]);
                scratch.Evaluate(rules.Paytables, rules.WinCondition);
                win += scratch.Win(betPerCard);
            }
            gain += Math.Max(0, win - now);
        }
        return gain / PriceSamples;
    }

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
