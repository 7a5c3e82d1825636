/*
 * Checks how a Paytable turns its text code into a numeric code, a binary code and a cell mask,
 * and how it matches marks through each form. The numeric code and the cell mask put cell 0 in the
 * lowest bit, while the binary code reads the text as a base-two number with cell 0 highest.
 * Further tests cover missing cells, combining, changing a code and a subclass with its own match
 * rule.
 */
namespace Trovala.Rules.Tests;

using static Fixtures;

/// <summary>
/// RulesLog.Error is static, so the class joins a named collection; xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(RulesLogCollection.Name)]
public class PaytableTests
{
    [Theory]
    [InlineData("10101", 21, 21u)]
    [InlineData("11000", 3, 24u)]
    [InlineData("1100000000000000000000000", 3, 0x1800000u)]
    [InlineData("0000000000000000000000001", 1 << 24, 1u)]
    [InlineData("1x1", 5, 0u)] // only "1" counts for the numeric code
    public void The_three_encodings_put_cell_zero_at_opposite_ends(string code, int numeric, uint binary)
    {
        var p = P(code);
        Assert.Equal(numeric, p.m_NumCode);
        // The binary code is compared only for texts of 0 and 1, so the 0u given for "1x1" is a
        // filler.
        if (code.All(c => c is '0' or '1')) Assert.Equal(binary, p.BinaryCode);
    }

    [Fact]
    public void Cells_past_the_thirty_second_are_lost_from_the_numeric_code_but_not_from_the_mask()
    {
        // The two set cells are 32 and 33, hence a mask of 3 shifted left by 32.
        var code = new string('0', 32) + "11";
        var p = P(code);
        Assert.Equal(0, p.m_NumCode);
        Assert.Equal(3UL << 32, p.CellMask);
        Assert.Throws<FormatException>(() => p.BinaryCode);
    }

    [Theory]
    [InlineData("1100", "1110", true, new int[0], 0)]
    [InlineData("1100", "1010", false, new[] { 1 }, 1)]
    [InlineData("1011", "0000", false, new[] { 0, 2, 3 }, 3)]
    [InlineData("0000", "0000", true, new int[0], 0)]
    [InlineData("11", "1101", true, new int[0], 0)] // cells beyond the code are not looked at
    [InlineData("1100", "1x00", false, new[] { 1 }, 0)] // not "1" is missing, but only "0" counts as distance
    public void Match_fill_indexes_and_distance(string code, string marks, bool match, int[] fill, int distance)
    {
        var p = P(code);
        Assert.Equal(match, p.match(marks));
        Assert.Equal(fill, p.getFillIndexes(marks));
        Assert.Equal(distance, p.distance(marks));
        // The list has room for a fill index at each cell of the code, even when few are missing.
        Assert.True(p.getFillIndexes(marks).Capacity >= code.Length);
    }

    /// <summary>
    /// The rule is (code AND marks) == code: 0110 AND 0100 gives 0100, which fails, while a code of
    /// 0 matches marks of 0.
    /// </summary>
    [Theory]
    [InlineData(0b0110, 0b0110, true)]
    [InlineData(0b0110, 0b1111, true)]
    [InlineData(0b0110, 0b0100, false)]
    [InlineData(0b0110, 0, false)]
    [InlineData(0, 0, true)]
    public void Numeric_match_needs_every_bit(int numCode, int dst, bool expected)
    {
        var p = new Paytable { m_NumCode = numCode };
        Assert.Equal(expected, p.match(dst));
    }

    [Theory]
    [InlineData("1110", "0111", "0110")]
    [InlineData("1100", "1110", "1100")]
    [InlineData("1100", "11001", "1100")]
    public void CombineResult_is_the_cellwise_and_as_long_as_the_code(string code, string other, string expected) =>
        Assert.Equal(expected, P(code).CombineResult(other));

    [Fact]
    public void CombineResult_with_a_short_code_logs_and_stops_with_zero_characters()
    {
        var errors = new List<string>();
        RulesLog.Error = errors.Add;
        try
        {
            var result = P("1101").CombineResult("11");
            // The result keeps the code's length of 4; the two positions that the short input
            // cannot fill hold the zero character.
            Assert.Equal("11\0\0", result);
            Assert.Equal(["matchingCode=11,code's length=4"], errors);
        }
        finally
        {
            // Cleared even when an assert fails; otherwise later errors would still be written to
            // this test's list.
            RulesLog.Error = null;
        }
    }

    [Fact]
    public void Distances_by_indexes_count_each_cards_slice()
    {
        // Card k owns cells 4k to 4k + 3. Card 2 owns 8 to 11, none of them marked, so both cells
        // of "1100" are missing there.
        var p = P("1100");
        // Two cards of four cells: card 0 has cell 0 marked, card 1 has cells 4 and 5 (its 0 and 1).
        Assert.Equal([1, 0, 2], p.distancesByIndexes(4, 3, [0, 4, 5]));
    }

    [Fact]
    public void A_new_code_keeps_the_numeric_and_binary_codes_but_the_mask_follows_it()
    {
        var p = P("1100");
        // Read while the code is still "1100", so the 12 asserted below is a kept value; "0011"
        // read afresh would give binary 3 and numeric 12.
        _ = p.BinaryCode;
        p.Code = "0011";
        Assert.Equal(3, p.m_NumCode);
        Assert.Equal(12u, p.BinaryCode);
        Assert.Equal(0b1100UL, p.CellMask);
        Assert.True(p.Matches(Marks("0011")));
        p.code = "1000";
        Assert.False(p.Matches(Marks("0011")));
    }

    [Fact]
    public void A_paytable_that_overrides_a_pattern_operation_is_asked_through_it()
    {
        var line = new LinePaytable { code = "1111", prize = 3 };
        // The subclass overrides match, so it reports no cell mask, and Matches has to go through
        // the override: "0001" completes it although its code is "1111".
        line.OnActivated();
        Assert.False(line.HasCellMask);
        Assert.True(line.Matches(Marks("0001")));
        Assert.Same(line, PaytableQueries.getBiggestPayTable([P("0001", 1), line], Marks("0001")));
        Assert.True(P("1111").HasCellMask);
        Assert.False(P("1121").HasCellMask);
    }

    [Fact]
    public void ToString_is_the_group_name() => Assert.Equal("one_row", P("1", name: "one_row").ToString());

    private sealed class LinePaytable : Paytable
    {
        // A pattern that counts as complete as soon as its last cell is marked.
        public override bool match(ReadOnlySpan<char> matchingCode) => matchingCode[^1] == '1';
    }
}
