using System.Numerics;

namespace Trovala.Rules;

/// <summary>
/// A paytable with the cells one card still misses for it, ascending. The number of missing cells is the
/// pattern's distance from the card: 0 completed, 1 a near pattern.
/// </summary>
/// <remarks>
/// Filled from the mask path, the cell list is written out only when it is first read: the per-ball queries
/// look at most distances and the cells of the near-complete patterns alone.
/// </remarks>
public sealed class NearPattern
{
    private readonly List<int> m_Indexes;
    private ulong m_PendingMissing;
    private bool m_Pending;

    public Paytable paytable;

    public NearPattern(Paytable paytable, List<int> indexes)
    {
        this.paytable = paytable;
        m_Indexes = indexes;
    }

    public NearPattern(Paytable paytable) : this(paytable, new List<int>(paytable.CellCount)) { }

    /// <summary>The missing cells, ascending.</summary>
    public List<int> indexes
    {
        get
        {
            if (m_Pending) WriteOut();
            return m_Indexes;
        }
    }

    /// <summary>How many cells are missing, without writing the list out.</summary>
    public int Distance => m_Pending ? BitOperations.PopCount(m_PendingMissing) : m_Indexes.Count;

    /// <summary>Refills this record from the card's marks, reusing its list.</summary>
    public void Update(Paytable paytable, CardMarks marks)
    {
        this.paytable = paytable;
        if (paytable.TryGetMissingMask(marks, out var missing))
        {
            m_PendingMissing = missing;
            m_Pending = true;
        }
        else
        {
            m_Pending = false;
            paytable.getFillIndexes(marks.Text, m_Indexes);
        }
    }

    public override string ToString() => $"{paytable} missing {Distance}";

    private void WriteOut()
    {
        m_Indexes.Clear();
        var bits = m_PendingMissing;
        while (bits != 0)
        {
            m_Indexes.Add(BitOperations.TrailingZeroCount(bits));
            bits &= bits - 1;
        }
        m_Pending = false;
    }
}
