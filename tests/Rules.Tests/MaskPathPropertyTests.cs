/*
 * Generates random marks and paytables with CsCheck and holds the mask-based answers against the
 * text queries, which act as the reference. Fixtures.P builds the paytables that carry a cell mask
 * and TextPaytable the ones that answer through text. The first test compares two parallel lists
 * by position, while the next two put both kinds into one list and compare NearPatternSet with
 * scans of the code string. The third also keeps one set alive through a run of changing marks, to
 * show that its history does not alter its answers.
 */
using CsCheck;

namespace Trovala.Rules.Tests;

/// <summary>
/// The mask path must answer exactly as the text path: each case pairs plain paytables (mask path) with
/// text-only twins of the same codes and prizes, over the same marks.
/// </summary>
[Collection(RulesLogCollection.Name)]
public class MaskPathPropertyTests
{
    /// <summary>
    /// The length stops at 64 because the test below reads the mask one bit per cell.
    /// </summary>
    private static readonly Gen<string> Bits = Gen.Char["01"].Array[1, 64].Select(c => new string(c));

    /// <summary>
    /// Repeating '1' in "0111" marks about three cells in four, so completed and nearly completed
    /// patterns come up often. A paytable may be up to two cells shorter than the marks: marks of
    /// 10 cells get codes of 8 to 10, and Math.Max keeps at least one cell.
    /// </summary>
    private static readonly Gen<(string marks, (string code, int prize, bool eb)[] paytables)> Case =
        from n in Gen.Int[1, 64]
        from marks in Gen.Char["0111"].Array[n].Select(c => new string(c))
        from paytables in Gen.Select(Gen.Int[Math.Max(1, n - 2), n], Gen.Int[1, 4], Gen.Bool,
                (len, prize, eb) => (len, prize, eb))
            .SelectMany(t => Gen.Char["0111"].Array[t.len].Select(c => (new string(c), t.prize, t.eb)))
            .Array[1, 8]
        select (marks, paytables);

    [Fact]
    public void Mask_and_text_paths_agree_on_match_fill_indexes_overlap_and_the_queries()
    {
        Check.Sample(Case, c =>
        {
            var masked = c.paytables.Select(p => Fixtures.P(p.code, p.prize, eb: p.eb)).ToList();
            var text = c.paytables.Select(p => (Paytable)TextPaytable.Of(p.code, p.prize, eb: p.eb)).ToList();
            // Up to eight paytables share the prizes 1 to 4, so ties are common. Both sorts must
            // order them alike, because index i has to name twins in the checks below.
            PaytableQueries.SortByPrize(masked);
            PaytableQueries.SortByPrize(text);
            var marks = Fixtures.Marks(c.marks);
            Assert.True(marks.HasMask);

            for (int i = 0; i < masked.Count; i++)
            {
                Assert.True(masked[i].HasCellMask);
                Assert.False(text[i].HasCellMask);
                Assert.Equal(text[i].match(c.marks), masked[i].Matches(marks));
                var near = new NearPattern(masked[i]);
                near.Update(masked[i], marks);
                // The distance of a near pattern is the number of cells still to fill, so a
                // completed paytable has distance 0 and no indexes.
                Assert.Equal(text[i].getFillIndexes(c.marks).Count, near.Distance);
                Assert.Equal(text[i].getFillIndexes(c.marks), near.indexes);
                for (int j = 0; j < masked.Count; j++)
                    if (masked[i].CellCount <= masked[j].CellCount)
                        Assert.Equal(PaytableQueries.Overlaps(text[i], text[j]), PaytableQueries.Overlaps(masked[i], masked[j]));
            }

            var buffer = new List<Paytable>();
            foreach (var condition in new[] { ePaytableWinConditions.BiggestPrizeWins, ePaytableWinConditions.AllThatAreNotOverlapping })
            {
                // The buffer is used again for the second condition, so results left over from the
                // first would make the positions differ.
                PaytableQueries.getPayTables(masked, condition, marks, buffer);
                Assert.Equal(Positions(text, PaytableQueries.getPayTables(text, condition, c.marks)), Positions(masked, buffer));
            }

            var set = new NearPatternSet();
            set.Update(masked, marks);
            var textNear = PaytableQueries.GetNearPatterns(text, c.marks);
            // The text query takes its candidates from the caller, here from last to first, while
            // the set supplies its own. The order of the results counts too.
            Assert.Equal(Positions(text, PaytableQueries.GetNearPatternsNotOverlapping(textNear.Reverse().ToArray()).Select(n => n.paytable)),
                Positions(masked, set.UpdateNotOverlapping().Select(n => n.paytable)));
            // The same card is passed twice to stand for two cards. If no paytable is found, both
            // sides become -1.
            Assert.Equal(Positions(text, [PaytableQueries.getHighestEBPaytableWithMissing([textNear, textNear])]),
                Positions(masked, [PaytableQueries.getHighestEBPaytableWithMissing([set, set])]));
        }, iter: 2000);
    }

