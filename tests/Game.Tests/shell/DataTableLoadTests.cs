/*
 * Loads tables by name through DataTableComponent and checks the game's own table files. A name
 * selects the row class, the data arrives in a later frame, and the outcome is reported as a
 * success or failure event, which DataTableLoadTests keeps as strings. GameDataTablesTests
 * compares the shipped binary tables with their text sources, checks that the form and item enums
 * have rows, and fixes the builder's errors.
 */
using Trovala.Engine.Core;
using Trovala.Framework.DataTables;
using Trovala.Framework.Events;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.Items;

namespace Trovala.Tests.Shell;

public sealed class DataTableLoadTests : IDisposable
{
    private readonly ShellFramework _f = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Subscribes before any load starts, so no result can pass unseen. xUnit creates a new
    /// instance for each test, which keeps _events free of earlier entries.
    /// </summary>
    public DataTableLoadTests()
    {
        var pool = _f.Get<EventComponent>();
        pool.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) =>
            _events.Add("ok " + ((LoadDataTableSuccessEventArgs)e).DataTableAssetName + " " + ((LoadDataTableSuccessEventArgs)e).UserData));
        pool.Subscribe(LoadDataTableFailureEventArgs.EventId, (_, e) =>
            _events.Add("failed " + ((LoadDataTableFailureEventArgs)e).DataTableAssetName));
    }

    public void Dispose() => _f.Dispose();

    private DataTableComponent Tables => _f.Get<DataTableComponent>();

    private const string UIGroupAsset = "Assets/GameMain/DataTables/UIGroup.bytes";

    private void WriteGroups() => _f.WriteAsset(UIGroupAsset,
        new DataTableBinaryWriter().BeginRow(1).String("Default").Int32(0).EndRow().BeginRow(2).String("Top").Int32(5).EndRow().ToArray());

    [Fact]
    public void A_table_name_loads_its_row_class_and_a_variant_loads_a_second_table()
    {
        WriteGroups();
        Tables.LoadDataTable("UIGroup", UIGroupAsset, "me");
        // The part after the underscore is the table's own name, so this load uses DRUIGroup again
        // without clashing with the unnamed table. Both read the same asset, hence the two equal
        // events.
        Tables.LoadDataTable("UIGroup_Copy", UIGroupAsset, "me");
        _f.RunFrames(1);
        Assert.Equal([$"ok {UIGroupAsset} me", $"ok {UIGroupAsset} me"], _events);
        Assert.Equal(5, Tables.GetDataTable<DRUIGroup>()![2]!.Depth);
        Assert.Equal(2, Tables.GetDataTable<DRUIGroup>("Copy")!.Count);
    }

    /// <summary>
    /// An empty name, two underscores and an unknown row class are each turned down without an
    /// exception, event or table. A caller that waits for an event would wait forever.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("UIGroup_A_B")]
    [InlineData("Nope")]
    [InlineData("Nope_Variant")]
    public void A_misnamed_table_loads_nothing_and_never_reports(string name)
    {
        // The asset exists, so the name alone can be the reason that nothing loads.
        WriteGroups();
        Tables.LoadDataTable(name, UIGroupAsset, "me");
        _f.RunFrames(2);
        Assert.Empty(_events);
        Assert.Equal(0, Tables.Count);
    }

    [Fact]
    public void A_second_load_of_the_same_table_is_refused_by_the_framework()
    {
        WriteGroups();
        Tables.LoadDataTable("UIGroup", UIGroupAsset, null);
        // No frame runs between the two calls: the table is taken as soon as the first load
        // starts, not when its data arrives.
        var e = Assert.Throws<Trovala.Framework.FrameworkException>(() => Tables.LoadDataTable("UIGroup", UIGroupAsset, null));
        Assert.Equal("Already exist data table 'Trovala.Shell.GameData.DRUIGroup'.", e.Message);
    }

    [Fact]
    public void A_truncated_table_reports_failure()
    {
        var bytes = new DataTableBinaryWriter().BeginRow(1).String("Default").Int32(0).EndRow().ToArray();
        // With the last byte gone, the record's length reaches past the end of the data.
        _f.WriteAsset(UIGroupAsset, bytes[..^1]);
        Tables.LoadDataTable("UIGroup", UIGroupAsset, null);
        _f.RunFrames(1);
        Assert.Equal([$"failed {UIGroupAsset}"], _events);
    }
}

