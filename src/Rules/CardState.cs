namespace Trovala.Rules;

/// <summary>
/// The rules' view of one card: its numbers, its marks, its near patterns and the paytables it has won, all in
/// buffers it owns so that marking a ball and answering the queries allocates nothing once warm. The game-server
/// stand-in scores cards with it; a client card may hold one for its state.
/// </summary>
public sealed class CardState
{
    // Numbers below this find their cells through a table instead of a walk over the card.
    private const int LookupLimit = 1024;

    private readonly int[] m_Numbers;
    private readonly List<Paytable> m_Won = new();
    private ulong[] m_CellsOfNumber = [];

    // The set's update count and the condition the won paytables were last worked out for.
    private int m_EvaluatedStamp;
    private ePaytableWinConditions m_EvaluatedCondition;

    public CardState(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        m_Numbers = new int[width * height];
        Marks = new CardMarks(width * height);
    }

    public int Width { get; }
    public int Height { get; }
    public int CellCount => m_Numbers.Length;

    /// <summary>The numbers in cell order (cell = row x width + column).</summary>
    public ReadOnlySpan<int> Numbers => m_Numbers;

    public CardMarks Marks { get; }
    public NearPatternSet NearPatterns { get; } = new();

    /// <summary>The paytables won at the last <see cref="Evaluate"/>.</summary>
    public List<Paytable> Won => m_Won;

    /// <summary>Takes this card's numbers (at least one per cell; extra ones are ignored) and clears the marks.</summary>
    public void SetNumbers(ReadOnlySpan<int> numbers)
    {
        if (numbers.Length < m_Numbers.Length)
            throw new ArgumentException($"{numbers.Length} numbers for a card of {m_Numbers.Length} cells", nameof(numbers));
        foreach (var old in m_Numbers)
            if ((uint)old < (uint)m_CellsOfNumber.Length) m_CellsOfNumber[old] = 0;
        numbers[..m_Numbers.Length].CopyTo(m_Numbers);
        if (Marks.HasMask)
        {
            for (int i = 0; i < m_Numbers.Length; i++)
            {
                int n = m_Numbers[i];
                if ((uint)n >= LookupLimit) continue;
                if (n >= m_CellsOfNumber.Length) Array.Resize(ref m_CellsOfNumber, Math.Min(LookupLimit, Math.Max(n + 1, 2 * m_CellsOfNumber.Length)));
                m_CellsOfNumber[n] |= 1UL << i;
            }
        }
        Reset();
    }

    public int GetNumber(int x, int y) => m_Numbers[x + y * Width];

    /// <summary>The first cell showing the number, or -1.</summary>
    public int GetCell(int number) => Array.IndexOf(m_Numbers, number);

    /// <summary>Marks every cell that shows the number; returns how many there are.</summary>
    public int MarkNumber(int number)
    {
        if (Marks.HasMask && (uint)number < LookupLimit)
        {
            if ((uint)number >= (uint)m_CellsOfNumber.Length) return 0;
            var cells = m_CellsOfNumber[number];
            int count = 0;
            while (cells != 0)
            {
                Marks.Mark(System.Numerics.BitOperations.TrailingZeroCount(cells));
                cells &= cells - 1;
                count++;
            }
            return count;
        }
        int n = 0;
        for (int i = 0; i < m_Numbers.Length; i++)
        {
            if (m_Numbers[i] != number) continue;
            Marks.Mark(i);
            n++;
        }
        return n;
    }

    /// <summary>Recomputes the near patterns and the won paytables for the current marks.</summary>
    public void Evaluate(IReadOnlyList<Paytable> paytables, ePaytableWinConditions condition)
    {
        NearPatterns.Update(paytables, Marks);
        if (NearPatterns.Stamp == m_EvaluatedStamp && condition == m_EvaluatedCondition && m_EvaluatedStamp != 0) return;
        m_EvaluatedStamp = NearPatterns.Stamp;
        m_EvaluatedCondition = condition;
        if (condition == ePaytableWinConditions.BiggestPrizeWins)
        {
            // The update has already found the last completed paytable: the biggest win.
            m_Won.Clear();
            if (NearPatterns.LastCompleted is { } biggest) m_Won.Add(biggest);
        }
        else
        {
            PaytableQueries.getPayTables(paytables, condition, Marks, m_Won);
        }
    }

    /// <summary>Prize x bet over the won paytables.</summary>
    public long Win(long betPerCard) => PaytableQueries.CardWin(m_Won, betPerCard);

    /// <summary>Unmarks everything for a new round; the numbers stay.</summary>
    public void Reset()
    {
        Marks.Clear();
        m_Won.Clear();
    }
}
