using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Trovala.Rules;

/// <summary>
/// A card's near patterns in buffers the card owns: one record per machine paytable, refilled after every ball.
/// Enumerated (and indexed) in the machine's list order, which the queries over all cards expect;
/// <see cref="HighestFirst"/> holds the same records in the reverse, highest-prize-first order a card keeps.
/// </summary>
/// <remarks>
/// The records belong to the set and are read-only for everyone else. While it refills them the set also notes
/// what the queries over all cards ask of a card (its best one-missing extra-ball patterns, its best one-missing
/// prize, its last completed paytable), so those queries cost a few steps per card instead of a walk.
/// </remarks>
public sealed class NearPatternSet : IReadOnlyList<NearPattern>
{
    private NearPattern[] m_ListOrder = [];
    private NearPattern[] m_HighestFirst = [];
    private readonly List<NearPattern> m_NotOverlapping = new();
    private readonly List<NearPattern> m_NearWins = new();

    // What the records were built from, checked at every update, and the per-slot values of the last one.
    private Paytable[] m_Paytables = [];
    private IReadOnlyList<Paytable>? m_Source;
    private long m_Epoch = -1;
    private int m_Cells = -1;
    private ulong[] m_Masks = [];
    private int[] m_Prizes = [];
    private bool[] m_Eb = [];
    private bool[] m_MaskSlot = [];
    private bool m_AllMask;
    private int[] m_Distances = [];
    private int[] m_CodeLengths = [];
    private ulong m_MarkedAtUpdate;
    private int m_LastCompleted = -1, m_FirstEb = -1, m_LastEb = -1;
    private CardMarks? m_LastMarks;
    private int m_LastMarksVersion;
    private int m_NotOverlappingVersion = -1;
    private ulong m_NearSlots;
    private bool m_NearSlotsValid;
    private int m_NearVersion;

    public int Count => m_ListOrder.Length;

    public NearPattern this[int index] => m_ListOrder[index];

    /// <summary>The records in list order (ascending prize).</summary>
    public NearPattern[] ListOrder => m_ListOrder;

    /// <summary>The records highest prize first, as a card shows them.</summary>
    public NearPattern[] HighestFirst => m_HighestFirst;

    /// <summary>The last result of <see cref="UpdateNotOverlapping"/>.</summary>
    public List<NearPattern> NotOverlapping => m_NotOverlapping;

    /// <summary>
    /// The records that count as near wins (one cell missing, or any for a dynamic paytable), highest prize
    /// first: the ones a card shows potential wins, effects and arrows for.
    /// </summary>
    public List<NearPattern> NearWins => m_NearWins;

    /// <summary>The last paytable in list order that the marks complete at the last update (the biggest win).</summary>
    public Paytable? LastCompleted => m_LastCompleted < 0 ? null : m_Paytables[m_LastCompleted];

    /// <summary>Of the one-missing extra-ball records, the first of the highest prize; none when there is none.</summary>
    public NearPattern? FirstBestExtraBall => m_FirstEb < 0 ? null : m_ListOrder[m_FirstEb];

    /// <summary>Of the one-missing extra-ball records, the last of the highest prize.</summary>
    public NearPattern? LastBestExtraBall => m_LastEb < 0 ? null : m_ListOrder[m_LastEb];

    /// <summary>How many records miss one cell and carry the extra-ball flag.</summary>
    public int ExtraBallNearCount { get; private set; }

    /// <summary>The highest prize of a record missing exactly one cell; <see cref="int.MinValue"/> when none does.</summary>
    public int BestOneMissingPrize { get; private set; } = int.MinValue;

