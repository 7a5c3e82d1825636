/*
 * Exercises PaytableQueries: choosing won paytables, removing nested ones, and finding near
 * patterns, which pair a paytable with the cell indexes it still misses. Most tests build small
 * paytables with P, pass marks as text, as a converted mask or as an int, and compare the chosen
 * instances, names or indexes. Order matters throughout, because ties and nesting are settled by
 * position or prize. The last tests run the same rules through CardState, from dealt numbers to
 * marks to a win.
 */
namespace Trovala.Rules.Tests;

using static Fixtures;

public class QueryTests
{
    private const ePaytableWinConditions Biggest = ePaytableWinConditions.BiggestPrizeWins;
    private const ePaytableWinConditions All = ePaytableWinConditions.AllThatAreNotOverlapping;

    [Fact]
    public void The_two_biggest_overloads_break_ties_at_opposite_ends()
    {
        var one = P("1000", 1, "one");
        var fiveA = P("0100", 5, "fiveA");
        var fiveB = P("0010", 5, "fiveB");
        Paytable[] list = [one, fiveA, fiveB];

        // "1110" and 0b0111 mark the same cells 0 to 2, since the int form puts cell 0 in the
        // lowest bit. All three paytables are complete, yet the int overload returns the front
        // entry with prize 1, while the text and mask overloads return the last of those with
        // prize 5.
        Assert.Same(fiveB, PaytableQueries.getBiggestPayTable(list, "1110"));
        Assert.Same(fiveB, PaytableQueries.getBiggestPayTable(list, Marks("1110")));
        Assert.Same(one, PaytableQueries.getBiggestPayTable(list, 0b0111));
        Assert.Equal([fiveB], PaytableQueries.getPayTables(list, Biggest, "1110"));
        Assert.Equal([one], PaytableQueries.getPayTables(list, Biggest, 0b0111));
    }

    /// <summary>
    /// Each case holds the marks, paytables written as "code:name", and the names expected to win.
    /// Prizes are given as position + 1, so a later entry also has the higher prize.
    /// </summary>
    public static TheoryData<string, string[], string[]> AllCases => new()
    {
        // Shared cells without containment: both count.
        { "1110", ["1100:a", "0110:b"], ["a", "b"] },
        // Identical codes: the later one.
        { "1100", ["1100:a", "1100:b"], ["b"] },
        // A contained pattern is dropped for the later one that contains it, and the other way round.
        { "1111", ["1000:a", "1100:b"], ["b"] },
        { "1111", ["1100:a", "1000:b"], ["b"] },
        // Nothing completed.
        { "0001", ["1100:a", "0110:b"], [] },
    };

    [Theory]
    [MemberData(nameof(AllCases))]
    public void All_that_are_not_overlapping(string marks, string[] paytables, string[] won)
    {
        var list = paytables.Select((t, i) => P(t[..t.IndexOf(':')], i + 1, t[(t.IndexOf(':') + 1)..])).ToList();
        Assert.Equal(won, PaytableQueries.getPayTables(list, All, marks).Select(p => p.ToString()));
        // The buffer starts with a leftover entry, which shows that the overload replaces the
        // buffer's content instead of adding to it.
        var buffer = new List<Paytable> { list[0] };
        PaytableQueries.getPayTables(list, All, Marks(marks), buffer);
        Assert.Equal(won, buffer.Select(p => p.ToString()));
        if (won.Length == 0) Assert.Empty(PaytableQueries.getPayTables(list, Biggest, marks));
    }

    [Fact]
    public void Rows_two_rows_and_corners_win_the_corners_and_the_two_rows()
    {
        var top = P(Cells(Row(0)), 1, "row");
        var twoRows = P(Cells([.. Row(0), .. Row(1)]), 3, "two rows");
        var corners = P(Cells(0, 4, 20, 24), 2, "corners");
        var list = new List<Paytable> { top, twoRows, corners };
        // Sorting gives row 1, corners 2, two rows 3, and the result follows that order.
        PaytableQueries.SortByPrize(list);
        var marks = Cells([.. Row(0), .. Row(1), 20, 24]);

        // The single row lies wholly inside the two rows and is dropped. Corners share cells 0 and
        // 4 with them but also need 20 and 24, so they stay.
        Assert.Equal([corners, twoRows], PaytableQueries.getPayTables(list, All, marks));
        // A win condition outside the two used here gives no winners rather than an exception.
        Assert.Empty(PaytableQueries.getPayTables(list, (ePaytableWinConditions)7, marks));
    }

