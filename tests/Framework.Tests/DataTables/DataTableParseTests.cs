/*
 * Checks how a data table fills itself from tab-separated text and from binary records, and how
 * each form fails. The table tests create a DRSample table in a fresh TestFramework, hand the
 * input to ParseData through DataTableBase, then read rows back or compare the exact error text.
 * Two more tests go below the table, to the bytes DataTableBinaryWriter lays out and to the
 * SevenBitEncoding that ids, lengths and integers rest on. In the malformed cases the table must
 * end with no rows, even when good ones came first.
 */
using Trovala.Framework.DataTables;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.DataTables;

public class DataTableParseTests
{
    /// <summary>
    /// Seven columns, the first empty on data lines because they open with a tab. The last line has
    /// quotes around its id and name and an eighth column that no field reads; the parser must cope
    /// with both, and with the mix of line endings.
    /// </summary>
    private const string Text =
        "#\tId\tComment\tName\tDepth\tFlag\tVolume\n" +
        "#\tint\t\tstring\tint\tbool\tfloat\n" +
        "\t1\tfirst\tLobby\t2\tTrue\t0.5\r\n" +
        "\r\n" +
        "\t\"12\"\tquoted id\t\"Dialog\"\t-3\tfalse\t1.25\textra column\n";

    [Fact]
    public void The_text_form_skips_comments_and_empty_lines_and_trims_quotes()
    {
        using var f = new TestFramework();
        var table = f.Get<DataTableComponent>().CreateDataTable<DRSample>();
        ((DataTableBase)table).ParseData(Text);
        Assert.Equal(2, table.Count);
        var dialog = table.GetDataRow(12)!;
        Assert.Equal(("Dialog", -3, false, 1.25f), (dialog.Name, dialog.Depth, dialog.Flag, dialog.Volume));
        Assert.Equal(("Lobby", 2, true, 0.5f), (table[1]!.Name, table[1]!.Depth, table[1]!.Flag, table[1]!.Volume));
        Assert.Equal([1, 12], table.GetAllDataRows().Select(r => r.Id));
        Assert.Same(table[1], table.MinIdDataRow);
        Assert.Same(dialog, table.MaxIdDataRow);
    }

    [Fact]
    public void The_binary_form_reads_records_of_seven_bit_lengths()
    {
        using var f = new TestFramework();
        var table = f.Get<DataTableComponent>().CreateDataTable<DRSample>();
        // Id 300 takes two bytes while -1 and int.MaxValue take five each, so the fields sit at
        // different offsets in the two records and must be read in sequence.
        var bytes = DRSample.Binary((300, "Fora", 2, true, 0.75f), (-1, "ção", int.MaxValue, false, -2f));
        ((DataTableBase)table).ParseData(bytes, binary: true);
        Assert.Equal("Fora", table[300]!.Name);
        Assert.Equal(("ção", int.MaxValue, false, -2f), (table[-1]!.Name, table[-1]!.Depth, table[-1]!.Flag, table[-1]!.Volume));
    }

    [Fact]
    public void A_ui_group_record_is_laid_out_byte_for_byte()
    {
        // Id 300, a four-byte name and depth 2: record length 8, AC 02, 04 and the name, 02.
        var bytes = new DataTableBinaryWriter().BeginRow(300).String("Main").Int32(2).EndRow().ToArray();
        // The leading length does not count itself: 2 bytes of id, 1 of name length, 4 of name and
        // 1 of depth make 8, in an array of 9.
        Assert.Equal(new byte[] { 0x08, 0xAC, 0x02, 0x04, (byte)'M', (byte)'a', (byte)'i', (byte)'n', 0x02 }, bytes);
    }

