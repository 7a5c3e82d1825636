/*
 * Checks that data rows come out the same from tab-separated text and from binary records, and
 * that malformed input of either form fails. The main test builds a text line by reflection for
 * each listed row class, parses it, writes the row as binary, reads that back and compares the
 * values. The other tests fix exact bytes and messages, and show how a table moves from one record
 * to the next.
 */
using System.Globalization;
using System.Reflection;
using Trovala.Framework;
using Trovala.Framework.DataTables;
using Trovala.Shell.GameData;

namespace Trovala.Tests.Shell;

public sealed class DataRowTests : IDisposable
{
    private readonly ShellFramework _f = new();
    public void Dispose() => _f.Dispose();

    private DataTableComponent Tables => _f.Get<DataTableComponent>();

    /// <summary>
    /// The list is kept by hand: a new row class gets no round-trip check until it is added here.
    /// </summary>
    public static TheoryData<Type> RowTypes => new()
    {
        typeof(DRAssetsPath), typeof(DRItem), typeof(DRItemGroup), typeof(DRMusic), typeof(DRPoolParam), typeof(DRScene),
        typeof(DRSound), typeof(DRSoundGroup), typeof(DRSoundPlayParam), typeof(DRUIForm), typeof(DRUIGroup), typeof(DRUISound),
    };

    /// <summary>The row's fields in declaration order (the column order of both forms).</summary>
    private static PropertyInfo[] Fields(Type t) => t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .Where(p => p.Name != "Id").OrderBy(p => p.MetadataToken).ToArray();

    /// <summary>
    /// Integers alternate in sign: index 0 gives -1, index 1 gives 300, index 2 gives -3, so both
    /// long and negative encodings occur. The é makes a string's byte count differ from its
    /// character count. Types other than string, int and float are taken as bool, in mixed letter
    /// case.
    /// </summary>
    private static string SampleValue(Type t, int i) => t == typeof(string) ? $"text {i} é"
        : t == typeof(int) ? (i % 2 == 0 ? -1 - i : 300 * i).ToString(CultureInfo.InvariantCulture)
        : t == typeof(float) ? (0.25f * i).ToString(CultureInfo.InvariantCulture)
        : i % 2 == 0 ? "TRUE" : "false";

    private static object?[] Values(DataRowBase row) => [row.Id, .. Fields(row.GetType()).Select(p => p.GetValue(row))];

    [Theory]
    [MemberData(nameof(RowTypes))]
    public void Both_forms_of_every_row_class_hold_the_same_row(Type rowType)
    {
        var fields = Fields(rowType);
        // The empty first column, the quoted id and the comment come before the fields, so the
        // first field is column 3 counting from zero.
        var line = "\t\"77\"\ta comment\t" + string.Join("\t", fields.Select((p, i) => SampleValue(p.PropertyType, i)));
        var text = (DataRowBase)Activator.CreateInstance(rowType)!;
        Assert.True(text.ParseDataRow(line, null));

        var writer = new DataTableBinaryWriter();
        ((IBinaryDataRow)text).WriteDataRow(writer);
        var record = writer.ToArray();
        var offset = 0;
        // Each record starts with its own length. Reading it moves offset past the prefix, because
        // ParseDataRow expects the body alone.
        var length = BinaryExtension.Read7BitEncodedInt32(record, ref offset);
        var binary = (DataRowBase)Activator.CreateInstance(rowType)!;
        Assert.True(binary.ParseDataRow(record, offset, length, null));

        Assert.Equal(77, text.Id);
        Assert.Equal(Values(text), Values(binary));
        // Both forms would also agree if the text parser had mixed up its string columns, so the
        // strings are compared with the input as well.
        Assert.Equal(fields.Select((p, i) => p.PropertyType == typeof(string) ? $"text {i} é" : null).Where(v => v is not null),
            fields.Where(p => p.PropertyType == typeof(string)).Select(p => (string?)p.GetValue(text)));
    }