    [Fact]
    public void Overlap_with_a_condition_reports_every_nested_paytable_and_removes_only_what_it_allows()
    {
        var a = P("1100", 1, "a");
        var b = P("1000", 2, "b");
        var c = P("0011", 3, "c");
        var list = new List<Paytable> { a, b, c };
        var asked = new List<string>();

        // "1110" contains a and b but not c, whose cell 3 lies outside it, so the condition is
        // asked only about a and b. Only b gets a yes and leaves the list.
        var any = PaytableQueries.CheckOverlapping(ref list, P("1110", 9), (q, _) => { asked.Add(q.ToString()); return q == b; });

        Assert.True(any);
        Assert.Equal(["a", "b"], asked);
        Assert.Equal([a, c], list);
        // Neither "1100" nor "0011" is nested with "0110"; each merely shares one cell, so the
        // condition that accepts everything has nothing to remove.
        Assert.False(PaytableQueries.CheckOverlapping(ref list, P("0110", 9), (_, _) => true));
    }

    [Fact]
    public void Sorting_by_prize_keeps_equal_prizes_in_their_order()
    {
        // Equal prizes must stay in order because ties elsewhere are settled by position.
        // List.Sort gives no such guarantee, so a swap to it could break this.
        var list = new[] { (5, "a"), (1, "b"), (5, "c"), (1, "d"), (3, "e") }.Select(t => P("1", t.Item1, t.Item2)).ToList();
        PaytableQueries.SortByPrize(list);
        Assert.Equal(["b", "d", "e", "a", "c"], list.Select(p => p.ToString()));
    }

    [Fact]
    public void Near_patterns_give_one_entry_per_paytable_in_list_order()
    {
        Paytable[] list = [P("1100", 1), P("0111", 2), P("1000", 3)];
        var near = PaytableQueries.GetNearPatterns(list, "1010");
        Assert.Equal(list, near.Select(n => n.paytable));
        // Marks "1010" lack cell 1 of the first code and cells 1 and 3 of the second. The third is
        // complete and still gets an entry, with an empty index list.
        Assert.Equal([[1], [1, 3], []], near.Select(n => n.indexes));

        var set = new NearPatternSet();
        set.Update(list, Marks("1010"));
        Assert.Equal(near.Select(n => n.indexes), set.Select(n => n.indexes));
        // The list rises in prize from 1 to 3, so highest first is its reverse.
        Assert.Equal(list.Reverse(), set.HighestFirst.Select(n => n.paytable));
    }

    [Theory]
    [InlineData(10, 3, "big")] // the bigger one contains the smaller: only it stays
    [InlineData(3, 10, "small")] // the contained one is the higher prize: only it stays
    public void Non_overlapping_near_patterns_keep_the_higher_prize_of_nested_ones(int bigPrize, int smallPrize, string kept)
    {
        var big = P("11110", bigPrize, "big");
        var small = P("11100", smallPrize, "small");
        var other = P("00011", 1, "other");
        // With "01110" marked, big and small both miss only cell 0 and other misses only cell 4,
        // so no entry is dropped for its number of missing cells. The result puts the higher prize
        // first although other leads the input.
        var near = PaytableQueries.GetNearPatterns([other, big, small], "01110");
        Assert.Equal([kept, "other"], PaytableQueries.GetNearPatternsNotOverlapping(near).Select(n => n.paytable.ToString()));
    }

    [Fact]
    public void Only_a_dynamic_paytable_passes_the_filter_with_more_than_one_cell_missing()
    {
        var dyn = TextPaytable.Of("11110", 5, dynamic: true);
        var plain = P("00111", 4);
        var done = TextPaytable.Of("10000", 9, dynamic: true);
        // Both plain and dyn miss three cells, and only dyn is let through for being dynamic. The
        // completed paytable misses nothing, so it is left out despite its prize of 9 and its
        // dynamic flag.
        var near = PaytableQueries.GetNearPatterns([plain, dyn, done], "10000");
        Assert.Equal([dyn], PaytableQueries.GetNearPatternsNotOverlapping(near).Select(n => n.paytable));
        Assert.Empty(PaytableQueries.GetNearPatternsNotOverlapping([]));
    }

