using System.Numerics;

namespace Trovala.Rules;

/// <summary>
/// Masks of a 5 x 5 card in binary-code order (cell i = bit 24 - i, cell 0 highest) and a small pattern
/// library over them. Row 0 is the top row.
/// </summary>
public static class Pattern
{
    public const uint FULL = 0x1FFFFFF;
    public const uint FIRST_ROW = 0x1F;
    public const uint SECOND_ROW = 0x3E0;
    public const uint THIRD_ROW = 0x7C00;
    public const uint FOURTH_ROW = 0xF8000;
    public const uint FIFTH_ROW = 0x1F00000;
    public const uint FIRST_COL = 0x108421;
    public const uint SECOND_COL = 0x210842;
    public const uint THIRD_COL = 0x421084;
    public const uint FOURTH_COL = 0x842108;
    public const uint FIFTH_COL = 0x1084210;
    public const uint LEFT_SLASH = 0x1041041;
    public const uint RIGHT_SLASH = 0x111110;
    public const uint CORNERS = 0x1100011;

    public static readonly uint[] ROWS = [FIRST_ROW, SECOND_ROW, THIRD_ROW, FOURTH_ROW, FIFTH_ROW];
    public static readonly uint[] COLUMNS = [FIRST_COL, SECOND_COL, THIRD_COL, FOURTH_COL, FIFTH_COL];
    public static readonly uint[] SLASHS = [LEFT_SLASH, RIGHT_SLASH];

    /// <summary>Pattern names.</summary>
    public enum Type
    {
        full_house_pattern = 0,
        corners = 1,
        any_double_row_pattern = 2,
        any_column_pattern = 3,
        any_row_pattern = 4,
        slash_pattern = 5,
        any_double_column_pattern = 6,
        solid_square = 7,
        cross = 8,
        hollow_rectangle = 9,
        fork = 10,
        up_arrow = 11,
        down_arrow = 12,
        left_T = 13,
        right_T = 14,
        little_cross = 15,
        hash_square = 16,
    }

    /// <summary>Counted pattern names.</summary>
    public enum CountPattern
    {
        empty = 0,
        one_row_match_3 = 1,
        one_row_match_4 = 2,
        one_row = 3,
        double_row = 4,
        bingo = 5,
    }

    /// <summary>True when every cell of <paramref name="dst"/> is in <paramref name="src"/>.</summary>
    public static bool IsTargetPattern(uint src, uint dst) => (dst & ~src) == 0;

    public static bool IsTargetPatterns(uint src, uint[] dsts)
    {
        foreach (var dst in dsts)
            if (IsTargetPattern(src, dst)) return true;
        return false;
    }

    public static bool IsRow(uint src) => IsTargetPatterns(src, ROWS);

    public static bool IsColumn(uint src) => IsTargetPatterns(src, COLUMNS);

    public static int RowOfCount(uint src) => CountIn(src, ROWS);

    public static int ColumnOfCount(uint src) => CountIn(src, COLUMNS);

    public static bool IsCorner(uint src) => IsTargetPattern(src, CORNERS);

    public static bool IsFull(uint src) => IsTargetPattern(src, FULL);

    /// <summary>The mask of the given cells on a card of <paramref name="cardLength"/> cells.</summary>
    public static uint ToPattern(List<int> indexes, int cardLength)
    {
        uint mask = 0;
        foreach (var index in indexes) mask |= 1u << (cardLength - index - 1);
        return mask;
    }

    public static bool IsInPattern(uint src, int gridIndex, int cardLength) => (src >> (cardLength - 1 - gridIndex) & 1) != 0;

    /// <summary>
    /// The cells of <paramref name="dst"/> missing from <paramref name="src"/>: -1 for two or more, the cell of
    /// the one missing, 0 for none (so 0 also names cell 0 alone missing).
    /// </summary>
    public static int GetIndexDelta(uint src, uint dst)
    {
        var missing = dst & ~src;
        if (missing == 0) return 0;
        if (BitOperations.PopCount(missing) >= 2) return -1;
        return 24 - BitOperations.TrailingZeroCount(missing);
    }

    /// <summary>How many of the bits 0 to length - 1 are set in both masks.</summary>
    public static int CountGetBit(uint src, uint dst, int length)
    {
        int n = 0;
        for (int i = 0; i < length && i < 32; i++)
            if ((src >> i & 1) != 0 && (dst >> i & 1) != 0) n++;
        return n;
    }

    /// <summary>The masks of a pattern name; an empty array for a name without masks or not defined.</summary>
    public static uint[] GetPatterns(string name) => name switch
    {
        nameof(Type.full_house_pattern) => [FULL],
        nameof(Type.corners) => [CORNERS],
        nameof(Type.any_column_pattern) => COLUMNS,
        nameof(Type.any_row_pattern) => ROWS,
        nameof(Type.slash_pattern) => SLASHS,
        _ => [],
    };

    /// <summary>The masks of the name that are in <paramref name="src"/>, in order.</summary>
    public static uint[] GetWinPatterns(uint src, string name) => GetPatterns(name).Where(m => IsTargetPattern(src, m)).ToArray();

    public static bool IsBingo(uint src, string name) => name switch
    {
        nameof(Type.full_house_pattern) => IsFull(src),
        nameof(Type.corners) => IsCorner(src),
        nameof(Type.any_double_row_pattern) => RowOfCount(src) == 2,
        nameof(Type.any_column_pattern) => IsColumn(src),
        nameof(Type.any_row_pattern) => IsRow(src),
        nameof(Type.slash_pattern) => IsTargetPatterns(src, SLASHS),
        _ => false,
    };

    /// <summary>How many cells a counted pattern needs; 0 for any other name.</summary>
    public static int GetCountProperty(string name) => name switch
    {
        "one_row_match_3" => 3,
        "one_row_match_4" => 4,
        "one_row" => 5,
        "double_row" => 10,
        "bingo" => 15,
        _ => 0,
    };

    private static int CountIn(uint src, uint[] masks)
    {
        int n = 0;
        foreach (var m in masks)
            if (IsTargetPattern(src, m)) n++;
        return n;
    }
}