    /// <summary>
    /// A kind of 0 or 1 gives a mask paytable, 2 a text one and 3 a text one that is also dynamic.
    /// Every code is as long as the marks.
    /// </summary>
    private static readonly Gen<(string a, string b, (string code, int prize, bool eb, bool text, bool dynamic)[] paytables)> TwoCards =
        from n in Gen.Int[1, 30]
        from a in Gen.Char["0111"].Array[n].Select(c => new string(c))
        from b in Gen.Char["0111"].Array[n].Select(c => new string(c))
        from paytables in Gen.Select(Gen.Char["0111"].Array[n].Select(c => new string(c)), Gen.Int[1, 4], Gen.Bool, Gen.Int[0, 3],
                (code, prize, eb, kind) => (code, prize, eb, kind >= 2, kind == 3))
            .Array[1, 10]
        select (a, b, paytables);

    [Fact]
    public void Card_sets_answer_as_the_text_queries_over_mask_text_and_mixed_lists()
    {
        Check.Sample(TwoCards, c =>
        {
            var list = c.paytables.Select(p => p.text ? TextPaytable.Of(p.code, p.prize, p.dynamic, p.eb) : Fixtures.P(p.code, p.prize, eb: p.eb)).ToList();
            PaytableQueries.SortByPrize(list);
            var marksA = Fixtures.Marks(c.a);
            var marksB = Fixtures.Marks(c.b);
            var setA = new NearPatternSet();
            var setB = new NearPatternSet();
            setA.Update(list, marksA);
            setB.Update(list, marksB);
            setA.Update(list, marksA); // unchanged: answered from what the set holds
            // The scans run over the same list as the sets, so paytables can be compared as the
            // same objects without going through positions.
            var scanA = PaytableQueries.GetNearPatterns(list, c.a);
            var scanB = PaytableQueries.GetNearPatterns(list, c.b);

            foreach (var (set, scan, code) in new[] { (setA, scanA, c.a), (setB, scanB, c.b) })
            {
                Assert.Equal(scan.Select(n => n.indexes), set.Select(n => n.indexes));
                Assert.Equal(scan.Select(n => n.indexes.Count), set.Select(n => n.Distance));
                // NearWins runs from the end of the list to its start, so the scan is reversed
                // before it is filtered.
                Assert.Equal(scan.Reverse().Where(PaytableQueries.IsNearWin).Select(n => n.paytable), set.NearWins.Select(n => n.paytable));
                Assert.Same(PaytableQueries.getBiggestPayTable(list, code), set.LastCompleted);
                Assert.Equal(PaytableQueries.GetNearPatternsNotOverlapping(scan.Reverse().ToArray()).Select(n => n.paytable),
                    set.UpdateNotOverlapping().Select(n => n.paytable));
            }

            NearPattern[][] scans = [scanA, scanB];
            var sets = new List<NearPatternSet> { setA, setB };
            // The same sets under the interface type: the compiler picks an overload by static
            // type, so both ways of calling the queries are held to the same answer.
            IReadOnlyList<IReadOnlyList<NearPattern>> setsAsLists = sets;
            // Scans and sets hold different NearPattern objects, so the results are compared by
            // card and slot.
            Assert.Equal(Where(scans, PaytableQueries.GetHighestNearPattern(scans)), Where(sets, PaytableQueries.GetHighestNearPattern(sets)));
            Assert.Equal(Where(scans, PaytableQueries.GetHighestNearPattern(scans)), Where(sets, PaytableQueries.GetHighestNearPattern(setsAsLists)));
            Assert.Same(PaytableQueries.getHighestEBPaytableWithMissing(scans), PaytableQueries.getHighestEBPaytableWithMissing(sets));
            Assert.Same(PaytableQueries.getHighestEBPaytableWithMissing(scans), PaytableQueries.getHighestEBPaytableWithMissing(setsAsLists));
            var eb = new List<Paytable>();
            PaytableQueries.GetEBPatterns(sets, eb);
            Assert.Equal(PaytableQueries.GetEBPatterns(scans), eb);
            for (int m = 0; m <= 5; m++)
            {
                Assert.Equal(PaytableQueries.IsThereNearPatternAboveOrEqual(scans, m), PaytableQueries.IsThereNearPatternAboveOrEqual(sets, m));
                Assert.Equal(PaytableQueries.IsThereNearPatternAboveOrEqual(scans, m), PaytableQueries.IsThereNearPatternAboveOrEqual(setsAsLists, m));
            }
        }, iter: 2000);
    }

    /// <summary>
    /// Up to 40 draws fall on at most 25 cells, so cells often repeat. About one paytable in six is
    /// text.
    /// </summary>
    private static readonly Gen<(int n, int[] order, (string code, int prize, bool eb, bool text)[] paytables)> Round =
        from n in Gen.Int[1, 25]
        from order in Gen.Int[0, n - 1].Array[1, 40]
        from paytables in Gen.Select(Gen.Char["0011"].Array[n].Select(c => new string(c)), Gen.Int[1, 4], Gen.Bool, Gen.Int[0, 5],
                (code, prize, eb, kind) => (code, prize, eb, kind == 5))
            .Array[1, 12]
        select (n, order, paytables);