    [Fact]
    public void Equal_prizes_on_two_cards_the_near_pattern_is_the_first_and_the_paytable_the_last()
    {
        var onCard1 = P("0111", 20, "first", eb: true);
        var onCard2 = P("1110", 20, "second", eb: true);
        var notEb = P("0011", 50, "no flag");
        Paytable[] list = [notEb, onCard1, onCard2];
        var card1 = PaytableQueries.GetNearPatterns(list, "0011"); // misses cell 1 of "first"
        var card2 = PaytableQueries.GetNearPatterns(list, "1100"); // misses cell 2 of "second"
        NearPattern[][] cards = [card1, card2];

        // The unflagged paytable with prize 50 cannot win: it is complete on card 1 and misses two
        // cells on card 2. That leaves two entries at 20, one per card, each missing one cell.
        Assert.Same(card1[1], PaytableQueries.GetHighestNearPattern(cards));
        Assert.Same(onCard2, PaytableQueries.getHighestEBPaytableWithMissing(cards));
        Assert.Equal([onCard1, onCard2], PaytableQueries.GetEBPatterns(cards));
        Assert.Same(onCard2, PaytableQueries.HighestOf(PaytableQueries.GetEBPatterns(cards)));
        // The slice holds only the completed paytable, so there is no near pattern to return.
        Assert.Null(PaytableQueries.GetHighestNearPattern([card1[..1]]));
        Assert.Null(PaytableQueries.getHighestEBPaytableWithMissing([]));
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(41, false)]
    [InlineData(1, true)]
    public void A_near_pattern_at_the_multiplier_counts(int multiplier, bool expected)
    {
        Paytable[] list = [P("1100", 40), P("1111", 90)]; // the 90 misses two cells and does not count
        // The marks leave one cell of the 40 open and three cells of the 90. On the unmarked card
        // both miss at least two, so the threshold is compared with 40 alone: 40 passes and 41
        // fails.
        var card = PaytableQueries.GetNearPatterns(list, "1000");
        Assert.Equal(expected, PaytableQueries.IsThereNearPatternAboveOrEqual([PaytableQueries.GetNearPatterns(list, "0000"), card], multiplier));
    }

    public static TheoryData<ePaytableWinConditions, long> Wins => new() { { Biggest, 50 * 3 }, { All, (20 + 50) * 3 } };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_card_wins_prize_times_bet_over_its_won_paytables(ePaytableWinConditions condition, long expected)
    {
        Paytable[] list = [P(Cells(Row(0)), 20), P(Cells(0, 4, 20, 24), 50)];
        var card = new CardState(5, 5);
        card.SetNumbers(Enumerable.Range(1, 25).ToArray());
        // Cell i holds number i + 1, so these calls mark cells 0 to 4, 20 and 24, completing the
        // row and the corners. They share cells but neither contains the other, so both are paid
        // under All.
        foreach (var n in new[] { 1, 2, 3, 4, 5, 21, 25 }) card.MarkNumber(n);
        card.Evaluate(list, condition);
        Assert.Equal(expected, card.Win(3));
        Assert.Equal(0, card.Win(0));
    }

    [Fact]
    public void A_number_shown_twice_marks_both_cells_and_a_short_deal_is_refused()
    {
        var card = new CardState(2, 2);
        // The card has four cells; the fifth number, 99, is accepted and has no cell.
        card.SetNumbers([7, 8, 7, 9, 99]);
        Assert.Equal(2, card.MarkNumber(7));
        Assert.Equal("1010", card.Marks.ToString());
        Assert.Equal(0, card.MarkNumber(5));
        Assert.Throws<ArgumentException>(() => card.SetNumbers([1, 2, 3]));
        // The short deal was refused without disturbing the marks already on the card.
        Assert.Equal("1010", card.Marks.ToString());
    }
}
