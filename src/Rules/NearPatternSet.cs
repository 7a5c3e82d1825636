using System.Collections;

namespace Trovala.Rules;

/// <summary>
/// A card's near patterns in buffers the card owns: one record per machine paytable, refilled after every ball.
/// Enumerated (and indexed) in the machine's list order, which the queries over all cards expect;
/// <see cref="HighestFirst"/> holds the same records in the reverse, highest-prize-first order a card keeps.
/// </summary>
public sealed class NearPatternSet : IReadOnlyList<NearPattern>
{
    private NearPattern[] m_ListOrder = [];
    private NearPattern[] m_HighestFirst = [];
    private readonly List<NearPattern> m_NotOverlapping = new();

    public int Count => m_ListOrder.Length;

    public NearPattern this[int index] => m_ListOrder[index];

    /// <summary>The records in list order (ascending prize).</summary>
    public NearPattern[] ListOrder => m_ListOrder;

    /// <summary>The records highest prize first, as a card shows them.</summary>
    public NearPattern[] HighestFirst => m_HighestFirst;

    /// <summary>The last result of <see cref="UpdateNotOverlapping"/>.</summary>
    public List<NearPattern> NotOverlapping => m_NotOverlapping;

    /// <summary>Recomputes every record for the card's marks; allocates only when the paytable count changes.</summary>
    public void Update(IReadOnlyList<Paytable> paytables, CardMarks marks)
    {
        int n = paytables.Count;
        if (m_ListOrder.Length != n)
        {
            m_ListOrder = new NearPattern[n];
            m_HighestFirst = new NearPattern[n];
            for (int i = 0; i < n; i++)
            {
                m_ListOrder[i] = new NearPattern(paytables[i]);
                m_HighestFirst[n - 1 - i] = m_ListOrder[i];
            }
        }
        for (int i = 0; i < n; i++) m_ListOrder[i].Update(paytables[i], marks);
    }

    /// <summary>Refills <see cref="NotOverlapping"/> from the current records.</summary>
    public List<NearPattern> UpdateNotOverlapping()
    {
        PaytableQueries.GetNearPatternsNotOverlapping(m_HighestFirst, m_NotOverlapping);
        return m_NotOverlapping;
    }

    /// <summary>Drops the records (a card with no paytables, or before its first ball).</summary>
    public void Clear()
    {
        m_ListOrder = [];
        m_HighestFirst = [];
        m_NotOverlapping.Clear();
    }

    public Enumerator GetEnumerator() => new(m_ListOrder);

    IEnumerator<NearPattern> IEnumerable<NearPattern>.GetEnumerator() => ((IEnumerable<NearPattern>)m_ListOrder).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_ListOrder.GetEnumerator();

    public struct Enumerator(NearPattern[] items)
    {
        private int m_Index = -1;

        public readonly NearPattern Current => items[m_Index];

        public bool MoveNext() => ++m_Index < items.Length;
    }
}
