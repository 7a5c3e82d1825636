/*
 * Checks that pattern buffers, kept from one evaluation to the next, never show stale results. The
 * first test edits paytables and the list between calls to Update, the second drives a whole
 * CardState through marks, wins and a reset, and the third uses a card too large for a bit mask.
 * In each, a change to the marks or paytables shows only after Update or Evaluate has run again.
 */
namespace Trovala.Rules.Tests;

using static Fixtures;

/// <summary>A card's buffers are reused from ball to ball; whatever they were built from changing must show.</summary>
public class CardBufferTests
{
    [Fact]
    public void A_set_follows_a_new_prize_code_flag_or_list_entry_between_balls()
    {
        var low = P("1100", 2, "low", eb: true);
        var high = P("0110", 3, "high", eb: true);
        var list = new List<Paytable> { low, high };
        var marks = Marks("0100");
        var set = new NearPatternSet();
        var cards = new List<NearPatternSet> { set };
        // With only cell 1 marked, "1100" lacks cell 0 and "0110" lacks cell 2. Both are one cell
        // short, so the higher prize decides, 3 against 2. The edits below build on one another,
        // so their order matters.
        set.Update(list, marks);
        Assert.Same(high, PaytableQueries.getHighestEBPaytableWithMissing(cards));

        high.prize = 1;
        set.Update(list, marks);
        Assert.Same(low, PaytableQueries.getHighestEBPaytableWithMissing(cards));

        low.EBPattern = false;
        set.Update(list, marks);
        Assert.Same(high, PaytableQueries.getHighestEBPaytableWithMissing(cards));

        // The new code lacks cells 2 and 3, so it is no longer one short, and low has lost its
        // flag. No candidate is left and the query gives null.
        high.code = "0111";
        set.Update(list, marks);
        Assert.Equal([2, 3], set[1].indexes);
        Assert.Null(PaytableQueries.getHighestEBPaytableWithMissing(cards));

        var other = P("0101", 5, "other", eb: true);
        list[1] = other;
        set.Update(list, marks);
        Assert.Same(other, PaytableQueries.getHighestEBPaytableWithMissing(cards));
        Assert.Same(other, set[1].paytable);
    }

    /// <summary>
    /// Number n sits in cell n - 1, so marking 1 to 4 leaves cells 4 to 24 missing from the full
    /// card and only cell 4 from the top row.
    /// </summary>
    [Fact]
    public void Records_keep_their_identity_and_rewrite_their_cells_after_each_ball()
    {
        var rules = MachineCatalogue.LoadDefault().Get(1)!;
        var card = new CardState(5, 5);
        card.SetNumbers(Enumerable.Range(1, 25).ToArray());
        card.Evaluate(rules.Paytables, rules.WinCondition);
        var fullCard = card.NearPatterns.HighestFirst[0];
        Assert.Equal("full_card", fullCard.paytable.ToString());
        Assert.Equal(25, fullCard.indexes.Count);

        foreach (var n in new[] { 1, 2, 3, 4 }) card.MarkNumber(n);
        card.Evaluate(rules.Paytables, rules.WinCondition);
        Assert.Same(fullCard, card.NearPatterns.HighestFirst[0]);
        Assert.Equal(Enumerable.Range(4, 21), fullCard.indexes);
        Assert.Equal(["one_row"], card.NearPatterns.NearWins.Select(n => n.paytable.ToString()));
        Assert.Equal([4], card.NearPatterns.NearWins[0].indexes);
        Assert.Empty(card.Won);

        card.MarkNumber(5);
        card.Evaluate(rules.Paytables, rules.WinCondition);
        Assert.Equal(["one_row"], card.Won.Select(p => p.ToString()));
        Assert.Equal(12, card.Win(1));
        card.MarkNumber(21);
        card.MarkNumber(25);
        // Corners and the top row share cells 0 and 4, yet both win under this condition. The
        // machine's own condition then leaves only the row, from the same marks.
        card.Evaluate(rules.Paytables, ePaytableWinConditions.AllThatAreNotOverlapping);
        Assert.Equal(["corners", "one_row"], card.Won.Select(p => p.ToString()));
        card.Evaluate(rules.Paytables, rules.WinCondition);
        Assert.Equal(["one_row"], card.Won.Select(p => p.ToString()));

        card.Reset();
        card.Evaluate(rules.Paytables, rules.WinCondition);
        Assert.Empty(card.Won);
        Assert.Equal(25, fullCard.indexes.Count);
    }

    [Fact]
    public void A_card_past_the_mask_size_takes_the_text_path()
    {
        // Seventy cells are more than the mask holds, so HasMask is false and the missing cell,
        // 69, has to be found without it.
        var code = new string('1', 70);
        var list = new List<Paytable> { P(code, 1) };
        var marks = new CardMarks(70);
        Assert.False(marks.HasMask);
        for (int i = 0; i < 69; i++) marks.Mark(i);
        var set = new NearPatternSet();
        set.Update(list, marks);
        Assert.Equal([69], set[0].indexes);
        Assert.Single(set.NearWins);
        marks.Mark(69);
        set.Update(list, marks);
        Assert.Same(list[0], set.LastCompleted);
    }
}
