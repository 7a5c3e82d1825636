namespace Trovala.Rules;

/// <summary>
/// The server's view of one round: the playing cards marked ball by ball with the same card rules the client
/// shows, the win so far, whether an extra ball is worth offering and what the next ball is expected to pay.
/// </summary>
public sealed class RoundScore
{
    private readonly MachineRules m_Rules;
    private readonly CardState[] m_Cards;
    private readonly CardState m_Scratch;
    private readonly HashSet<int> m_Drawn = [];
    private readonly List<int> m_Balls = [];
    private readonly long m_BetPerCard;
    private readonly IReadOnlyList<Paytable> m_Paytables;

    /// <param name="numbers">All cards' numbers, card after card; only the first <paramref name="playingCards"/> play.</param>
    /// <param name="paytables">The round's paytables, ascending by prize, when a family adds its own to the machine's (null: the machine's).</param>
    public RoundScore(MachineRules rules, ReadOnlySpan<int> numbers, int playingCards, long betPerCard, IReadOnlyList<Paytable>? paytables = null)
    {
        m_Paytables = paytables ?? rules.Paytables;
        if (numbers.Length < rules.Cards * rules.CellCount)
            throw new ArgumentException($"{numbers.Length} numbers for {rules.Cards} cards", nameof(numbers));
        ArgumentOutOfRangeException.ThrowIfNegative(betPerCard);
        m_Rules = rules;
        m_BetPerCard = betPerCard;
        m_Cards = new CardState[Math.Clamp(playingCards, 0, rules.Cards)];
        for (int k = 0; k < m_Cards.Length; k++)
        {
            m_Cards[k] = new CardState(rules.CardWidth, rules.CardHeight);
            m_Cards[k].SetNumbers(numbers.Slice(k * rules.CellCount, rules.CellCount));
        }
        m_Scratch = new CardState(rules.CardWidth, rules.CardHeight);
    }

    public IReadOnlyList<int> Balls => m_Balls;

    // The cards are evaluated once per question, not once per ball: a draw marks thirty balls before anyone asks.
    private bool m_Dirty;

    public void Mark(int ball)
    {
        m_Balls.Add(ball);
        m_Drawn.Add(ball);
        foreach (var card in m_Cards) card.MarkNumber(ball);
        m_Dirty = true;
    }

    private void Evaluate()
    {
        if (!m_Dirty) return;
        foreach (var card in m_Cards) card.Evaluate(m_Paytables, m_Rules.WinCondition);
        m_Dirty = false;
    }

    /// <summary>
    /// Marks a cell whatever its number (a family's bomb), by its position over all cards: card x cells per card +
    /// cell. A position off the playing cards marks nothing.
    /// </summary>
    public void MarkPosition(int position)
    {
        var per = m_Rules.CellCount;
        if (position < 0 || per <= 0 || position / per >= m_Cards.Length) return;
        m_Cards[position / per].Marks.Mark(position % per);
        m_Dirty = true;
    }

    public void MarkAll(ReadOnlySpan<int> balls)
    {
        foreach (var b in balls) Mark(b);
    }

    /// <summary>Prize x bet per card over every playing card's won paytables.</summary>
    public long Win
    {
        get
        {
            Evaluate();
            long sum = 0;
            foreach (var card in m_Cards) sum = checked(sum + card.Win(m_BetPerCard));
            return sum;
        }
    }

    /// <summary>The group names of the paytables won, one entry per card that shows it.</summary>
    public List<string> PatternsWon()
    {
        Evaluate();
        var names = new List<string>();
        foreach (var card in m_Cards)
            foreach (var p in card.Won) names.Add(p.m_PaytableGroupName);
        return names;
    }

    /// <summary>True while a playing card misses an extra-ball paytable by exactly one cell.</summary>
    public bool ExtraBallChance
    {
        get
        {
            Evaluate();
            foreach (var card in m_Cards)
                if (card.NearPatterns.ExtraBallNearCount > 0) return true;
            return false;
        }
    }

    /// <summary>
    /// What the next ball adds to the win on average over the numbers not yet drawn. Only a number that is the
    /// last cell of some paytable on a card can change that card's win, so only those are scored.
    /// </summary>
    public double ExpectedNextBallWin()
    {
        int undrawn = m_Rules.NumberMax - m_Rules.NumberMin + 1 - m_Drawn.Count;
        if (undrawn <= 0) return 0;
        Evaluate();
        var candidates = new HashSet<int>();
        foreach (var card in m_Cards)
            foreach (var near in card.NearPatterns.ListOrder)
                if (near.Distance == 1) candidates.Add(card.Numbers[near.indexes[0]]);
        double gain = 0;
        foreach (var number in candidates)
        {
            if (m_Drawn.Contains(number)) continue;
            foreach (var card in m_Cards)
            {
                if (card.GetCell(number) < 0) continue;
                m_Scratch.SetNumbers(card.Numbers);
                // The card's own marks: a cell a family marked without its number counts too.
                m_Scratch.Marks.SetCode(card.Marks.Text);
                m_Scratch.MarkNumber(number);
                m_Scratch.Evaluate(m_Paytables, m_Rules.WinCondition);
                gain += Math.Max(0, m_Scratch.Win(m_BetPerCard) - card.Win(m_BetPerCard));
            }
        }
        return gain / undrawn;
    }

    /// <summary>
    /// True when a playing card completes the paytable group <paramref name="pattern"/> with the first
    /// <paramref name="ballLimit"/> of <paramref name="balls"/> alone.
    /// </summary>
    public bool CompletesWithin(string pattern, ReadOnlySpan<int> balls, int ballLimit)
    {
        var first = balls[..Math.Min(ballLimit, balls.Length)];
        foreach (var card in m_Cards)
        {
            m_Scratch.SetNumbers(card.Numbers);
            foreach (var b in first) m_Scratch.MarkNumber(b);
            foreach (var p in m_Paytables)
                if (p.m_PaytableGroupName == pattern && p.Matches(m_Scratch.Marks)) return true;
        }
        return false;
    }
}
