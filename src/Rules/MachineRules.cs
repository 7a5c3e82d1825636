namespace Trovala.Rules;

/// <summary>
/// What both the client and the game server know of one machine's bingo: the cards, the numbers on them, the
/// draw, the win condition and the paytables (ascending by prize, equal prizes in catalogue order).
/// </summary>
public sealed class MachineRules
{
    /// <summary>The game-server protocol a machine speaks when the catalogue names none.</summary>
    public const string DefaultProtocol = "V2";

    public MachineRules(int gameId, string key, string ruleSet, MachineRuleSet set, string protocol = DefaultProtocol)
    {
        Protocol = protocol;
        GameId = gameId;
        Key = key;
        RuleSet = ruleSet;
        Set = set;
        Paytables = new PaytableList(set.CreatePaytables());
    }

    public int GameId { get; }

    /// <summary>The machine's key in the platform's machine list ("dedize", ...); may be empty.</summary>
    public string Key { get; }

    /// <summary>Name of the rule set the machine plays ("generic" until its family brings its own).</summary>
    public string RuleSet { get; }

    public MachineRuleSet Set { get; }

    /// <summary>The game-server protocol of the machine ("V2", "V1").</summary>
    public string Protocol { get; }

    /// <summary>Whether a bought extra ball may wait under the peek cover; none on most machines.</summary>
    public ePeekLogic PeekLogic { get; init; }

    /// <summary>How bought extra balls appear and unbought ones show at the round's end.</summary>
    public eBallMoveLogic BallMoveLogic { get; init; }

    public JackpotRules? Jackpot => Set.Jackpot;
    public ExtraBallRules ExtraBalls => Set.ExtraBalls;

    public int CardWidth => Set.CardWidth;
    public int CardHeight => Set.CardHeight;
    public int CellCount => Set.CardWidth * Set.CardHeight;
    public int Cards => Set.Cards;
    public int NumberMin => Set.NumberMin;
    public int NumberMax => Set.NumberMax;

    /// <summary>Column j holds NumberMin + span x j to NumberMin + span x (j + 1) - 1; 0 = any number anywhere.</summary>
    public int ColumnSpan => Set.ColumnSpan;

    public int BallsPerDraw => Set.BallsPerDraw;
    public int MaxExtraBalls => Set.MaxExtraBalls;
    public int FreeExtraBalls => Set.FreeExtraBalls;
    public ePaytableWinConditions WinCondition => Set.WinCondition;

    /// <summary>This machine's paytables, ascending by prize. Shared by every card of the machine.</summary>
    public IReadOnlyList<Paytable> Paytables { get; }

    /// <summary>A fresh copy of the paytables, ascending by prize, for a holder that decorates its own.</summary>
    public List<Paytable> CreatePaytables()
    {
        var list = Set.CreatePaytables();
        PaytableQueries.SortByPrize(list);
        return list;
    }

    /// <summary>Numbers for all cards, card after card, each in cell order.</summary>
    public int[] DealCards(Random rng)
    {
        var numbers = new int[Cards * CellCount];
        for (int k = 0; k < Cards; k++) DealCard(rng, numbers.AsSpan(k * CellCount, CellCount));
        return numbers;
    }

    /// <summary>One card's numbers in cell order: distinct, each column from its own range, ascending down a column.</summary>
    public void DealCard(Random rng, Span<int> card)
    {
        if (card.Length != CellCount) throw new ArgumentException($"a card has {CellCount} cells", nameof(card));
        if (ColumnSpan == 0)
        {
            Span<int> all = stackalloc int[NumberMax - NumberMin + 1];
            for (int i = 0; i < all.Length; i++) all[i] = NumberMin + i;
            PartialShuffle(rng, all, CellCount);
            all[..CellCount].CopyTo(card);
            return;
        }
        Span<int> column = stackalloc int[ColumnSpan];
        Span<int> chosen = stackalloc int[CardHeight];
        for (int x = 0; x < CardWidth; x++)
        {
            for (int i = 0; i < column.Length; i++) column[i] = NumberMin + ColumnSpan * x + i;
            PartialShuffle(rng, column, CardHeight);
            column[..CardHeight].CopyTo(chosen);
            chosen.Sort();
            for (int y = 0; y < CardHeight; y++) card[y * CardWidth + x] = chosen[y];
        }
    }

    /// <summary>The balls of one round in draw order: the draw, then every extra ball it may buy.</summary>
    public int[] DrawBalls(Random rng)
    {
        var all = new int[NumberMax - NumberMin + 1];
        for (int i = 0; i < all.Length; i++) all[i] = NumberMin + i;
        int count = Math.Min(all.Length, BallsPerDraw + MaxExtraBalls);
        PartialShuffle(rng, all, count);
        return all[..count];
    }

    /// <summary>
    /// What each card shows as its win after the given balls: prize x bet per card over the paytables it has won
    /// under the machine's condition. Only the first <paramref name="playingCards"/> cards play; the others win 0.
    /// </summary>
    /// <param name="numbers">All cards' numbers, card after card, each in cell order.</param>
    public long[] CardWins(ReadOnlySpan<int> numbers, int playingCards, ReadOnlySpan<int> balls, long betPerCard)
    {
        if (numbers.Length < Cards * CellCount)
            throw new ArgumentException($"{numbers.Length} numbers for {Cards} cards of {CellCount} cells", nameof(numbers));
        ArgumentOutOfRangeException.ThrowIfNegative(playingCards);
        var wins = new long[Cards];
        var card = new CardState(CardWidth, CardHeight);
        for (int k = 0; k < Math.Min(playingCards, Cards); k++)
        {
            card.SetNumbers(numbers.Slice(k * CellCount, CellCount));
            foreach (var ball in balls) card.MarkNumber(ball);
            card.Evaluate(Paytables, WinCondition);
            wins[k] = card.Win(betPerCard);
        }
        return wins;
    }

    public override string ToString() => $"machine {GameId} ({RuleSet})";

    private static void PartialShuffle(Random rng, Span<int> items, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int j = rng.Next(i, items.Length);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