    /// <summary>
    /// Low groups of seven bits go first, and a set high bit means another byte follows. 300 is 2 *
    /// 128 + 44, so 44 + 128 = 0xAC comes first, then 0x02. -1 is written as its 32 unsigned bits,
    /// four full groups and a last one of four bits, 0x0F, so a negative number costs five bytes.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(-1, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void Seven_bit_integers_round_trip(int value, byte[] encoded)
    {
        // Five bytes hold the longest encoding of a 32-bit value. Write returns the number it
        // used, which trims the buffer before the comparison.
        var buffer = new byte[5];
        Assert.Equal(encoded, buffer[..SevenBitEncoding.Write(buffer, value)]);
        var position = 0;
        Assert.Equal(value, SevenBitEncoding.ReadInt32(encoded, ref position));
        Assert.Equal(encoded.Length, position);
        Assert.Equal(encoded.Length, SevenBitEncoding.SizeOf(value));
    }

    [Fact]
    public void Six_continuation_bytes_are_refused_before_the_sixth_is_read()
    {
        var position = 0;
        // Five groups of seven bits already cover 32 bits, so a fifth byte that still announces
        // another one is enough to refuse the input.
        var e = Assert.Throws<FrameworkException>(() => SevenBitEncoding.ReadInt32(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x80 }, ref position));
        Assert.Equal("7 bit encoded int is invalid.", e.Message);
        Assert.Equal(5, position);
    }

    public static TheoryData<string, byte[], string> MalformedBinary()
    {
        // Each good record takes 10 bytes: a length byte of 9, then id 1, name 2, depth 1, flag 1
        // and volume 4. Cutting two bytes leaves 7 of the second record's 9, and a third record
        // would start at byte 20. In the short record, length 3 covers the id and the name "a" and
        // leaves nothing for the depth. Messages count records from 1 and bytes from 0.
        var good = DRSample.Binary((1, "a", 1, true, 1f), (2, "b", 2, false, 2f));
        return new()
        {
            { "last record cut short", good[..^2], "Data table 'DRSample' record 2 (byte 10) can not be parsed: the record needs 9 bytes but 7 remain." },
            { "record shorter than its fields", [0x03, 0x01, 0x01, (byte)'a'], "Data table 'DRSample' record 1 (byte 0) can not be parsed: The record ends before its fields." },
            { "length cut inside", [.. good, 0x80], "Data table 'DRSample' record 3 (byte 20) can not be parsed: The data ends inside a 7 bit encoded int." },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedBinary))]
    public void A_malformed_binary_table_fails_whole_naming_the_record(string _, byte[] data, string message)
    {
        using var f = new TestFramework();
        var table = f.Get<DataTableComponent>().CreateDataTable<DRSample>();
        var e = Assert.Throws<FrameworkException>(() => ((DataTableBase)table).ParseData(data, binary: true));
        Assert.Equal(message, e.Message);
        Assert.Equal(0, table.Count);
    }

    [Theory]
    [InlineData("\t1\tc\tLobby\t2\tTrue\t0.5\n\t2\tc\tShort\t3\n", "Data table 'DRSample' line 2 can not be parsed: Column 5 is missing.")]
    [InlineData("\t1\tc\tLobby\tdeep\tTrue\t0.5\n", "Data table 'DRSample' line 1 can not be parsed: Column 4 value 'deep' is not an integer.")]
    [InlineData("#\n\tx\tc\tLobby\t2\tTrue\t0.5\n", "Data table 'DRSample' line 2 can not be parsed: Column 1 value 'x' is not an integer.")]
    [InlineData("\t1\tc\tLobby\t2\tyes\t0.5\n", "Data table 'DRSample' line 1 can not be parsed: Column 5 value 'yes' is not a bool.")]
    [InlineData("\t1\tc\tA\t2\tTrue\t0.5\n\t1\tc\tB\t2\tTrue\t0.5\n", "Data table 'DRSample' line 2: already exist id '1'.")]
    public void A_malformed_text_table_fails_whole_naming_the_line(string text, string message)
    {
        using var f = new TestFramework();
        var table = f.Get<DataTableComponent>().CreateDataTable<DRSample>();
        var e = Assert.Throws<FrameworkException>(() => ((DataTableBase)table).ParseData(text));
        Assert.Equal(message, e.Message);
        Assert.Equal(0, table.Count);
    }
}
