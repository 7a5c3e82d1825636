/*
 * Checks the component that creates, finds and destroys data tables by row type and variant name,
 * and that fills them from assets. ReadData only starts a load: a later frame finishes it and
 * reports through a success or failure event. The loading tests therefore subscribe first, run a
 * frame, and then look at the outcomes and the rows. Where loading isn't the point, the tests fill
 * tables directly with ParseData.
 */
using Trovala.Framework.DataTables;
using Trovala.Framework.Events;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.DataTables;

public class DataTableComponentTests
{
    /// <summary>
    /// One asset is binary and the other is text. The first test reads both with the same remaining
    /// arguments, so the form has to be found from the asset itself.
    /// </summary>
    private const string Binary = "Assets/GameMain/DataTables/UIGroup.bytes";
    private const string TextAsset = "Assets/GameMain/DataTables/UIGroup.txt";

    [Fact]
    public void A_table_loads_in_a_later_update_and_reports_success_with_the_callers_user_data()
    {
        using var f = new TestFramework();
        // WriteAsset takes the path without the leading "Assets/", while ReadData is given the
        // full asset name.
        f.WriteAsset("GameMain/DataTables/UIGroup.bytes",
            new DataTableBinaryWriter().BeginRow(1).String("Default").Int32(0).EndRow().BeginRow(2).String("Top").Int32(10).EndRow().ToArray());
        f.WriteAsset("GameMain/DataTables/UIGroup.txt", "\t5\tc\tPopup\t20\n");
        var tables = f.Get<DataTableComponent>();
        var log = new List<string>();
        var events = f.Get<EventComponent>();
        var owner = new object();
        events.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (LoadDataTableSuccessEventArgs)e;
            // The handler turns the values into text at once, because an event is cleared and goes
            // back to the reference pool after delivery. ReferenceEquals checks that the caller's
            // own object came back and not an equal one.
            log.Add($"ok {s.DataTableAssetName} {ReferenceEquals(s.UserData, owner)}");
        });

        var main = tables.CreateDataTable<DRGroup>();
        var variant = tables.CreateDataTable<DRGroup>("Text");
        main.ReadData(Binary, 100, owner);
        variant.ReadData(TextAsset, 100, owner);
        // ReadData has returned, but no rows are there until a frame has run.
        Assert.Equal(0, main.Count);
        f.RunFrames(1);
        Assert.Equal([$"ok {Binary} True", $"ok {TextAsset} True"], log);
        Assert.Equal(["Default", "Top"], main.GetAllDataRows().Select(r => r.Name));
        Assert.Equal(20, variant[5]!.Depth);
        Assert.Same(variant, tables.GetDataTable<DRGroup>("Text"));
        Assert.Equal(2, tables.Count);
    }

    [Fact]
    public void A_missing_or_malformed_asset_reports_failure_and_keeps_no_rows()
    {
        using var f = new TestFramework();
        // The first byte promises a record of 5 bytes, but 2 follow, which are the two numbers in
        // the expected message.
        f.WriteAsset("GameMain/DataTables/UIGroup.bytes", new byte[] { 0x05, 0x01, 0x01 });
        var tables = f.Get<DataTableComponent>();
        var failures = new List<string>();
        f.Get<EventComponent>().Subscribe(LoadDataTableFailureEventArgs.EventId, (_, e) =>
        {
            var x = (LoadDataTableFailureEventArgs)e;
            failures.Add($"{x.DataTableAssetName}|{x.ErrorMessage}|{x.UserData}");
        });
        var table = tables.CreateDataTable<DRGroup>();
        table.ReadData(Binary, 0, "preload");
        // No such asset was written. The load has to end in a failure event with the caller's user
        // data, and ReadData itself must not throw.
        tables.CreateDataTable<DRGroup>("Gone").ReadData("Assets/GameMain/DataTables/Gone.bytes", 0, "preload");
        f.RunFrames(1);
        Assert.Equal(2, failures.Count);
        Assert.Equal($"{Binary}|Data table 'DRGroup' record 1 (byte 0) can not be parsed: the record needs 5 bytes but 2 remain.|preload", failures[0]);
        Assert.StartsWith("Assets/GameMain/DataTables/Gone.bytes|Load data table failure, asset name 'Assets/GameMain/DataTables/Gone.bytes', status 'NotExist'", failures[1]);
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void Tables_are_created_once_per_type_and_variant_and_can_be_made_from_a_runtime_type()
    {
        using var f = new TestFramework();
        var tables = f.Get<DataTableComponent>();
        var table = tables.CreateDataTable(typeof(DRGroup), "V");
        // This overload returns the table under its base type, but the object behind it is the
        // same generic table that the typed overload makes. The typed calls below can therefore
        // find and destroy it.
        Assert.IsType<DataTable<DRGroup>>(table);
        Assert.Equal($"Already exist data table '{typeof(DRGroup).FullName}.V'.",
            Assert.Throws<FrameworkException>(() => tables.CreateDataTable<DRGroup>("V")).Message);
        Assert.Throws<FrameworkException>(() => tables.CreateDataTable(typeof(string)));
        Assert.True(tables.DestroyDataTable<DRGroup>("V"));
        Assert.False(tables.HasDataTable<DRGroup>("V"));
        Assert.Null(tables.GetDataTable<DRGroup>("V"));
    }

    /// <summary>
    /// The last column is the type name shown in the message; for a null type it is empty, so the
    /// message reads "Data row type '' is invalid."
    /// </summary>
    public static TheoryData<string, Type?, string> BadRowTypes => new()
    {
        { "no type", null, "" },
        { "not a row", typeof(List<int>), typeof(List<int>).FullName! },
        { "abstract row", typeof(DRAbstract), typeof(DRAbstract).FullName! },
        { "the row base", typeof(DataRowBase), typeof(DataRowBase).FullName! },
    };

    [Theory]
    [MemberData(nameof(BadRowTypes))]
    public void Every_lookup_by_runtime_type_refuses_a_type_that_is_not_a_concrete_row(string _, Type? type, string shown)
    {
        using var f = new TestFramework();
        var tables = f.Get<DataTableComponent>();
        var message = $"Data row type '{shown}' is invalid.";

        Assert.Equal(message, Assert.Throws<FrameworkException>(() => tables.CreateDataTable(type!)).Message);
        // The lookups must throw just as the create does. An answer of false or null would look
        // like a table that simply hasn't been made.
        Assert.Equal(message, Assert.Throws<FrameworkException>(() => tables.HasDataTable(type!)).Message);
        Assert.Equal(message, Assert.Throws<FrameworkException>(() => tables.GetDataTable(type!)).Message);
        Assert.Equal(message, Assert.Throws<FrameworkException>(() => tables.DestroyDataTable(type!)).Message);
        Assert.Equal(0, tables.Count);
    }

    [Fact]
    public void A_second_table_of_the_same_type_and_variant_is_refused_by_either_create()
    {
        using var f = new TestFramework();
        var tables = f.Get<DataTableComponent>();
        // One table is made from a runtime type and one through the generic call. Each create is
        // then tried on both kinds of existing table, so both must look in the same collection.
        tables.CreateDataTable(typeof(DRGroup));
        tables.CreateDataTable<DRGroup>("V");

        // Without a variant name the message shows the bare type name; with one, a dot and the
        // name follow it.
        Assert.Equal($"Already exist data table '{typeof(DRGroup).FullName}'.",
            Assert.Throws<FrameworkException>(() => tables.CreateDataTable(typeof(DRGroup))).Message);
        Assert.Equal($"Already exist data table '{typeof(DRGroup).FullName}'.",
            Assert.Throws<FrameworkException>(() => tables.CreateDataTable<DRGroup>()).Message);
        Assert.Equal($"Already exist data table '{typeof(DRGroup).FullName}.V'.",
            Assert.Throws<FrameworkException>(() => tables.CreateDataTable(typeof(DRGroup), "V")).Message);
        Assert.Equal(2, tables.Count);
    }

    [Fact]
    public void Destroying_a_table_empties_it_and_takes_it_out_of_every_list()
    {
        using var f = new TestFramework();
        var tables = f.Get<DataTableComponent>();
        var kept = tables.CreateDataTable<DRGroup>("kept");
        var gone = tables.CreateDataTable<DRGroup>("gone");
        // The runtime overload already returns a DataTableBase, so this table needs no cast below,
        // unlike the two typed ones.
        var byType = tables.CreateDataTable(typeof(DRGroup), "by type");
        foreach (var table in new[] { (DataTableBase)kept, (DataTableBase)gone, byType })
            table.ParseData("\t1\tc\tA\t0\n\t2\tc\tB\t5\n");
        Assert.Equal(["kept", "gone", "by type"], tables.GetAllDataTables().Select(t => t.Name));

        Assert.True(tables.DestroyDataTable<DRGroup>("gone"));
        // A table can also be destroyed by handing in the object itself. Destroying a name that is
        // already gone, as on the next line, returns false and doesn't throw.
        Assert.True(tables.DestroyDataTable(byType));
        Assert.False(tables.DestroyDataTable<DRGroup>("gone"));

        // Code that kept a reference to a destroyed table must see it empty, not with its old
        // rows. "kept" still has its 2 rows, so the emptying doesn't spread to other tables of the
        // type.
        Assert.Equal((0, 0, 0), (gone.Count, gone.GetAllDataRows().Length, byType.Count));
        Assert.Null(gone.MinIdDataRow);
        Assert.Null(gone.GetDataRow(1));
        Assert.Equal(["kept"], tables.GetAllDataTables().Select(t => t.Name));
        Assert.Equal(1, tables.Count);
        Assert.Equal(2, kept.Count);
        // The name is free again.
        Assert.Equal(0, tables.CreateDataTable<DRGroup>("gone").Count);
    }

    [Fact]
    public void Shutting_the_framework_down_empties_and_forgets_every_table()
    {
        using var f = new TestFramework();
        var tables = f.Get<DataTableComponent>();
        var first = tables.CreateDataTable<DRGroup>();
        var second = tables.CreateDataTable(typeof(DRSample), "S");
        ((DataTableBase)first).ParseData("\t1\tc\tA\t0\n");
        second.ParseData("\t1\tc\tLobby\t2\tTrue\t0.5\n");

        // The component and both tables stay reachable through the local variables, so the checks
        // can ask them about their state after the shutdown.
        f.Root.Shutdown();

        Assert.Equal((0, 0), (first.Count, second.Count));
        Assert.Empty(first.GetAllDataRows());
        Assert.Equal(0, tables.Count);
        Assert.Empty(tables.GetAllDataTables());
        Assert.False(tables.HasDataTable<DRGroup>());
    }

    [Fact]
    public void An_asset_that_arrives_after_its_table_was_destroyed_fills_neither_it_nor_a_new_table_of_that_name()
    {
        using var f = new TestFramework();
        f.WriteAsset("GameMain/DataTables/UIGroup.txt", "\t5\tc\tPopup\t20\n");
        var tables = f.Get<DataTableComponent>();
        var outcomes = new List<string>();
        var events = f.Get<EventComponent>();
        events.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, _) => outcomes.Add("ok"));
        events.Subscribe(LoadDataTableFailureEventArgs.EventId, (_, e) => outcomes.Add(((LoadDataTableFailureEventArgs)e).ErrorMessage));
        var old = tables.CreateDataTable<DRGroup>();
        // The load is under way but can't finish before a frame runs, so the table is destroyed in
        // between.
        old.ReadData(TextAsset, 0, null);

        tables.DestroyDataTable<DRGroup>();
        // Takes the freed name while the old load is still open. If the arriving rows were matched
        // by type and name instead of by table object, they would end up in this table.
        var fresh = tables.CreateDataTable<DRGroup>();
        f.RunFrames(1);

        // The caller still gets an answer for its load: one failure event and no success.
        Assert.Equal(["The data table was destroyed while its asset loaded."], outcomes);
        Assert.Equal((0, 0), (old.Count, fresh.Count));
    }

    [Fact]
    public void A_table_whose_rows_fail_to_parse_reports_only_its_failure()
    {
        using var f = new TestFramework();
        // The first row is valid and the second has a word where the depth belongs. This shows
        // whether rows read before the error survive it.
        f.WriteAsset("GameMain/DataTables/UIGroup.txt", "\t5\tc\tPopup\t20\n\t6\tc\tBroken\tdeep\n");
        var tables = f.Get<DataTableComponent>();
        var outcomes = new List<string>();
        var events = f.Get<EventComponent>();
        events.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, _) => outcomes.Add("ok"));
        events.Subscribe(LoadDataTableFailureEventArgs.EventId, (_, e) => outcomes.Add(((LoadDataTableFailureEventArgs)e).ErrorMessage));
        var table = tables.CreateDataTable<DRGroup>();

        table.ReadData(TextAsset, 0, null);
        f.RunFrames(1);

        // Exactly one entry, so a failed parse must not be followed by a success event. Columns
        // count from 0, which makes the depth column 4, while lines count from 1.
        Assert.Equal(["Data table 'DRGroup' line 2 can not be parsed: Column 4 value 'deep' is not an integer."], outcomes);
        Assert.Equal(0, table.Count);
    }
}