    /// <summary>Recomputes every record for the card's marks; allocates only when the paytable count changes.</summary>
    public void Update(IReadOnlyList<Paytable> paytables, CardMarks marks)
    {
        // The common case first: a fixed list and marks that did not move since the last update.
        if (m_AllMask && ReferenceEquals(paytables, m_Source) && ReferenceEquals(marks, m_LastMarks)
            && marks.Version == m_LastMarksVersion && m_Epoch == Paytable.Epoch) return;
        var list = ListAccess.Span(paytables);
        if (!StillHolds(paytables, list, marks)) Rebuild(paytables, list, marks);
        // Most balls are on no cell of a card: with the same marks and the same mask-only paytables the records
        // already hold what a refill would write.
        else if (m_AllMask && ReferenceEquals(marks, m_LastMarks) && marks.Version == m_LastMarksVersion) return;
        if (!ReferenceEquals(m_LastMarks, marks)) m_LastMarks = marks;
        m_LastMarksVersion = marks.Version;
        unchecked { Stamp++; }

        int n = list.Length;
        var records = m_ListOrder;
        var nearWins = m_NearWins;
        var masks = m_Masks;
        var prizes = m_Prizes;
        var eb = m_Eb;
        bool allMask = m_AllMask;
        ulong marked = marks.Mask;
        m_MarkedAtUpdate = marked;
        int lastCompleted = -1, firstEb = -1, lastEb = -1, ebCount = 0, bestOne = int.MinValue, firstEbPrize = 0, lastEbPrize = 0;

        // Highest prize first: walking the list backwards, the near wins come out in the order a card keeps.
        if (allMask && n <= 64)
        {
            var near = ScanMasks(masks.AsSpan(0, n), marked, out m_LastCompleted);
            // The same slots one cell short miss the same cells as before: the near wins and what is known
            // of them still hold.
            if (near == m_NearSlots && m_NearSlotsValid) return;
            m_NearSlots = near;
            m_NearSlotsValid = true;
            unchecked { m_NearVersion++; }
            lastCompleted = m_LastCompleted;
            nearWins.Clear();
            // The near wins are few: only their slots are visited, highest first.
            while (near != 0)
            {
                int i = 63 - BitOperations.LeadingZeroCount(near);
                near &= ~(1UL << i);
                nearWins.Add(records[i]);
                NoteOneMissing(i, prizes[i], eb[i], ref bestOne, ref ebCount, ref firstEb, ref firstEbPrize, ref lastEb, ref lastEbPrize);
            }
            n = 0; // the walk below is for longer lists and for paytables with operations of their own
        }
        else
        {
            m_NearSlotsValid = false;
            unchecked { m_NearVersion++; }
            nearWins.Clear();
        }
        if (n > 0) WalkMixed(list, marks, n, ref lastCompleted, ref firstEb, ref lastEb, ref ebCount, ref bestOne, ref firstEbPrize, ref lastEbPrize);
        m_LastCompleted = lastCompleted;
        m_FirstEb = firstEb;
        m_LastEb = lastEb;
        ExtraBallNearCount = ebCount;
        BestOneMissingPrize = bestOne;
    }

    /// <summary>The slow walk: lists longer than a mask of slots, or with paytables that answer through their own operations.</summary>
    private void WalkMixed(ReadOnlySpan<Paytable> list, CardMarks marks, int n, ref int lastCompleted, ref int firstEb, ref int lastEb,
        ref int ebCount, ref int bestOne, ref int firstEbPrize, ref int lastEbPrize)
    {
        var records = m_ListOrder;
        var nearWins = m_NearWins;
        var masks = m_Masks;
        var distances = m_Distances;
        var prizes = m_Prizes;
        var eb = m_Eb;
        var maskSlot = m_MaskSlot;
        ulong marked = m_MarkedAtUpdate;
        for (int i = n - 1; i >= 0; i--)
        {
            int distance, prize;
            bool isEb;
            if (maskSlot[i])
            {
                // Nothing is stored per slot: a record works its distance and cells out from the mask and marks.
                distance = BitOperations.PopCount(masks[i] & ~marked);
                if (distance == 0)
                {
                    if (lastCompleted < 0) lastCompleted = i;
                    continue;
                }
                if (distance != 1) continue;
                prize = prizes[i];
                isEb = eb[i];
            }
            else
            {
                // A paytable with operations of its own answers through them, and its values are read afresh.
                var p = list[i];
                var record = records[i];
                record.FillFromText(marks.Text);
                distance = record.RawIndexes.Count;
                distances[i] = distance;
                if (lastCompleted < 0 && p.match(marks.Text)) lastCompleted = i;
                if (distance > 1 && p.IsDynamic) nearWins.Add(record);
                if (distance != 1) continue;
                prize = p.prize;
                isEb = p.EBPattern;
            }
            nearWins.Add(records[i]);
            NoteOneMissing(i, prize, isEb, ref bestOne, ref ebCount, ref firstEb, ref firstEbPrize, ref lastEb, ref lastEbPrize);
        }
    }

