namespace Trovala.Rules;

/// <summary>
/// The questions a machine asks of its paytables after every ball: which paytables a card has won, which it
/// misses by one cell, which of those to show without repeats, and the best extra-ball pattern still open.
/// Every paytable list is the machine's, ascending by prize (<see cref="SortByPrize"/>); "earlier" and "later"
/// mean positions in it. Each card's near patterns are given in that same list order.
/// </summary>
/// <remarks>
/// The forms taking a text or an int answer as a machine built on mark codes does and allocate their results;
/// the forms taking <see cref="CardMarks"/> and a result buffer answer the same, in the same order, from the
/// masks where a paytable allows it, and allocate nothing once the buffers have grown.
/// </remarks>
public static class PaytableQueries
{
    /// <summary>Ascending by prize; paytables of equal prize keep their order.</summary>
    public static void SortByPrize(List<Paytable> paytables)
    {
        var sorted = paytables.OrderBy(p => p.prize).ToList();
        paytables.Clear();
        paytables.AddRange(sorted);
    }

    // ---- won paytables ----

    /// <summary>The paytables a card with this mark code wins under the condition.</summary>
    public static Paytable[] getPayTables(IReadOnlyList<Paytable> paytables, ePaytableWinConditions condition, ReadOnlySpan<char> code)
    {
        switch (condition)
        {
            case ePaytableWinConditions.AllThatAreNotOverlapping:
                return getAllPaytables(paytables, code).ToArray();
            case ePaytableWinConditions.BiggestPrizeWins:
                var biggest = getBiggestPayTable(paytables, code);
                return biggest is null ? [] : [biggest];
            default:
                return [];
        }
    }

    /// <summary>The same for a numeric code (bit i = cell i); its biggest is the first, lowest-prize match.</summary>
    public static Paytable[] getPayTables(IReadOnlyList<Paytable> paytables, ePaytableWinConditions condition, int code)
    {
        switch (condition)
        {
            case ePaytableWinConditions.AllThatAreNotOverlapping:
                return getAllPaytables(paytables, code).ToArray();
            case ePaytableWinConditions.BiggestPrizeWins:
                var biggest = getBiggestPayTable(paytables, code);
                return biggest is null ? [] : [biggest];
            default:
                return [];
        }
    }

    /// <summary>The text-code answer for the card's marks, written into <paramref name="result"/> (cleared first).</summary>
    public static void getPayTables(IReadOnlyList<Paytable> paytables, ePaytableWinConditions condition, CardMarks marks, List<Paytable> result)
    {
        result.Clear();
        switch (condition)
        {
            case ePaytableWinConditions.AllThatAreNotOverlapping:
                getAllPaytables(paytables, marks, result);
                break;
            case ePaytableWinConditions.BiggestPrizeWins:
                var biggest = getBiggestPayTable(paytables, marks);
                if (biggest is not null) result.Add(biggest);
                break;
        }
    }

    /// <summary>The last completed paytable: the highest prize, among equal prizes the later one.</summary>
    public static Paytable? getBiggestPayTable(IReadOnlyList<Paytable> paytables, ReadOnlySpan<char> code)
    {
        Paytable? found = null;
        for (int i = 0; i < paytables.Count; i++)
            if (paytables[i].match(code)) found = paytables[i];
        return found;
    }

    /// <summary>The first completed paytable of a numeric code: the lowest prize, among equal prizes the earlier.</summary>
    public static Paytable? getBiggestPayTable(IReadOnlyList<Paytable> paytables, int code)
    {
        for (int i = 0; i < paytables.Count; i++)
            if (paytables[i].match(code)) return paytables[i];
        return null;
    }

    /// <summary>As the text-code overload, for the card's marks.</summary>
    public static Paytable? getBiggestPayTable(IReadOnlyList<Paytable> paytables, CardMarks marks)
    {
        var list = ListAccess.Span(paytables);
        for (int i = list.Length - 1; i >= 0; i--)
            if (list[i].Matches(marks)) return list[i];
        return null;
    }

