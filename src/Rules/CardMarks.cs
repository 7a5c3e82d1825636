using System.Numerics;

namespace Trovala.Rules;

/// <summary>
/// A card's marks, kept twice in step: as a mask (bit i = cell i, cards up to 64 cells) for the fast path and as
/// the mark code ("1" marked, "0" not, cell 0 first) in a buffer the card owns, for the text path. Marking
/// allocates nothing.
/// </summary>
public sealed class CardMarks
{
    private readonly char[] m_Text;
    private ulong m_Mask;

    public CardMarks(int cellCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cellCount);
        m_Text = new char[cellCount];
        Array.Fill(m_Text, '0');
    }

    public int CellCount => m_Text.Length;

    /// <summary>True when the card is small enough for the mask.</summary>
    public bool HasMask => m_Text.Length <= Paytable.MaxMaskCells;

    /// <summary>Bit i set when cell i is marked (only the first 64 cells).</summary>
    public ulong Mask => m_Mask;

    /// <summary>The mark code in the card's own buffer; valid until the next change.</summary>
    public ReadOnlySpan<char> Text => m_Text;

    /// <summary>The numeric code of the marks: bit i = cell i, the first 32 cells.</summary>
    public int NumCode => unchecked((int)(uint)m_Mask);

    public int MarkedCount => HasMask ? BitOperations.PopCount(m_Mask) : m_Text.AsSpan().Count('1');

    public bool IsMarked(int cell) => m_Text[cell] == '1';

    public void Mark(int cell) => Set(cell, true);

    public void Unmark(int cell) => Set(cell, false);

    /// <summary>Moves on with every change of the marks, so a holder of results knows when they still hold.</summary>
    public int Version { get; private set; }

    public void Set(int cell, bool marked)
    {
        var ch = marked ? '1' : '0';
        if (m_Text[cell] == ch) return;
        unchecked { Version++; }
        m_Text[cell] = ch;
        if (cell < 64)
        {
            if (marked) m_Mask |= 1UL << cell;
            else m_Mask &= ~(1UL << cell);
        }
    }

    public void Clear()
    {
        Array.Fill(m_Text, '0');
        m_Mask = 0;
        unchecked { Version++; }
    }

    /// <summary>Takes the marks of a mark code; characters other than "1" are unmarked cells.</summary>
    public void SetCode(ReadOnlySpan<char> markCode)
    {
        if (markCode.Length != m_Text.Length)
            throw new ArgumentException($"a mark code of {markCode.Length} cells for a card of {m_Text.Length}", nameof(markCode));
        for (int i = 0; i < m_Text.Length; i++) Set(i, markCode[i] == '1');
    }

    /// <summary>Takes the marks of a mask (bit i = cell i).</summary>
    public void SetMask(ulong mask)
    {
        for (int i = 0; i < m_Text.Length; i++) Set(i, i < 64 && (mask >> i & 1) != 0);
    }

    /// <summary>The mark code as a new text.</summary>
    public override string ToString() => new(m_Text);
}