    /// <summary>Counts slot <paramref name="i"/>, one cell short, into the card's best such prize and its extra-ball answers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void NoteOneMissing(int i, int prize, bool isEb, ref int bestOne, ref int ebCount, ref int firstEb, ref int firstEbPrize,
        ref int lastEb, ref int lastEbPrize)
    {
        if (prize > bestOne) bestOne = prize;
        if (!isEb) return;
        ebCount++;
        // Slots are met highest first: the first of the highest prize in list order is the last one met.
        if (firstEb < 0 || prize >= firstEbPrize)
        {
            firstEb = i;
            firstEbPrize = prize;
        }
        if (lastEb < 0 || prize > lastEbPrize)
        {
            lastEb = i;
            lastEbPrize = prize;
        }
    }

    /// <summary>Bit i set for slot i missing exactly one cell; the last slot missing none comes out too.</summary>
    private static ulong ScanMasks(ReadOnlySpan<ulong> masks, ulong marked, out int lastCompleted)
    {
        ulong near = 0, done = 0;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // Four slots at a time: what is missing, none of it, or exactly one cell (x & (x - 1) clears the lowest).
            var marks = Vector256.Create(marked);
            ref var first = ref MemoryMarshal.GetReference(masks);
            for (; i + 4 <= masks.Length; i += 4)
            {
                var missing = Vector256.AndNot(Vector256.LoadUnsafe(ref first, (nuint)i), marks);
                var none = Vector256.Equals(missing, Vector256<ulong>.Zero);
                var single = Vector256.AndNot(Vector256.Equals(missing & (missing - Vector256<ulong>.One), Vector256<ulong>.Zero), none);
                done |= (ulong)none.ExtractMostSignificantBits() << i;
                near |= (ulong)single.ExtractMostSignificantBits() << i;
            }
        }
        for (; i < masks.Length; i++)
        {
            int distance = BitOperations.PopCount(masks[i] & ~marked);
            done |= (ulong)(distance == 0 ? 1 : 0) << i;
            near |= (ulong)(distance == 1 ? 1 : 0) << i;
        }
        lastCompleted = done == 0 ? -1 : 63 - BitOperations.LeadingZeroCount(done);
        return near;
    }

    internal int Stamp;

    internal bool IsMaskSlot(int slot) => m_AllMask || m_MaskSlot[slot];

    internal ulong MissingAt(int slot) => m_Masks[slot] & ~m_MarkedAtUpdate;

    internal int DistanceAt(int slot) =>
        m_AllMask || m_MaskSlot[slot] ? BitOperations.PopCount(m_Masks[slot] & ~m_MarkedAtUpdate) : m_Distances[slot];

    /// <summary>True when the records were built from these very paytables, unchanged since, for marks of this size.</summary>
    private bool StillHolds(IReadOnlyList<Paytable> source, ReadOnlySpan<Paytable> list, CardMarks marks)
    {
        if (m_Epoch != Paytable.Epoch || m_Cells != marks.CellCount || list.Length != m_Paytables.Length) return false;
        if (source is PaytableList && ReferenceEquals(source, m_Source)) return true;
        var built = m_Paytables;
        for (int i = 0; i < list.Length; i++)
            if (!ReferenceEquals(list[i], built[i])) return false;
        return true;
    }

    private void Rebuild(IReadOnlyList<Paytable> source, ReadOnlySpan<Paytable> list, CardMarks marks)
    {
        m_Source = source is PaytableList ? source : null;
        m_NearSlotsValid = false;
        // Read the epoch first: a change while the values are copied makes the next update rebuild again.
        m_Epoch = Paytable.Epoch;
        int n = list.Length;
        if (m_ListOrder.Length != n)
        {
            m_ListOrder = new NearPattern[n];
            m_HighestFirst = new NearPattern[n];
            for (int i = 0; i < n; i++)
            {
                m_ListOrder[i] = new NearPattern(list[i], this, i);
                m_HighestFirst[n - 1 - i] = m_ListOrder[i];
            }
            m_Paytables = new Paytable[n];
            m_Masks = new ulong[n];
            m_Prizes = new int[n];
            m_Eb = new bool[n];
            m_MaskSlot = new bool[n];
            m_Distances = new int[n];
            m_CodeLengths = new int[n];
        }
        m_Cells = marks.CellCount;
        bool allMask = true;
        for (int i = 0; i < n; i++)
        {
            var p = list[i];
            m_Paytables[i] = p;
            m_ListOrder[i].paytable = p;
            m_MaskSlot[i] = marks.HasMask && p.TryMask(marks.CellCount, out m_Masks[i]);
            m_Prizes[i] = p.prize;
            m_Eb[i] = p.EBPattern;
            m_CodeLengths[i] = p.CellCount;
            allMask &= m_MaskSlot[i];
        }
        m_AllMask = allMask;
    }

    /// <summary>Refills <see cref="NotOverlapping"/> from the current records.</summary>
    public List<NearPattern> UpdateNotOverlapping()
    {
        if (m_AllMask && m_NotOverlappingVersion == m_NearVersion && m_Epoch == Paytable.Epoch) return m_NotOverlapping;
        m_NotOverlappingVersion = m_NearVersion;
        if (m_AllMask) KeepNotOverlapping();
        else PaytableQueries.GetNearPatternsNotOverlapping(m_NearWins, m_NotOverlapping);
        return m_NotOverlapping;
    }

    // The near wins are already in the order a card keeps; this is the general query's stable sort and
    // containment walk over the slots' masks, which answer exactly as the codes do for these paytables.
    private void KeepNotOverlapping()
    {
        var result = m_NotOverlapping;
        result.Clear();
        var prizes = m_Prizes;
        foreach (var n in m_NearWins)
        {
            int at = result.Count;
            int prize = prizes[n.Slot];
            while (at > 0 && prizes[result[at - 1].Slot] < prize) at--;
            result.Insert(at, n);
        }
        var masks = m_Masks;
        var lengths = m_CodeLengths;
        int kept = 0;
        for (int i = 0; i < result.Count; i++)
        {
            var n = result[i];
            ulong a = masks[n.Slot];
            bool nested = false;
            for (int j = 0; j < kept && !nested; j++)
            {
                int other = result[j].Slot;
                if (lengths[other] != lengths[n.Slot])
                {
                    nested = PaytableQueries.Overlaps(n.paytable, result[j].paytable);
                    continue;
                }
                ulong b = masks[other], both = a & b;
                nested = both == a || both == b;
            }
            if (!nested) result[kept++] = n;
        }
        result.RemoveRange(kept, result.Count - kept);
    }

    /// <summary>Drops the records (a card with no paytables, or before its first ball).</summary>
    public void Clear()
    {
        m_ListOrder = [];
        m_HighestFirst = [];
        m_Paytables = [];
        m_Source = null;
        m_Epoch = -1;
        m_LastMarks = null;
        m_NearSlotsValid = false;
        unchecked { m_NearVersion++; }
        m_NotOverlapping.Clear();
        m_NearWins.Clear();
        m_LastCompleted = m_FirstEb = m_LastEb = -1;
        ExtraBallNearCount = 0;
        BestOneMissingPrize = int.MinValue;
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