    /// <summary>Completed paytables in list order, without any that contains or is contained in a later one.</summary>
    public static List<Paytable> getAllPaytables(IReadOnlyList<Paytable> paytables, ReadOnlySpan<char> code)
    {
        var result = new List<Paytable>();
        for (int i = 0; i < paytables.Count; i++)
        {
            var p = paytables[i];
            if (!p.match(code)) continue;
            CheckOverlapping(ref result, p);
            result.Add(p);
        }
        return result;
    }

    /// <summary>As the text-code overload, for a numeric code.</summary>
    public static List<Paytable> getAllPaytables(IReadOnlyList<Paytable> paytables, int code)
    {
        var result = new List<Paytable>();
        for (int i = 0; i < paytables.Count; i++)
        {
            var p = paytables[i];
            if (!p.match(code)) continue;
            CheckOverlapping(ref result, p);
            result.Add(p);
        }
        return result;
    }

    /// <summary>As the text-code overload, for the card's marks, into <paramref name="result"/> (cleared first).</summary>
    public static void getAllPaytables(IReadOnlyList<Paytable> paytables, CardMarks marks, List<Paytable> result)
    {
        result.Clear();
        var list = ListAccess.Span(paytables);
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            if (!p.Matches(marks)) continue;
            RemoveOverlapping(result, p);
            result.Add(p);
        }
    }

    /// <summary>Removes from the list every paytable nested with <paramref name="paytable"/> (equal codes included).</summary>
    public static void CheckOverlapping(ref List<Paytable> list, Paytable paytable) => RemoveOverlapping(list, paytable);

    /// <summary>
    /// Walks the list in order; each paytable nested with <paramref name="paytable"/> is removed when
    /// <paramref name="condition"/> (it, paytable) holds. True when any was nested.
    /// </summary>
    public static bool CheckOverlapping(ref List<Paytable> list, Paytable paytable, Func<Paytable, Paytable, bool> condition)
    {
        bool any = false;
        int i = 0;
        while (i < list.Count)
        {
            var q = list[i];
            if (Overlaps(paytable, q))
            {
                any = true;
                if (condition(q, paytable))
                {
                    list.RemoveAt(i);
                    continue;
                }
            }
            i++;
        }
        return any;
    }

    /// <summary>
    /// True when one paytable contains the other: <paramref name="a"/>'s code combined with <paramref name="b"/>'s
    /// equals either code. Paytables that merely share cells do not overlap; equal codes do.
    /// </summary>
    public static bool Overlaps(Paytable a, Paytable b)
    {
        if (a.HasCellMask && b.HasCellMask && a.CellCount == b.CellCount)
        {
            var both = a.CellMask & b.CellMask;
            return both == a.CellMask || both == b.CellMask;
        }
        var combined = a.CombineResult(b.Code);
        return combined == b.Code || combined == a.Code;
    }

    private static void RemoveOverlapping(List<Paytable> list, Paytable paytable)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (Overlaps(paytable, list[i])) list.RemoveAt(i);
    }

    // ---- near patterns ----

    /// <summary>One near pattern per paytable, in list order: the paytable and the cells the code still misses.</summary>
    public static NearPattern[] GetNearPatterns(IReadOnlyList<Paytable> paytables, ReadOnlySpan<char> code)
    {
        var result = new NearPattern[paytables.Count];
        for (int i = 0; i < paytables.Count; i++)
            result[i] = new NearPattern(paytables[i], paytables[i].getFillIndexes(code));
        return result;
    }

    /// <summary>True when the near pattern counts as a near win: one cell missing, or any missing for a dynamic paytable.</summary>
    public static bool IsNearWin(NearPattern nearPattern)
    {
        var d = nearPattern.Distance;
        return d == 1 || (d > 1 && nearPattern.paytable.IsDynamicFast);
    }

    /// <summary>The near wins, highest prize first, without any nested with a higher-prize one.</summary>
    public static List<NearPattern> GetNearPatternsNotOverlapping(IReadOnlyList<NearPattern> nearPatterns)
    {
        var result = new List<NearPattern>();
        GetNearPatternsNotOverlapping(nearPatterns, result);
        return result;
    }

    /// <summary>As the other overload, into <paramref name="result"/> (cleared first).</summary>
    public static void GetNearPatternsNotOverlapping(IReadOnlyList<NearPattern> nearPatterns, List<NearPattern> result)
    {
        result.Clear();
        var all = ListAccess.Span(nearPatterns);
        // Descending by prize, equal prizes in their given order: each one goes after every kept one not below it.
        for (int i = 0; i < all.Length; i++)
        {
            var n = all[i];
            if (!IsNearWin(n)) continue;
            int at = result.Count;
            while (at > 0 && result[at - 1].paytable.prize < n.paytable.prize) at--;
            result.Insert(at, n);
        }
        int kept = 0;
        for (int i = 0; i < result.Count; i++)
        {
            var n = result[i];
            if (OverlapsAny(result, kept, n)) continue;
            result[kept++] = n;
        }
        result.RemoveRange(kept, result.Count - kept);
    }

    /// <summary>Appends the near pattern unless one in the list is nested with it; true when it was not appended.</summary>
    public static bool checkOverlapping(ref List<NearPattern> list, NearPattern nearPattern)
    {
        if (OverlapsAny(list, list.Count, nearPattern)) return true;
        list.Add(nearPattern);
        return false;
    }

    private static bool OverlapsAny(List<NearPattern> list, int count, NearPattern n)
    {
        for (int j = 0; j < count; j++)
            if (Overlaps(n.paytable, list[j].paytable)) return true;
        return false;
    }

    // ---- over all cards ----

    /// <summary>
    /// The best one-missing extra-ball near pattern over the cards (each card's near patterns in list order):
    /// the highest prize, among equal prizes the first found.
    /// </summary>
    public static NearPattern? GetHighestNearPattern(IReadOnlyList<IReadOnlyList<NearPattern>> cards)
    {
        NearPattern? best = null;
        for (int c = 0; c < cards.Count; c++)
        {
            var card = cards[c];
            if (card is NearPatternSet set)
            {
                var first = set.FirstBestExtraBall;
                if (first is not null && (best is null || first.paytable.prize > best.paytable.prize)) best = first;
                continue;
            }
            foreach (var n in ListAccess.Span(card))
            {
                if (n.Distance != 1 || !n.paytable.EBPattern) continue;
                if (best is null || n.paytable.prize > best.paytable.prize) best = n;
            }
        }
        return best;
    }

    /// <summary>True when some card misses, by exactly one cell, a paytable of at least this prize.</summary>
    public static bool IsThereNearPatternAboveOrEqual(IReadOnlyList<IReadOnlyList<NearPattern>> cards, int multiplier)
    {
        for (int c = 0; c < cards.Count; c++)
        {
            var card = cards[c];
            if (card is NearPatternSet set)
            {
                if (set.BestOneMissingPrize >= multiplier && set.BestOneMissingPrize != int.MinValue) return true;
                continue;
            }
            foreach (var n in ListAccess.Span(card))
                if (n.Distance == 1 && n.paytable.prize >= multiplier) return true;
        }
        return false;
    }

    /// <summary>The paytables of the one-missing extra-ball near patterns, card by card; once per card that misses one.</summary>
    public static List<Paytable> GetEBPatterns(IReadOnlyList<IReadOnlyList<NearPattern>> cards)
    {
        var result = new List<Paytable>();
        GetEBPatterns(cards, result);
        return result;
    }

    /// <summary>As the other overload, into <paramref name="result"/> (cleared first).</summary>
    public static void GetEBPatterns(IReadOnlyList<IReadOnlyList<NearPattern>> cards, List<Paytable> result)
    {
        result.Clear();
        for (int c = 0; c < cards.Count; c++)
        {
            var card = cards[c];
            if (card is NearPatternSet { ExtraBallNearCount: 0 }) continue;
            foreach (var n in ListAccess.Span(card))
                if (n.Distance == 1 && n.paytable.EBPattern) result.Add(n.paytable);
        }
    }

    /// <summary>The best extra-ball paytable still missing one cell on some card; among equal prizes the last found.</summary>
    public static Paytable? getHighestEBPaytableWithMissing(IReadOnlyList<IReadOnlyList<NearPattern>> cards)
    {
        Paytable? best = null;
        for (int c = 0; c < cards.Count; c++)
        {
            var card = cards[c];
            if (card is NearPatternSet set)
            {
                var last = set.LastBestExtraBall;
                if (last is not null && (best is null || last.paytable.prize >= best.prize)) best = last.paytable;
                continue;
            }
            foreach (var n in ListAccess.Span(card))
            {
                if (n.Distance != 1 || !n.paytable.EBPattern) continue;
                if (best is null || n.paytable.prize >= best.prize) best = n.paytable;
            }
        }
        return best;
    }

    /// <summary>As the general overload, over cards that keep their near patterns in sets.</summary>
    public static NearPattern? GetHighestNearPattern(IReadOnlyList<NearPatternSet> cards)
    {
        NearPattern? best = null;
        foreach (var set in ListAccess.Span(cards))
        {
            var first = set.FirstBestExtraBall;
            if (first is not null && (best is null || first.paytable.prize > best.paytable.prize)) best = first;
        }
        return best;
    }

    /// <summary>As the general overload, over cards that keep their near patterns in sets.</summary>
    public static bool IsThereNearPatternAboveOrEqual(IReadOnlyList<NearPatternSet> cards, int multiplier)
    {
        foreach (var set in ListAccess.Span(cards))
            if (set.BestOneMissingPrize != int.MinValue && set.BestOneMissingPrize >= multiplier) return true;
        return false;
    }

    /// <summary>As the general overload, over cards that keep their near patterns in sets.</summary>
    public static void GetEBPatterns(IReadOnlyList<NearPatternSet> cards, List<Paytable> result)
    {
        result.Clear();
        foreach (var set in ListAccess.Span(cards))
        {
            if (set.ExtraBallNearCount == 0) continue;
            foreach (var n in set.ListOrder)
                if (n.Distance == 1 && n.paytable.EBPattern) result.Add(n.paytable);
        }
    }

    /// <summary>As the general overload, over cards that keep their near patterns in sets.</summary>
    public static Paytable? getHighestEBPaytableWithMissing(IReadOnlyList<NearPatternSet> cards)
    {
        Paytable? best = null;
        foreach (var set in ListAccess.Span(cards))
        {
            var last = set.LastBestExtraBall;
            if (last is not null && (best is null || last.paytable.prize >= best.prize)) best = last.paytable;
        }
        return best;
    }

    /// <summary>The highest prize of an extra-ball pattern list; among equal prizes the later one.</summary>
    public static Paytable? HighestOf(IReadOnlyList<Paytable> ebPatterns)
    {
        Paytable? best = null;
        for (int i = 0; i < ebPatterns.Count; i++)
            if (best is null || ebPatterns[i].prize >= best.prize) best = ebPatterns[i];
        return best;
    }

    // ---- the card's win ----

    /// <summary>What a card shows for its won paytables: the sum of prize x bet per card.</summary>
    public static long CardWin(IReadOnlyList<Paytable> won, long betPerCard)
    {
        long sum = 0;
        for (int i = 0; i < won.Count; i++) sum += won[i].prize * betPerCard;
        return sum;
    }
}
