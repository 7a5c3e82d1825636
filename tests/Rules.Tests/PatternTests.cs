/*
 * Pins the bit layout of the 25-cell masks in Pattern and the lookups built on them. Cell 0 sits
 * in bit 24 and cell 24 in bit 0, the same order as Paytable.BinaryCode, so masks and paytable
 * codes compare as plain numbers. The Masks table drives the layout test, and the remaining tests
 * feed masks or names to the matching, counting and lookup methods.
 */
namespace Trovala.Rules.Tests;

public class PatternTests
{
    /// <summary>
    /// Cells are listed in rising order because they are compared with a filtered ascending range.
    /// FIRST_ROW holds cells 20 to 24, which makes it the low five bits, 0x1F.
    /// </summary>
    public static TheoryData<uint, int[]> Masks => new()
    {
        { Pattern.FULL, Enumerable.Range(0, 25).ToArray() },
        { Pattern.FIRST_ROW, [20, 21, 22, 23, 24] },
        { Pattern.SECOND_ROW, [15, 16, 17, 18, 19] },
        { Pattern.THIRD_ROW, [10, 11, 12, 13, 14] },
        { Pattern.FOURTH_ROW, [5, 6, 7, 8, 9] },
        { Pattern.FIFTH_ROW, [0, 1, 2, 3, 4] },
        { Pattern.FIRST_COL, [4, 9, 14, 19, 24] },
        { Pattern.SECOND_COL, [3, 8, 13, 18, 23] },
        { Pattern.THIRD_COL, [2, 7, 12, 17, 22] },
        { Pattern.FOURTH_COL, [1, 6, 11, 16, 21] },
        { Pattern.FIFTH_COL, [0, 5, 10, 15, 20] },
        { Pattern.LEFT_SLASH, [0, 6, 12, 18, 24] },
        { Pattern.RIGHT_SLASH, [4, 8, 12, 16, 20] },
        { Pattern.CORNERS, [0, 4, 20, 24] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Masks_hold_their_cells_in_binary_code_order(uint mask, int[] cells)
    {
        Assert.Equal(mask, Pattern.ToPattern([.. cells], 25));
        Assert.Equal(cells, Enumerable.Range(0, 25).Where(i => Pattern.IsInPattern(mask, i, 25)));
        // The binary code of the same cells' text code is the same number.
        var paytable = Fixtures.P(Fixtures.Cells(cells));
        Assert.Equal(mask, paytable.BinaryCode);
    }

    /// <summary>
    /// -1 stands for more than one missing cell. 0x1000011 has bits 24, 4 and 0 set, so it lacks
    /// bit 20 of CORNERS, which is cell 24 - 20 = 4.
    /// </summary>
    [Theory]
    [InlineData(0x1FFFFFEu, Pattern.FULL, 24)]
    [InlineData(0x1FFFFFCu, Pattern.FULL, -1)]
    [InlineData(Pattern.FULL, Pattern.FULL, 0)]
    [InlineData(0x0FFFFFFu, Pattern.FULL, 0)] // cell 0 alone missing reads as "none missing"
    [InlineData(0x1000011u, Pattern.CORNERS, 4)]
    public void Index_delta_names_the_one_missing_cell(uint src, uint dst, int expected) =>
        Assert.Equal(expected, Pattern.GetIndexDelta(src, dst));

    /// <summary>
    /// A double row needs exactly two full rows, so three rows fail, and names must match in case.
    /// </summary>
    [Theory]
    [InlineData(Pattern.FIRST_ROW | Pattern.THIRD_ROW, "any_double_row_pattern", true)]
    [InlineData(Pattern.FIRST_ROW | Pattern.THIRD_ROW | Pattern.FIFTH_ROW, "any_double_row_pattern", false)]
    [InlineData(Pattern.FIRST_ROW, "any_double_row_pattern", false)]
    [InlineData(Pattern.CORNERS, "corners", true)]
    [InlineData(Pattern.CORNERS, "Corners", false)]
    [InlineData(Pattern.THIRD_COL, "any_column_pattern", true)]
    [InlineData(Pattern.RIGHT_SLASH, "slash_pattern", true)]
    [InlineData(Pattern.FULL, "full_house_pattern", true)]
    [InlineData(Pattern.FULL, "cross", false)]
    [InlineData(Pattern.FULL, "1", false)]
    public void IsBingo_by_name(uint src, string name, bool expected) => Assert.Equal(expected, Pattern.IsBingo(src, name));

    [Theory]
    [InlineData("full_house_pattern", 1)]
    [InlineData("any_row_pattern", 5)]
    [InlineData("slash_pattern", 2)]
    [InlineData("cross", 0)] // defined, but without masks
    [InlineData("0", 0)]
    [InlineData("CORNERS", 0)]
    public void GetPatterns_knows_five_names(string name, int count) => Assert.Equal(count, Pattern.GetPatterns(name).Length);

    [Fact]
    public void Library_counts_and_win_patterns()
    {
        // Cells 0 to 4, 15 to 19 and the column 4, 9, 14, 19, 24 cover three corners but not cell
        // 20, so IsCorner stays false.
        uint src = Pattern.SECOND_ROW | Pattern.FIFTH_ROW | Pattern.FIRST_COL;
        Assert.Equal(2, Pattern.RowOfCount(src));
        Assert.Equal(1, Pattern.ColumnOfCount(src));
        Assert.True(Pattern.IsRow(src) && Pattern.IsColumn(src));
        Assert.False(Pattern.IsCorner(src) || Pattern.IsFull(src));
        Assert.Equal([Pattern.SECOND_ROW, Pattern.FIFTH_ROW], Pattern.GetWinPatterns(src, "any_row_pattern"));
        // The two values share the bits 0110_1010: four among the low 8 and two among the low 4,
        // the third argument being how many low bits are examined.
        Assert.Equal(4, Pattern.CountGetBit(0b1110_1011, 0b0110_1110, 8));
        Assert.Equal(2, Pattern.CountGetBit(0b1110_1011, 0b0110_1110, 4));
    }

    [Theory]
    [InlineData("one_row_match_3", 3)]
    [InlineData("one_row_match_4", 4)]
    [InlineData("one_row", 5)]
    [InlineData("double_row", 10)]
    [InlineData("bingo", 15)]
    [InlineData("empty", 0)]
    [InlineData("Bingo", 0)]
    public void Count_property_by_name(string name, int expected) => Assert.Equal(expected, Pattern.GetCountProperty(name));
}