    [Fact]
    public void A_set_refilled_ball_after_ball_answers_as_a_fresh_one()
    {
        Check.Sample(Round, c =>
        {
            var list = c.paytables.Select(p => p.text ? TextPaytable.Of(p.code, p.prize, eb: p.eb) : Fixtures.P(p.code, p.prize, eb: p.eb)).ToList();
            var fixedList = new PaytableList(list);
            var marks = new CardMarks(c.n);
            var kept = new NearPatternSet();
            var cards = new List<NearPatternSet> { kept };
            // Cells 3, 10, 17 and 24 toggle each time they come up, and the others stay marked.
            // The order 3, 5, 3, 5 leaves {3}, {3, 5}, {5}, {5}.
            foreach (var cell in c.order)
            {
                // Marks go on, and now and then one comes off again.
                marks.Set(cell, cell % 7 != 3 || !marks.IsMarked(cell));
                // The first call sees at most one changed cell and the second sees none. Neither
                // may leave the kept set different from a fresh one.
                kept.Update(fixedList, marks);
                kept.Update(fixedList, marks);
                var fresh = new NearPatternSet();
                // ToList() gives the fresh set a plain list, so it shares neither the history nor
                // the list object of the kept one.
                fresh.Update(fixedList.ToList(), marks);
                var code = marks.ToString();
                Assert.Equal(fresh.Select(n => n.indexes), kept.Select(n => n.indexes));
                Assert.Equal(fresh.NearWins.Select(n => n.paytable), kept.NearWins.Select(n => n.paytable));
                Assert.Equal(fresh.NearWins.Select(n => n.indexes), kept.NearWins.Select(n => n.indexes));
                Assert.Same(PaytableQueries.getBiggestPayTable(fixedList, code), kept.LastCompleted);
                Assert.Equal(PaytableQueries.GetNearPatternsNotOverlapping(PaytableQueries.GetNearPatterns(fixedList, code).Reverse().ToArray())
                    .Select(n => n.paytable), kept.UpdateNotOverlapping().Select(n => n.paytable));
                var scan = new[] { PaytableQueries.GetNearPatterns(fixedList, code) };
                Assert.Equal(PaytableQueries.GetHighestNearPattern(scan)?.paytable, PaytableQueries.GetHighestNearPattern(cards)?.paytable);
                Assert.Same(PaytableQueries.getHighestEBPaytableWithMissing(scan), PaytableQueries.getHighestEBPaytableWithMissing(cards));
                Assert.Equal(PaytableQueries.IsThereNearPatternAboveOrEqual(scan, 3), PaytableQueries.IsThereNearPatternAboveOrEqual(cards, 3));
            }
        }, iter: 500);
    }

    /// <summary>
    /// Finds a near pattern by identity, not by equal content, and returns (-1, -1) for null. A
    /// query that returned a copy would end in the exception.
    /// </summary>
    private static (int card, int slot) Where(IReadOnlyList<IReadOnlyList<NearPattern>> cards, NearPattern? found)
    {
        if (found is null) return (-1, -1);
        for (int c = 0; c < cards.Count; c++)
            for (int i = 0; i < cards[c].Count; i++)
                if (ReferenceEquals(cards[c][i], found)) return (c, i);
        throw new InvalidOperationException("the near pattern is on no card");
    }

    [Fact]
    public void Marks_keep_mask_text_and_numeric_code_in_step()
    {
        Check.Sample(Bits, code =>
        {
            var marks = Fixtures.Marks(code);
            Assert.Equal(code, marks.ToString());
            // Bit i stands for cell i, counted from the lowest bit: "011" gives mask 6.
            for (int i = 0; i < code.Length; i++)
                Assert.Equal(code[i] == '1', (marks.Mask >> i & 1) == 1);
            Assert.Equal(code.Count(ch => ch == '1'), marks.MarkedCount);
            // The reference code is cut to 32 cells, so for longer marks the numeric code must
            // match that of their first 32 cells.
            var numeric = Fixtures.P(code.Length > 32 ? code[..32] : code).m_NumCode;
            Assert.Equal(numeric, marks.NumCode);
            // Writing the mask back must rebuild the same text, including unmarked cells at the
            // end.
            marks.SetMask(marks.Mask);
            Assert.Equal(code, marks.ToString());
        });
    }

    /// <summary>
    /// Twins are different objects, so results from two lists can be compared only by their index
    /// in their own list. A null becomes -1.
    /// </summary>
    private static int[] Positions(List<Paytable> list, IEnumerable<Paytable?> items) =>
        items.Select(p => p is null ? -1 : list.IndexOf(p)).ToArray();
}
