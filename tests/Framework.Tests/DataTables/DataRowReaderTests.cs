/*
 * Feeds binary records and text lines to the row readers, through data tables or directly, and
 * compares the rows or the exact error message. A binary record is a length, then the id, then the
 * fields in order, and integers take seven bits per byte with the top bit set when another byte
 * follows. Many records are spelled out byte by byte in order to be cut short or malformed. Where
 * a table refuses its data, the tests also check that it keeps no rows.
 */
using Trovala.Framework.DataTables;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.DataTables;

/// <summary>The limits of the row readers: where a record or a line ends, and fields after a float.</summary>
public class DataRowReaderTests
{
    private const string EndOfRecord = "The record ends before its fields.";

    [Fact]
    public void Fields_after_a_float_read_in_both_forms_and_empty_strings_and_both_flags_come_back()
    {
        using var f = new TestFramework();
        var tables = f.Get<DataTableComponent>();
        // Both tables hold the same row type, so each needs a name of its own to exist beside the
        // other.
        var binary = tables.CreateDataTable<DRMixed>("binary");
        // Columns are split at tabs and counted from 0. Column 0 is the empty text before the
        // first tab, column 1 the id, column 2 a remark, and the fields start at 3. In the first
        // row that gives 0.25, 300, an empty label and True.
        var text = tables.CreateDataTable<DRMixed>("text");
        ((DataTableBase)binary).ParseData(new DataTableBinaryWriter()
            .BeginRow(1).Single(0.25f).Int32(300).String("").Boolean(true).EndRow()
            .BeginRow(2).Single(-1.5f).Int32(-7).String("x").Boolean(false).EndRow()
            .ToArray(), binary: true);
        ((DataTableBase)text).ParseData("\t1\tc\t0.25\t300\t\tTrue\n\t2\tc\t-1.5\t-7\tx\tfalse\n");

        // Both forms must give the same rows. The empty label has to come back as an empty string
        // and not as null, and "false" in lower case has to read like "False".
        foreach (var table in new[] { binary, text })
        {
            Assert.Equal((0.25f, 300, "", true), (table[1]!.Scale, table[1]!.Count, table[1]!.Label, table[1]!.Enabled));
            Assert.Equal((-1.5f, -7, "x", false), (table[2]!.Scale, table[2]!.Count, table[2]!.Label, table[2]!.Enabled));
        }
    }

    [Fact]
    public void The_writer_stores_true_as_one_and_false_as_zero()
    {
        var bytes = new DataTableBinaryWriter().BeginRow(1).Boolean(true).Boolean(false).EndRow().ToArray();
        // The bytes are the record length 3, the id 1, then one byte for each flag.
        Assert.Equal(new byte[] { 0x03, 0x01, 0x01, 0x00 }, bytes);
    }

    [Fact]
    public void Each_row_starts_from_nothing_even_after_an_unfinished_one()
    {
        var writer = new DataTableBinaryWriter();
        writer.BeginRow(9).String("dropped");
        var bytes = writer.BeginRow(1).EndRow().BeginRow(2).EndRow().ToArray();
        // Two records of length 1 holding the ids 1 and 2. Nothing is left of row 9, which was
        // begun but not ended: the next BeginRow threw its bytes away.
        Assert.Equal(new byte[] { 0x01, 0x01, 0x01, 0x02 }, bytes);
    }

    /// <summary>
    /// The label is followed by the bytes, the start and the length. "Past the end" starts at 1 and
    /// asks for 4 of 4 bytes, so it would end at 5. A start of 5 is refused even though its length
    /// is 0.
    /// </summary>
    public static TheoryData<string, byte[]?, int, int> BadRanges => new()
    {
        { "no bytes", null, 0, 0 },
        { "negative start", new byte[4], -1, 2 },
        { "negative length", new byte[4], 1, -1 },
        { "past the end", new byte[4], 1, 4 },
        { "start past the end", new byte[4], 5, 0 },
    };

