using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Trovala.Rules;

/// <summary>
/// A winning pattern of marked cells with its prize multiplier and flags. Cell i is character i of the text
/// code ("1" = needed), bit i of the numeric code, and bit (length - 1 - i) of the binary code.
/// </summary>
/// <remarks>
/// Besides the three codes the paytable keeps a cell mask (bit i = cell i, up to 64 cells) for the fast path of
/// the queries. Only a paytable whose pattern operations are the ones defined here takes that path; a derived
/// paytable that overrides any of them is always asked through its text operations.
/// </remarks>
public class Paytable
{
    /// <summary>Cards with more cells than this have no mask; their paytables take the text path.</summary>
    public const int MaxMaskCells = 64;

    private static long s_Epoch;
    private int m_Prize;
    private string m_Code = "";
    private bool m_EBPattern;

    public string m_PaytableGroupName = "";

    /// <summary>Prize multiplier: a card that completes the pattern wins prize x the bet per card.</summary>
    public int prize
    {
        get => m_Prize;
        set
        {
            m_Prize = value;
            Changed();
        }
    }

    /// <summary>The text code: character i is cell i, "1" when the pattern needs it.</summary>
    public string code
    {
        get => m_Code;
        set
        {
            m_Code = value ?? "";
            Changed();
        }
    }

    public float interuptDuration;

    /// <summary>Counts for the extra-ball search.</summary>
    public bool EBPattern
    {
        get => m_EBPattern;
        set
        {
            m_EBPattern = value;
            Changed();
        }
    }

    public bool m_IsAnticipation;
    public bool m_PEEKPattern;
    public bool m_PEEKOnLastBallPattern;
    public bool m_ShowMissingArrows = true;
    public string m_AlmostSoundKey = "";

    /// <summary>Asset name of the screen-wide win effect; empty for none.</summary>
    public string? effectScreen;

    public NumberEffect? effect;
    public NumberEffect? effectToReplace;
    public NumberEffect? extraEffectOnCard;
    public NumberEffect? oneMissingEffect;
    public float volatile_per_from;
    public float volatile_per_to;
    public float help_amount;
    public Paytable? paytable;

    /// <summary>Bit i = cell i; rebuilt by <see cref="OnActivated"/>.</summary>
    public int m_NumCode;

    /// <summary>Cache of <see cref="BinaryCode"/>; 0 = not computed yet.</summary>
    public uint m_BinaryCode;

    private static readonly ConcurrentDictionary<Type, bool> s_KeepsBaseOperations = new();

    // The mask is derived from the code it was built from; a new code (through either property)
    // rebuilds it on the next use, so the fast path can never disagree with the text path.
    private string? m_MaskSource;
    private ulong m_CellMask;
    private bool m_MaskUsable;

    public virtual string Code
    {
        get => code;
        set => code = value;
    }

    /// <summary>True for a paytable whose pattern depends on the marks (line paytables); false here.</summary>
    public virtual bool IsDynamic => false;

    public uint BinaryCode
    {
        get
        {
            if (m_BinaryCode == 0) m_BinaryCode = ParseBinary(Code);
            return m_BinaryCode;
        }
    }

    /// <summary>Cells the pattern needs, bit i = cell i. Meaningful only when <see cref="HasCellMask"/>.</summary>
    public ulong CellMask
    {
        get
        {
            EnsureMask();
            return m_CellMask;
        }
    }

    /// <summary>
    /// True when the queries may answer for this paytable from <see cref="CellMask"/>: its code is at most
    /// <see cref="MaxMaskCells"/> characters of "0" and "1" and its type keeps the base pattern operations.
    /// </summary>
    public bool HasCellMask
    {
        get
        {
            EnsureMask();
            return m_MaskUsable;
        }
    }

    /// <summary>Length of the text code: the card size the pattern is written for.</summary>
    public int CellCount => code.Length;

    /// <summary>Runs when the paytable is loaded and enabled: rebuilds the numeric code.</summary>
    public virtual void OnActivated()
    {
        int num = 0;
        var c = code;
        for (int i = c.Length - 1; i >= 0; i--)
        {
            num <<= 1;
            if (c[i] == '1') num |= 1;
        }
        m_NumCode = num;
        EnsureMask();
    }

    public override string ToString() => m_PaytableGroupName;

    /// <summary>Cell-wise AND with <paramref name="matchingCode"/>, as long as the code.</summary>
    public virtual string CombineResult(ReadOnlySpan<char> matchingCode)
    {
        var c = Code;
        var result = new char[c.Length];
        for (int i = 0; i < c.Length; i++)
        {
            if (i >= matchingCode.Length)
            {
                // The rest stays as zero characters: the result equals no code, so nothing counts as nested.
                RulesLog.WriteError($"matchingCode={matchingCode.ToString()},code's length={c.Length}");
                break;
            }
            result[i] = c[i] == '1' && matchingCode[i] == '1' ? '1' : '0';
        }
        return new string(result);
    }

    /// <summary>True when every cell the pattern needs is "1" in <paramref name="matchingCode"/>.</summary>
    public virtual bool match(ReadOnlySpan<char> matchingCode)
    {
        var c = Code;
        for (int i = 0; i < c.Length; i++)
            if (c[i] == '1' && matchingCode[i] != '1') return false;
        return true;
    }

