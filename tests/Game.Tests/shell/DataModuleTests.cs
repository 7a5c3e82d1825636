/*
 * Takes the data modules through preload, load and unload inside a ShellFramework that carries a
 * DataComponent. Most tests write small binary tables first, start the preload, run a frame so
 * that the load results arrive, and only then call LoadAllData, which resolves the ids between
 * tables and makes the lookups answer. GameDataModulesTests follows the same path over the real
 * assets folder, so it checks the shipped references and not the mechanism.
 */
using Trovala.Engine.Core;
using Trovala.Framework.DataTables;
using Trovala.Framework.Events;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.Items;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Shell;

/// <summary>
/// Requests no table, so there is no event to wait for and readiness must follow from the Preload
/// call itself.
/// </summary>
public sealed class EmptyModule : DataBase { }

/// <summary>
/// Requests one table name twice in a single preload; the repeat must throw out of Preload instead
/// of waiting for two events with the same name.
/// </summary>
public sealed class GreedyModule : DataBase
{
    protected override void OnPreload()
    {
        LoadDataTable("Music");
        LoadDataTable("Music");
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so tests under this
/// name cannot change process-wide state at the same time.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class DataModuleTests : IDisposable
{
    private readonly ShellFramework _f = new(s => s.AddComponent<DataComponent>());

    public void Dispose() => _f.Dispose();

    private DataComponent Data => _f.Get<DataComponent>();

    /// <summary>
    /// Writes the rows to the path the modules will ask for, where true selects the .bytes form. It
    /// has to run before the preload, or the load finds no file.
    /// </summary>
    private void Table(string name, string rows) =>
        _f.WriteAsset(AssetUtility.GetDataTableAsset(name, true), DataTableBuilder.BuildBinary(name, rows));

    /// <summary>
    /// The argument replaces the UIForm rows alone, so a test can break one reference while the
    /// other tables stay valid.
    /// </summary>
    private void WriteFixture(string? uiForms = null)
    {
        Table("AssetsPath", "\t1\t\tAssets/GameMain/UI/UIForms/A.prefab\n\t2\t\tAssets/GameMain/UI/UIForms/B.prefab\n\t3\t\tAssets/GameMain/UI/UIItems/I.prefab\n");
        Table("UIGroup", "\t1\t\tDefault\t0\n\t2\t\tTop\t10\n\t3\t\tUnused\t20\n");
        // After the comment column come name, group id, asset id, layer and the two flags. Form
        // 100 therefore points to group 2 (Top) and to path 1 (A.prefab).
        Table("UIForm", uiForms ?? "\t100\t\tA\t2\t1\t0\tFalse\tTrue\n\t200\t\tB\t2\t2\t0\tTrue\tFalse\n\t300\t\tC\t1\t1\t0\tFalse\tFalse\n");
        Table("PoolParam", "\t1\t\tDefault\t60\t16\t60.5\t0\n");
        // Group 2 names pool 9, which has no row in PoolParam.
        Table("ItemGroup", "\t1\t\tWidgets\t1\n\t2\t\tOrphans\t9\n");
        Table("Item", "\t1001\t\tI\t3\t1\n\t1002\t\tJ\t3\t2\n\t1003\t\tK\t3\t1\n");
    }

    /// <summary>
    /// Only starts the loads. The results arrive as events in a later frame, so callers run at
    /// least one more frame before expecting readiness.
    /// </summary>
    private void Preload()
    {
        _f.RunFrames(1);
        Data.PreLoadAllData();
    }

    /// <summary>
    /// All is true for an empty list, so the check for false before the frame also shows that
    /// modules are present.
    /// </summary>
    private bool AllReady => Data.GetAllData().All(d => ((DataBase)d).IsPreloadReady);

    [Fact]
    public void The_modules_run_in_an_order_that_lets_later_ones_read_the_earlier()
    {
        _f.RunFrames(1);
        // DataUI and DataItem turn asset ids into paths, and DataItem also needs pool rows, so the
        // two modules that supply them must come first.
        Assert.Equal([typeof(DataAssetsPath), typeof(DataPoolParam), typeof(DataUI), typeof(DataItem)],
            Data.GetAllData().Select(d => d.GetType()));
        Assert.Equal("Trovala.Shell.GameData.DataUI", Data.GetData<DataUI>().Name);
    }

    [Fact]
    public void Modules_are_ready_when_their_tables_arrive_and_then_answer_by_id()
    {
        WriteFixture();
        Preload();
        Assert.False(AllReady);
        _f.RunFrames(1);
        Assert.True(AllReady);
        Data.LoadAllData();

        var ui = Data.GetData<DataUI>();
        var a = ui.GetUIData(100)!;
        var b = ui.GetUIData(200)!;
        Assert.Equal(("Assets/GameMain/UI/UIForms/A.prefab", "Top", 10, false, true),
            (a.AssetPath, a.UIGroupData.Name, a.UIGroupData.Depth, a.AllowMultiInstance, a.PauseCoveredUIForm));
        // Forms 100 and 200 both name group 2 and must share one object, not hold equal copies.
        Assert.Same(a.UIGroupData, b.UIGroupData);
        // Groups appear in order of first use: form 100 brings Top, form 300 brings Default, and
        // group 3 is left out because no form names it.
        Assert.Equal(["Top", "Default"], ui.GetAllUIGroupData().Select(g => g.Name));
        Assert.Equal([100, 200, 300], ui.GetAllUIData().Select(d => d.Id));
        Assert.Null(ui.GetUIData(999));
        Assert.Null(ui.GetUIGroupData(3));

        var items = Data.GetData<DataItem>();
        Assert.Equal(("I", "Assets/GameMain/UI/UIItems/I.prefab", "Widgets"),
            (items.GetItemData(1001)!.Name, items.GetItemData(1001)!.AssetPath, items.GetItemData(1001)!.ItemGroupData.Name));
        Assert.Equal(["Widgets", "Orphans"], items.GetAllItemGroupData().Select(g => g.Name));
        Assert.Equal((16, 60.5f), (items.GetItemGroupData(1)!.PoolParamData!.InstanceCapacity, items.GetItemGroupData(1)!.PoolParamData!.InstanceExpireTime));
        // A missing pool row leaves null and lets the load go on, whereas a missing UI group stops
        // it.
        Assert.Null(items.GetItemGroupData(2)!.PoolParamData);

        var paths = Data.GetData<DataAssetsPath>();
        Assert.Equal("Assets/GameMain/UI/UIForms/B.prefab", paths.GetAssetsPathByAssetsId(2));
        Assert.Equal("Can not find assetId 99 from data table AssetsPath",
            Assert.Throws<InvalidOperationException>(() => paths.GetAssetsPathByAssetsId(99)).Message);
        Assert.Equal(3, paths.GetAllAssetsPathDataRaw().Length);
    }

    [Fact]
    public void A_failed_table_is_logged_with_its_asset_path_twice_and_holds_the_module()
    {
        WriteFixture();
        // Only this file is removed, so the failure must hold back DataUI and leave DataAssetsPath
        // ready.
        File.Delete(Path.Combine(_f.AssetsFolder, "GameMain/DataTables/UIForm.bytes"));
        using var log = EngineLog.Capture();
        Preload();
        _f.RunFrames(2);
        Assert.False(Data.GetData<DataUI>().IsPreloadReady);
        Assert.True(Data.GetData<DataAssetsPath>().IsPreloadReady);
        const string asset = "Assets/GameMain/DataTables/UIForm.bytes";
        var line = Assert.Single(log.At(LogLevel.Error), l => l.StartsWith("Can not load data table"));
        Assert.StartsWith($"Can not load data table '{asset}' from '{asset}' with error message 'Load data table failure", line);
    }

    [Fact]
    public void A_success_event_for_another_loader_marks_nothing()
    {
        Preload();
        // The event names the right asset but carries foreign user data, so a module may not go by
        // the asset name alone. No fixture is written, so a real load cannot set the flag either.
        _f.Get<EventComponent>().Fire(this, LoadDataTableSuccessEventArgs.Create(AssetUtility.GetDataTableAsset("AssetsPath", true), 0, "someone else"));
        _f.RunFrames(1);
        Assert.False(Data.GetData<DataAssetsPath>().IsPreloadReady);
    }

    [Fact]
    public void A_form_naming_a_group_without_a_row_stops_the_load()
    {
        WriteFixture(uiForms: "\t100\t\tA\t7\t1\t0\tFalse\tFalse\n");
        Preload();
        _f.RunFrames(1);
        // The tables themselves arrive intact; the bad id 7 shows only when the load step connects
        // forms to groups.
        var e = Assert.Throws<InvalidOperationException>(() => Data.LoadAllData());
        Assert.Equal("Can not find UIGroup id :7", e.Message);
    }

    [Fact]
    public void Unload_destroys_the_tables_and_lookups_answer_none()
    {
        WriteFixture();
        Preload();
        _f.RunFrames(1);
        Data.LoadAllData();
        Data.UnLoadAllData();
        // The module stays registered after the unload, so the lookup returns null instead of
        // failing.
        Assert.Null(Data.GetData<DataUI>().GetUIData(100));
        Assert.Equal(0, _f.Get<DataTableComponent>().Count);
    }

    [Fact]
    public void A_module_without_assets_is_ready_at_once_and_one_asking_twice_fails_at_once()
    {
        Data.AddData(new EmptyModule());
        Data.AddData(new GreedyModule());
        _f.RunFrames(1);
        var empty = Data.GetData<EmptyModule>();
        empty.Preload();
        Assert.True(empty.IsPreloadReady);
        Assert.Throws<ArgumentException>(() => Data.GetData<GreedyModule>().Preload());
    }
}

/// <summary>The four modules over the game's own tables.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class GameDataModulesTests
{
    [Fact]
    public void The_game_tables_give_every_form_a_group_and_every_item_group_its_pool()
    {
        using var f = new ShellFramework(s => s.AddComponent<DataComponent>(), EnginePaths.FindAssetsFolder());
        f.RunFrames(1);
        var data = f.Get<DataComponent>();
        data.PreLoadAllData();
        f.RunFrames(1);
        Assert.All(data.GetAllData(), d => Assert.True(((DataBase)d).IsPreloadReady));
        data.LoadAllData();

        var ui = data.GetData<DataUI>();
        Assert.Equal("Dialog", ui.GetUIData(EnumUIForm.DialogMessageForm)!.UIGroupData.Name);
        Assert.Equal("Assets/GameMain/UI/UIForms/SignInForm.prefab", ui.GetUIData(EnumUIForm.SignInForm)!.AssetPath);
        // Loading accepts an item group without a pool, so a wrong pool id in the shipped tables
        // would pass unnoticed without this check.
        Assert.All(data.GetData<DataItem>().GetAllItemGroupData(), g => Assert.NotNull(g.PoolParamData));
        Assert.Equal("Assets/GameMain/UI/UIItems/MachineSelectionItem.prefab",
            data.GetData<DataItem>().GetItemData(EnumItem.MachineSelectionItem)!.AssetPath);
    }
}