    [Theory]
    [MemberData(nameof(BadRanges))]
    public void A_reader_over_a_range_outside_the_bytes_is_refused(string _, byte[]? bytes, int start, int length)
    {
        var e = Assert.Throws<FrameworkException>(() => new DataRowBinaryReader(bytes!, start, length));
        Assert.Equal("Data row bytes are invalid.", e.Message);
    }

    /// <summary>
    /// The edges that are still allowed: an empty range, also one that starts right after the last
    /// byte (4, 0), and a range that ends exactly at the last byte (1 + 3 = 4).
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(1, 3)]
    public void A_reader_over_a_range_inside_the_bytes_is_made(int start, int length)
    {
        var reader = new DataRowBinaryReader(new byte[4], start, length);
        // Position counts from the start of the range and not of the array, so it is 0 even when
        // start is 1.
        Assert.Equal((0, length), (reader.Position, reader.Remaining));
    }

    /// <summary>
    /// Worked example, "before the string's bytes": length 8 covers the id (1), the float (4), the
    /// count (1), the string length (1) and one letter (1). The string claims 3 bytes but 1 is left
    /// in the record. The property builds its rows when it is read, so the static NextRecord below
    /// is already set by then.
    /// </summary>
    public static TheoryData<string, byte[]> CutRecords => new()
    {
        // Each record's length byte is honest about the record but the record is shorter than DRMixed's fields;
        // a second record follows, so a read past the first one's end would find bytes.
        { "inside the id", [0x01, 0x80, .. NextRecord] },
        { "inside the float", [0x03, 0x01, 0x00, 0x00, .. NextRecord] },
        { "inside the int after the float", [0x06, 0x01, 0, 0, 0x80, 0x3F, 0x80, .. NextRecord] },
        { "before the string's bytes", [0x08, 0x01, 0, 0, 0x80, 0x3F, 0x01, 0x03, (byte)'a', .. NextRecord] },
        { "before the flag", [0x08, 0x01, 0, 0, 0x80, 0x3F, 0x01, 0x01, (byte)'a', .. NextRecord] },
    };

    /// <summary>
    /// A whole record of 9 bytes after its length: id 2, the float 1, count 1, a string of length 1
    /// with "b", and the flag true.
    /// </summary>
    private static readonly byte[] NextRecord = [0x09, 0x02, 0, 0, 0x80, 0x3F, 0x01, 0x01, (byte)'b', 0x01];

    [Theory]
    [MemberData(nameof(CutRecords))]
    public void A_record_shorter_than_its_fields_is_refused_whole(string _, byte[] data)
    {
        using var f = new TestFramework();
        var table = f.Get<DataTableComponent>().CreateDataTable<DRMixed>();

        var e = Assert.Throws<FrameworkException>(() => ((DataTableBase)table).ParseData(data, binary: true));

        Assert.Equal($"Data table 'DRMixed' record 1 (byte 0) can not be parsed: {EndOfRecord}", e.Message);
        // The good second record isn't kept either: one bad record refuses all the data of the
        // call. The table remains usable, as the next parse shows.
        Assert.Equal(0, table.Count);
        // The second record alone is whole.
        ((DataTableBase)table).ParseData(NextRecord, binary: true);
        Assert.Equal((1f, 1, "b", true), (table[2]!.Scale, table[2]!.Count, table[2]!.Label, table[2]!.Enabled));
    }

    [Fact]
    public void A_record_cut_inside_its_last_integer_is_refused_rather_than_read_as_zero()
    {
        using var f = new TestFramework();
        // DRGroup is used because its last field is an integer, while DRMixed ends with a flag. A
        // reader that ran on would take the next record's length byte as the rest of the depth.
        var table = f.Get<DataTableComponent>().CreateDataTable<DRGroup>();
        // Id 1, name "a", then the depth's first byte says another follows: the record ends there.
        byte[] data = [0x04, 0x01, 0x01, (byte)'a', 0x80, .. new DataTableBinaryWriter().BeginRow(2).String("b").Int32(3).EndRow().ToArray()];

        var e = Assert.Throws<FrameworkException>(() => ((DataTableBase)table).ParseData(data, binary: true));

        Assert.Equal($"Data table 'DRGroup' record 1 (byte 0) can not be parsed: {EndOfRecord}", e.Message);
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void Position_and_remaining_follow_each_read()
    {
        byte[] record = [0x05, 0x01, 0x00, 0x00, 0x80, 0x3F];
        // The range starts at 1, so the leading 0x05 isn't part of it. The flag takes one of the 5
        // bytes and the float the other four.
        var reader = new DataRowBinaryReader(record, 1, 5);
        Assert.True(reader.ReadBoolean());
        Assert.Equal((1, 4), (reader.Position, reader.Remaining));
        Assert.Equal(1f, reader.ReadSingle());
        Assert.Equal((5, 0), (reader.Position, reader.Remaining));
    }

    [Fact]
    public void A_negative_string_length_is_refused()
    {
        // There is no length byte in front, because the row is parsed directly. After id 1, the
        // float 1 and count 1, the five bytes FF FF FF FF 0F give 32 set bits, which is -1 as the
        // string length. The error must name the length and not the end of the record.
        byte[] record = [0x01, 0x00, 0x00, 0x80, 0x3F, 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F];
        var e = Assert.Throws<FrameworkException>(() => new DRMixed().ParseDataRow(record, 0, record.Length, null));
        Assert.Equal("String length is invalid.", e.Message);
    }

    public static TheoryData<string, string, string?> Texts => new()
    {
        { "BOM before a comment line", "\uFEFF#\tId\n\t1\tc\t1\t1\ta\tTrue\n", null },
        { "BOM before a row", "\uFEFF\t1\tc\t1\t1\ta\tTrue\n", null },
        { "BOM, error on line 3", "\uFEFF#\tId\n#\tint\n\t1\tc\tx\t1\ta\tTrue\n", "line 3" },
        { "CRLF, error on line 4", "#\r\n\t1\tc\t1\t1\ta\tTrue\r\n\r\n\t2\tc\tx\t1\ta\tTrue\r\n", "line 4" },
        { "lone CR, error on line 3", "#\r\t1\tc\t1\t1\ta\tTrue\r\t2\tc\tx\t1\ta\tTrue", "line 3" },
        { "LF CR, error on line 3", "\t1\tc\t1\t1\ta\tTrue\n\r\t2\tc\tx\t1\ta\tTrue", "line 3" },
        { "empty first line, error on line 3", "\n\t1\tc\t1\t1\ta\tTrue\n\t2\tc\tx\t1\ta\tTrue\n", "line 3" },
        { "ends in a lone CR", "\t1\tc\t1\t1\ta\tTrue\r", null },
        { "no line end at all", "\t1\tc\t1\t1\ta\tTrue", null },
        { "empty", "", null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_tables_count_lines_the_same_whatever_the_line_ends_and_a_leading_BOM(string _, string text, string? errorLine)
    {
        using var f = new TestFramework();
        var table = f.Get<DataTableComponent>().CreateDataTable<DRMixed>();
        if (errorLine is null)
        {
            ((DataTableBase)table).ParseData(text);
            // The texts that parse hold exactly one row, apart from the empty one, which is
            // accepted and leaves the table empty.
            Assert.Equal(text.Length == 0 ? 0 : 1, table.Count);
            return;
        }
        var e = Assert.Throws<FrameworkException>(() => ((DataTableBase)table).ParseData(text));
        Assert.StartsWith($"Data table 'DRMixed' {errorLine} can not be parsed: Column 3 value 'x' is not a number.", e.Message);
    }
}
