/*
 * Verifies the fixed card table, which holds 400 cards and hands them out four at a time from a
 * starting card id. Game 19 uses cards of 25 numbers in five columns, while games 7 and 3 use
 * cards of 15 numbers in three rows. The tests check the number rules of each layout, the
 * uniqueness of the cards, known rows, single-position reads and stepping to the next group.
 */
using Trovala.Rules;

namespace Trovala.Rules.Tests;

public sealed class V1CardTableTests
{
    /// <summary>
    /// Group starts are 1, 5, 9 and so on up to 397, whose four cards end at 400.
    /// </summary>
    private static IEnumerable<int> GroupStarts => Enumerable.Range(0, 100).Select(k => 1 + 4 * k);

    [Fact]
    public void Every_5x5_group_holds_1_to_80_with_four_numbers_twice_per_column_band()
    {
        foreach (var start in GroupStarts)
        {
            var numbers = V1CardTable.get(start, 19);
            Assert.Equal(100, numbers.Count);
            Assert.Equal(Enumerable.Range(1, 80), numbers.Distinct().Order());
            for (var band = 0; band < 5; band++)
            {
                var inBand = numbers.Where(n => (n - 1) / 16 == band).GroupBy(n => n).Select(g => g.Count()).ToList();
                // A band of 16 numbers fills one column on four cards, 4 x 5 = 20 cells, so four
                // of its numbers must appear twice.
                Assert.Equal((16, 4, 0), (inBand.Count, inBand.Count(c => c == 2), inBand.Count(c => c > 2)));
            }
            for (var card = 0; card < 4; card++)
            {
                var rows = numbers.Skip(card * 25).Take(25).ToList();
                Assert.Equal(25, rows.Distinct().Count());
                for (var cell = 0; cell < 25; cell++) Assert.Equal(cell % 5, (rows[cell] - 1) / 16);   // column c holds 16c+1..16c+16
            }
        }
    }

    [Fact]
    public void Every_3x5_group_holds_60_different_numbers_each_card_ascending_by_column()
    {
        foreach (var start in GroupStarts)
        {
            var numbers = V1CardTable.get(start, 7);
            Assert.Equal(60, numbers.Count);
            Assert.Equal(60, numbers.Distinct().Count());
            Assert.All(numbers, n => Assert.InRange(n, 1, 90));
            for (var card = 0; card < 4; card++)
            {
                var rows = numbers.Skip(card * 15).Take(15).ToArray();
                // Rearranges the row-by-row card into column order. A card beginning 4, 14 with 6,
                // 21 and 11, 23 below reads 4, 6, 11, 14, 21, 23, which must be ascending.
                var stored = Enumerable.Range(0, 5).SelectMany(c => Enumerable.Range(0, 3).Select(r => rows[r * 5 + c])).ToArray();
                Assert.Equal(stored.Order(), stored);
            }
        }
    }

    [Fact]
    public void No_card_repeats_another_in_either_layout()
    {
        foreach (var game in new[] { 19, 7 })
        {
            var size = V1CardTable.CardSize(game);
            // Any id up to 397 can start a group, so the first card of each call covers cards 1 to
            // 397. Cards 398 to 400 are reachable only as the later cards of the last group, which
            // the three additions below collect.
            var cards = Enumerable.Range(1, 397).Select(i => string.Join(",", V1CardTable.get(i, game).Take(size))).ToHashSet();
            cards.Add(string.Join(",", V1CardTable.get(397, game).Skip(3 * size)));
            cards.Add(string.Join(",", V1CardTable.get(397, game).Skip(2 * size).Take(size)));
            cards.Add(string.Join(",", V1CardTable.get(397, game).Skip(size).Take(size)));
            Assert.Equal(400, cards.Count);
        }
    }

    [Fact]
    public void The_telling_rows_come_back_row_by_row()
    {
        Assert.Equal([6, 30, 39, 49, 79, 9, 23, 41, 60, 74, 15, 22, 38, 56, 68, 13, 32, 35, 58, 72, 16, 19, 48, 61, 78], V1CardTable.get(1, 19).Take(25));
        Assert.Equal([8, 30, 46, 59, 68, 3, 22, 41, 50, 71, 12, 32, 48, 56, 67, 9, 20, 33, 55, 70, 11, 23, 47, 51, 74], V1CardTable.get(397, 19).Skip(75));
        Assert.Equal([4, 14, 37, 53, 72, 6, 21, 41, 61, 80, 11, 23, 48, 63, 87, 1, 25, 45, 66, 79, 13, 35, 55, 67, 81, 16, 44, 56, 74, 90],
            V1CardTable.get(1, 7).Take(30));
        Assert.Equal([1, 13, 36, 50, 72, 2, 20, 44, 56, 81, 11, 32, 46, 68, 88], V1CardTable.get(397, 3).Skip(45));
    }

    /// <summary>
    /// Index 15 in game 7 is the first cell of the second card, since each card has 15 cells. Index
    /// -1 is accepted for game 19 and gives 76, whereas game 7 refuses it.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 19, 76)]
    [InlineData(1, 15, 7, 1)]
    [InlineData(1, 0, 7, 4)]
    [InlineData(1, 14, 7, 87)]
    public void A_position_reads_the_four_cards_row_by_row(int card, int index, int game, int ball) =>
        Assert.Equal(ball, V1CardTable.getBall(card, index, game));

    /// <summary>
    /// A group needs four cards, so 397 is the last valid id. Positions end at 59 for game 7 and 99
    /// for game 19.
    /// </summary>
    [Theory]
    [InlineData(398, 0, 19)]
    [InlineData(0, 0, 19)]
    [InlineData(-3, 0, 7)]
    [InlineData(1, -1, 7)]
    [InlineData(1, 60, 7)]
    [InlineData(1, 100, 19)]
    public void Ids_outside_the_groups_and_positions_past_the_cards_fail(int card, int index, int game) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => V1CardTable.getBall(card, index, game));

    /// <summary>
    /// Ids up to 395 gain 4, so 395 gives 399; from 396 on the result is 1.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(393, 397)]
    [InlineData(395, 399)]
    [InlineData(396, 1)]
    [InlineData(397, 1)]
    public void The_next_card_id_steps_four_and_wraps_past_395(int current, int next) =>
        Assert.Equal(next, V1CardTable.getNextCardID(current));

    [Fact]
    public void Each_call_returns_a_list_of_its_own()
    {
        var first = V1CardTable.get(1, 19);
        // Overwrites the returned list; if calls shared one list, the next read would show 0
        // instead of 6.
        first[0] = 0;
        Assert.Equal(6, V1CardTable.get(1, 19)[0]);
    }
}
