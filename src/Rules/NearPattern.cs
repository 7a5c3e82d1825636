using System.Numerics;

namespace Trovala.Rules;

/// <summary>
/// A paytable with the cells one card still misses for it, ascending. The number of missing cells is the
/// pattern's distance from the card: 0 completed, 1 a near pattern.
/// </summary>
/// <remarks>
/// A record of a <see cref="NearPatternSet"/> reads its distance from the set and writes its cell list out only
/// when the list is read after a ball: the per-ball queries look at distances and at the cells of the near wins
/// alone.
/// </remarks>
public sealed class NearPattern
{
    private readonly List<int> m_Indexes;
    private NearPatternSet? m_Set;
    private int m_Slot;
    private int m_WrittenStamp = -1;

    public Paytable paytable;

    public NearPattern(Paytable paytable, List<int> indexes)
    {
        this.paytable = paytable;
        m_Indexes = indexes;
    }

    public NearPattern(Paytable paytable) : this(paytable, new List<int>(paytable.CellCount)) { }

    internal NearPattern(Paytable paytable, NearPatternSet set, int slot) : this(paytable)
    {
        m_Set = set;
        m_Slot = slot;
    }

    /// <summary>The missing cells, ascending.</summary>
    public List<int> indexes
    {
        get
        {
            var set = m_Set;
            if (set is not null && m_WrittenStamp != set.Stamp && set.IsMaskSlot(m_Slot))
            {
                WriteOut(set.MissingAt(m_Slot));
                m_WrittenStamp = set.Stamp;
            }
            return m_Indexes;
        }
    }

    /// <summary>How many cells are missing, without writing the list out.</summary>
    public int Distance => m_Set is { } set ? set.DistanceAt(m_Slot) : m_Indexes.Count;

    /// <summary>Refills this record from the card's marks. A record of a <see cref="NearPatternSet"/> is the set's to refill.</summary>
    public void Update(Paytable paytable, CardMarks marks)
    {
        if (m_Set is not null) throw new InvalidOperationException("this near pattern belongs to a card's set, which refills it");
        this.paytable = paytable;
        if (marks.HasMask && paytable.TryMask(marks.CellCount, out var mask)) WriteOut(mask & ~marks.Mask);
        else paytable.getFillIndexes(marks.Text, m_Indexes);
    }

    /// <summary>The set filled the list itself (a paytable on the text path).</summary>
    internal void FillFromText(ReadOnlySpan<char> markCode)
    {
        paytable.getFillIndexes(markCode, m_Indexes);
    }

    internal List<int> RawIndexes => m_Indexes;

    internal int Slot => m_Slot;

    public override string ToString() => $"{paytable} missing {Distance}";

    private void WriteOut(ulong missing)
    {
        m_Indexes.Clear();
        while (missing != 0)
        {
            m_Indexes.Add(BitOperations.TrailingZeroCount(missing));
            missing &= missing - 1;
        }
    }
}