    /// <summary>True when every needed bit of the numeric code is set in <paramref name="dst"/>.</summary>
    public bool match(int dst) => (m_NumCode & ~dst) == 0;

    /// <summary>The cells the pattern needs that are not "1" in <paramref name="matchingCode"/>, ascending.</summary>
    public List<int> getFillIndexes(ReadOnlySpan<char> matchingCode)
    {
        var result = new List<int>(Code.Length);
        getFillIndexes(matchingCode, result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) with the cells still needed, ascending.</summary>
    public virtual void getFillIndexes(ReadOnlySpan<char> matchingCode, List<int> result)
    {
        result.Clear();
        var c = Code;
        for (int i = 0; i < c.Length; i++)
            if (c[i] == '1' && matchingCode[i] != '1') result.Add(i);
    }

    /// <summary>How many needed cells are "0" in <paramref name="matchingCode"/>.</summary>
    public int distance(ReadOnlySpan<char> matchingCode)
    {
        var c = Code;
        int n = 0;
        for (int i = 0; i < c.Length; i++)
            if (c[i] == '1' && matchingCode[i] == '0') n++;
        return n;
    }

    /// <summary>
    /// Per card, the distance of the pattern from the marks given as indexes into all cards' cells
    /// (card k owns cells k x cardSize to (k + 1) x cardSize - 1).
    /// </summary>
    public int[] distancesByIndexes(int cardSize, int maxCardAmount, List<int> indexes)
    {
        var all = new char[cardSize * maxCardAmount];
        Array.Fill(all, '0');
        foreach (var index in indexes) all[index] = '1';
        var result = new int[maxCardAmount];
        for (int k = 0; k < maxCardAmount; k++)
            result[k] = distance(all.AsSpan(k * cardSize, cardSize));
        return result;
    }

    /// <summary>True when the card's marks complete the pattern.</summary>
    public bool Matches(CardMarks marks) =>
        UsesMaskWith(marks) ? (m_CellMask & ~marks.Mask) == 0 : match(marks.Text);

    /// <summary>The cells still needed on the card as a mask (bit i = cell i); only when the mask path applies.</summary>
    public bool TryGetMissingMask(CardMarks marks, out ulong missing)
    {
        if (UsesMaskWith(marks))
        {
            missing = m_CellMask & ~marks.Mask;
            return true;
        }
        missing = 0;
        return false;
    }

    /// <summary>
    /// Moves on whenever any paytable's code, prize or extra-ball flag changes, so that buffers built from
    /// paytables know with one comparison that they still hold.
    /// </summary>
    internal static long Epoch => Volatile.Read(ref s_Epoch);

    private static void Changed() => Interlocked.Increment(ref s_Epoch);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool UsesMaskWith(CardMarks marks)
    {
        EnsureMask();
        return m_MaskUsable && marks.HasMask && code.Length <= marks.CellCount;
    }

    /// <summary>The mask when this paytable answers from it for the marks (the caller has checked the marks have one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryMask(int markCells, out ulong mask)
    {
        EnsureMask();
        mask = m_CellMask;
        return m_MaskUsable && code.Length <= markCells;
    }

    /// <summary><see cref="IsDynamic"/> without the call for a paytable known to keep the base operations.</summary>
    internal bool IsDynamicFast
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            EnsureMask();
            return !m_MaskUsable && IsDynamic;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureMask()
    {
        if (!ReferenceEquals(m_Code, m_MaskSource)) RefreshMask();
    }

    private void RefreshMask()
    {
        var c = m_Code;
        ulong mask = 0;
        bool usable = c.Length <= MaxMaskCells && KeepsBaseOperations(GetType());
        for (int i = 0; i < c.Length && usable; i++)
        {
            if (c[i] == '1') mask |= 1UL << i;
            else if (c[i] != '0') usable = false;
        }
        m_CellMask = usable ? mask : 0;
        m_MaskUsable = usable;
        // Published last, so a reader that sees the code as current also sees its mask.
        Volatile.Write(ref m_MaskSource, c);
    }

    private static bool KeepsBaseOperations(Type type) =>
        type == typeof(Paytable) || s_KeepsBaseOperations.GetOrAdd(type, static t =>
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            var overridden = t.GetMethods(flags).Where(m => m.IsVirtual && m.DeclaringType != typeof(Paytable)
                && m.GetBaseDefinition().DeclaringType == typeof(Paytable)
                && m.Name is "get_Code" or "set_Code" or nameof(CombineResult) or nameof(match)
                    or nameof(getFillIndexes) or "get_IsDynamic");
            return !overridden.Any();
        });

    private static uint ParseBinary(string text)
    {
        if (text.Length > 32) throw new FormatException($"a binary code holds at most 32 cells, not {text.Length}");
        uint value = 0;
        foreach (var ch in text)
        {
            if (ch != '0' && ch != '1') throw new FormatException($"a binary code holds only 0 and 1, not '{ch}'");
            value = (value << 1) | (uint)(ch - '0');
        }
        return value;
    }
}
