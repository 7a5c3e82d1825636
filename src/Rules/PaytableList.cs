using System.Collections;

namespace Trovala.Rules;

/// <summary>
/// A fixed list of paytables, ascending by prize (equal prizes in the given order). Being unchangeable, it lets
/// the per-card buffers know with one comparison that they were built from it.
/// </summary>
public sealed class PaytableList : IReadOnlyList<Paytable>
{
    private readonly Paytable[] m_Items;

    public PaytableList(IEnumerable<Paytable> paytables)
    {
        m_Items = paytables.OrderBy(p => p.prize).ToArray();
    }

    public int Count => m_Items.Length;

    public Paytable this[int index] => m_Items[index];

    public ReadOnlySpan<Paytable> AsSpan() => m_Items;

    public IEnumerator<Paytable> GetEnumerator() => ((IEnumerable<Paytable>)m_Items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_Items.GetEnumerator();
}