/// <summary>The game's own tables: the shipped binary form is current and holds what the text form says.</summary>
public sealed class GameDataTablesTests
{
    private static readonly string Assets = EnginePaths.FindAssetsFolder();

    /// <summary>
    /// Names come from the text files on disk, so a new table is covered without a change here.
    /// Sorting keeps the order of the cases stable.
    /// </summary>
    public static TheoryData<string> TableNames()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Assets, DataTableBuilder.TextFolder), "*.txt").Order())
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Fact]
    public void The_shipped_binary_tables_are_built_from_the_current_text_tables()
    {
        // Editing a text table without building its binary again makes this list non-empty.
        Assert.Empty(DataTableBuilder.BuildFolder(Assets, checkOnly: true));
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Both_forms_of_a_game_table_load_to_the_same_rows(string name)
    {
        using var f = new ShellFramework(assetsFolder: Assets);
        var tables = f.Get<DataTableComponent>();
        var asset = Trovala.Toolkit.Utilities.AssetUtility.GetDataTableAsset(name, true);
        var loaded = new List<string>();
        f.Get<EventComponent>().Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) => loaded.Add(((LoadDataTableSuccessEventArgs)e).DataTableAssetName));
        tables.LoadDataTable(name, asset, null);
        f.RunFrames(1);
        // Confirms the load before the table is used; a failed load would otherwise show up as a
        // less clear error further down.
        Assert.Equal([asset], loaded);

        var rowType = DataTableExtension.GetRowType(name)!;
        var binary = tables.GetDataTable(rowType)!;
        // The name "Text" lets a second table of the same row class exist beside the unnamed
        // binary one.
        var text = tables.CreateDataTable(rowType, "Text");
        text.ParseData(File.ReadAllText(Path.Combine(Assets, DataTableBuilder.TextFolder, name + ".txt")));
        // Two empty tables would also compare as equal.
        Assert.True(binary.Count > 0);
        Assert.Equal(Dump(text), Dump(binary));
    }

    /// <summary>
    /// Turns each row into one string of name=value pairs, so a mismatch shows the field at fault.
    /// Rows keep the table's own order, which means that order is compared too.
    /// </summary>
    private static List<string> Dump(DataTableBase table)
    {
        var rows = new List<string>();
        foreach (var row in (System.Collections.IEnumerable)table)
        {
            var props = row.GetType().GetProperties().OrderBy(p => p.MetadataToken);
            rows.Add(string.Join("|", props.Select(p => $"{p.Name}={p.GetValue(row)}")));
        }
        return rows;
    }

    [Fact]
    public void Every_form_and_item_id_has_a_row()
    {
        var forms = File.ReadAllText(Path.Combine(Assets, DataTableBuilder.TextFolder, "UIForm.txt"));
        var formIds = DataTableBuilder.RowLines(forms).Select(l => { var r = new DRUIForm(); r.ParseDataRow(l.Line, null); return r.Id; }).ToHashSet();
        // Works in one direction: each enum value except None needs a row, while a row without an
        // enum value passes.
        Assert.All(Enum.GetValues<EnumUIForm>().Where(v => v != EnumUIForm.None), v => Assert.Contains((int)v, formIds));

        var items = File.ReadAllText(Path.Combine(Assets, DataTableBuilder.TextFolder, "Item.txt"));
        var itemIds = DataTableBuilder.RowLines(items).Select(l => { var r = new DRItem(); r.ParseDataRow(l.Line, null); return r.Id; }).ToHashSet();
        Assert.All(Enum.GetValues<EnumItem>().Where(v => v != EnumItem.None), v => Assert.Contains((int)v, itemIds));
    }

    [Fact]
    public void The_builder_names_the_line_of_a_bad_row_and_refuses_repeated_ids()
    {
        var bad = Assert.Throws<FormatException>(() => DataTableBuilder.BuildBinary("UIGroup", "#\thead\n\t1\tc\tA\t0\n\r\n\t2\tc\tB\tdeep\n"));
        Assert.StartsWith("Data table 'UIGroup' line 4 can not be parsed: ", bad.Message);
        var twice = Assert.Throws<FormatException>(() => DataTableBuilder.BuildBinary("UIGroup", "\t1\tc\tA\t0\r\n\t1\tc\tB\t1"));
        Assert.Equal("Data table 'UIGroup' line 2: already exist id '1'.", twice.Message);
        // An unknown table name fails even when there are no rows to parse.
        Assert.Throws<InvalidOperationException>(() => DataTableBuilder.BuildBinary("Nope", ""));
    }
}