    [Fact]
    public void A_text_row_reads_columns_by_position_after_the_comment()
    {
        var row = new DRUIForm();
        // The first column is skipped, quotes are stripped, and a surplus column at the end is
        // tolerated.
        row.ParseDataRow("ignored\t\"12\"\tnote\t\"DialogMessageForm\"\t5\t3\t0\tfalse\tTrue\textra", null);
        Assert.Equal((12, "DialogMessageForm", 5, 3, 0, false, true),
            (row.Id, row.Name, row.UIGroupId, row.AssetId, row.InUIGroupLayer, row.AllowMultiInstance, row.PauseCoveredUIForm));
    }

    [Theory]
    [InlineData("\t1\tc\tName", "Column 4 is missing.")]
    [InlineData("\tx\tc\tName\t2", "Column 1 value 'x' is not an integer.")]
    [InlineData("\t1\tc\tName\t2.5", "Column 4 value '2.5' is not an integer.")]
    public void A_malformed_text_row_fails(string line, string message)
    {
        var e = Assert.Throws<FrameworkException>(() => new DRUIGroup().ParseDataRow(line, null));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_binary_example_record_is_a_group_row()
    {
        // 0x08 counts the eight bytes after it. 0xAC 0x02 is the id: 44 + 2 × 128 = 300. Then come
        // the string's byte length 4, its letters, and the depth 2.
        byte[] data = [0x08, 0xAC, 0x02, 0x04, (byte)'T', (byte)'o', (byte)'p', (byte)'s', 0x02];
        var table = Tables.CreateDataTable<DRUIGroup>();
        ((DataTableBase)table).ParseData(data, binary: true);
        var row = Assert.Single(table.GetAllDataRows());
        Assert.Equal((300, "Tops", 2), (row.Id, row.Name, row.Depth));
    }

    [Fact]
    public void A_negative_int_takes_five_bytes_and_longer_records_are_accepted()
    {
        var writer = new DataTableBinaryWriter();
        var scene = new DRScene();
        scene.ParseDataRow("\t1\t\t-1\tProcedureLaunch", null);
        scene.WriteDataRow(writer);
        var bytes = writer.ToArray();
        // Byte 0 is the length and byte 1 the id. All 32 bits of -1 are set, so four groups of
        // seven take 28 bits and the fifth byte holds the last four, 0x0F.
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, bytes[2..7]);

        // A record longer than its fields: the next record starts after the recorded length.
        var next = new DataTableBinaryWriter().BeginRow(2).Int32(5).String("ProcedureLobby").EndRow().ToArray();
        // The length goes up by one to cover the spare 0xEE. A reader that went on from the last
        // field, not from the recorded length, would take 0xEE as the start of the next record.
        byte[] padded = [(byte)(bytes[0] + 1), .. bytes[1..], 0xEE, .. next];
        var table = (DataTableBase)Tables.CreateDataTable<DRScene>();
        table.ParseData(padded, binary: true);
        Assert.Equal(2, table.Count);
        Assert.Equal("ProcedureLobby", Tables.GetDataTable<DRScene>()![2]!.Procedure);
        Assert.Equal(-1, Tables.GetDataTable<DRScene>()![1]!.AssetId);
    }

    [Fact]
    public void A_binary_table_whose_last_record_is_cut_short_keeps_no_rows()
    {
        var writer = new DataTableBinaryWriter().BeginRow(1).String("a").Int32(0).EndRow().BeginRow(2).String("bcd").Int32(1).EndRow();
        var bytes = writer.ToArray();
        var table = (DataTableBase)Tables.CreateDataTable<DRUIGroup>();
        // Row 1 is complete and parses, yet it must not stay behind when row 2 fails.
        Assert.Throws<FrameworkException>(() => table.ParseData(bytes[..^2], binary: true));
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void A_seven_bit_int_longer_than_five_bytes_fails_the_row()
    {
        // Five groups of seven bits already cover an int, so a fifth byte that still asks for
        // another is an error. The id is read first, so the failure comes before any field.
        byte[] record = [0x80, 0x80, 0x80, 0x80, 0x80, 0x01];
        var e = Assert.Throws<FrameworkException>(() => new DRMusic().ParseDataRow(record, 0, record.Length, null));
        Assert.Equal("7 bit encoded int is invalid.", e.Message);
    }
}
