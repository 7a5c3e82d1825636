using Trovala.Framework.DataTables;
using Trovala.Framework.Events;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.DataTables;

public class DataTableComponentTests
{
    private const string Binary = "Assets/GameMain/DataTables/UIGroup.bytes";
    private const string TextAsset = "Assets/GameMain/DataTables/UIGroup.txt";

    [Fact]
    public void A_table_loads_in_a_later_update_and_reports_success_with_the_callers_user_data()
    {
        using var f = new TestFramework();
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
            log.Add($"ok {s.DataTableAssetName} {ReferenceEquals(s.UserData, owner)}");
        });

        var main = tables.CreateDataTable<DRGroup>();
        var variant = tables.CreateDataTable<DRGroup>("Text");
        main.ReadData(Binary, 100, owner);
        variant.ReadData(TextAsset, 100, owner);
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
        Assert.IsType<DataTable<DRGroup>>(table);
        Assert.Equal($"Already exist data table '{typeof(DRGroup).FullName}.V'.",
            Assert.Throws<FrameworkException>(() => tables.CreateDataTable<DRGroup>("V")).Message);
        Assert.Throws<FrameworkException>(() => tables.CreateDataTable(typeof(string)));
        Assert.True(tables.DestroyDataTable<DRGroup>("V"));
        Assert.False(tables.HasDataTable<DRGroup>("V"));
        Assert.Null(tables.GetDataTable<DRGroup>("V"));
    }
}
