using CsCheck;

namespace Trovala.Rules.Tests;

/// <summary>
/// The mask path must answer exactly as the text path: each case pairs plain paytables (mask path) with
/// text-only twins of the same codes and prizes, over the same marks.
/// </summary>
[Collection(RulesLogCollection.Name)]
public class MaskPathPropertyTests
{
    private static readonly Gen<string> Bits = Gen.Char["01"].Array[1, 64].Select(c => new string(c));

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
                Assert.Equal(text[i].getFillIndexes(c.marks).Count, near.Distance);
                Assert.Equal(text[i].getFillIndexes(c.marks), near.indexes);
                for (int j = 0; j < masked.Count; j++)
                    if (masked[i].CellCount <= masked[j].CellCount)
                        Assert.Equal(PaytableQueries.Overlaps(text[i], text[j]), PaytableQueries.Overlaps(masked[i], masked[j]));
            }

            var buffer = new List<Paytable>();
            foreach (var condition in new[] { ePaytableWinConditions.BiggestPrizeWins, ePaytableWinConditions.AllThatAreNotOverlapping })
            {
                PaytableQueries.getPayTables(masked, condition, marks, buffer);
                Assert.Equal(Positions(text, PaytableQueries.getPayTables(text, condition, c.marks)), Positions(masked, buffer));
            }

            var set = new NearPatternSet();
            set.Update(masked, marks);
            var textNear = PaytableQueries.GetNearPatterns(text, c.marks);
            Assert.Equal(Positions(text, PaytableQueries.GetNearPatternsNotOverlapping(textNear.Reverse().ToArray()).Select(n => n.paytable)),
                Positions(masked, set.UpdateNotOverlapping().Select(n => n.paytable)));
            Assert.Equal(Positions(text, [PaytableQueries.getHighestEBPaytableWithMissing([textNear, textNear])]),
                Positions(masked, [PaytableQueries.getHighestEBPaytableWithMissing([set, set])]));
        }, iter: 2000);
    }

    [Fact]
    public void Marks_keep_mask_text_and_numeric_code_in_step()
    {
        Check.Sample(Bits, code =>
        {
            var marks = Fixtures.Marks(code);
            Assert.Equal(code, marks.ToString());
            for (int i = 0; i < code.Length; i++)
                Assert.Equal(code[i] == '1', (marks.Mask >> i & 1) == 1);
            Assert.Equal(code.Count(ch => ch == '1'), marks.MarkedCount);
            var numeric = Fixtures.P(code.Length > 32 ? code[..32] : code).m_NumCode;
            Assert.Equal(numeric, marks.NumCode);
            marks.SetMask(marks.Mask);
            Assert.Equal(code, marks.ToString());
        });
    }

    private static int[] Positions(List<Paytable> list, IEnumerable<Paytable?> items) =>
        items.Select(p => p is null ? -1 : list.IndexOf(p)).ToArray();
}
