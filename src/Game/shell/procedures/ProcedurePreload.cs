/*
 * Takes the start-up from its first table requests to a shell whose groups exist, waiting on two
 * kinds of completion. OnEnter subscribes to the table events, marks the tables as pending and
 * asks the data modules to preload; the success handler then flips the flags in m_LoadedFlag.
 * OnUpdate polls those flags and the modules' IsPreloadReady, and once nothing is pending it runs
 * SetComponents and changes to ProcedureLogin. OnLeave undoes the subscriptions and retires the
 * status screen kept in the state machine's data.
 */
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Framework.DataTables;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Loads the shell's three tables and lets every data module load its own; once all have arrived it builds the
/// modules' lookups, the UI groups and the item groups (once) and hands over to sign-in. The start-up status
/// screen goes 400 ms after this step is left, covering the change of screens.
/// </summary>
public sealed class ProcedurePreload : ProcedureBase
{
    public static readonly IReadOnlyList<string> DataTableNames = ["Scene", "Music", "UISound"];

    /// <summary>
    /// Keyed by the asset name rather than the table name, because a success event is matched
    /// through DataTableAssetName.
    /// </summary>
    private readonly Dictionary<string, bool> m_LoadedFlag = new(StringComparer.Ordinal);
    private DataBase[] datas = [];
    /// <summary>
    /// Opens the gate in OnUpdate only after OnEnter has requested everything; an empty flag table
    /// would otherwise count as loaded.
    /// </summary>
    private bool m_Ready;

    /// <summary>How often the components were set up (diagnostics and tests).</summary>
    public int SetComponentsCount { get; private set; }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_Ready = false;
        var events = GameEntry.Event!;
        events.Subscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
        events.Subscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        m_LoadedFlag.Clear();

        var all = GameEntry.Data!.GetAllData();
        var modules = new DataBase[all.Length];
        // Stops on a module that is not a DataBase before any table is requested, since OnUpdate
        // relies on IsPreloadReady.
        for (var i = 0; i < all.Length; i++)
            modules[i] = all[i] as DataBase ?? throw new FrameworkException($"Data {all[i].GetType().Name} is not derive form DataBase");
        datas = modules;

        foreach (var name in DataTableNames) LoadDataTable(name);
        GameEntry.Data.PreLoadAllData();
        GameEntry.Analytics?.Event(AENConst.hot_assets_end);
        m_Ready = true;
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!m_Ready) return;
        foreach (var loaded in m_LoadedFlag.Values)
            if (!loaded) return;
        foreach (var data in datas)
            if (!data.IsPreloadReady) return;
        // Cleared before the setup so that a later update cannot add the UI and item groups a
        // second time.
        m_Ready = false;
        SetComponents();
        ChangeState<ProcedureLogin>(procedureOwner);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        GameEntry.Event?.Unsubscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
        GameEntry.Event?.Unsubscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        if (!isShutdown) UpdateGameStatus(procedureOwner);
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void LoadDataTable(string dataTableName)
    {
        var assetName = AssetUtility.GetDataTableAsset(dataTableName, true);
        // The pending mark goes in before the request; set afterwards, it would overwrite a
        // success raised during the call and hold OnUpdate back.
        m_LoadedFlag[assetName] = false;
        GameEntry.DataTable!.LoadDataTable(dataTableName, assetName, this);
    }

    private void SetComponents()
    {
        SetComponentsCount++;
        // Runs first, because the UI and item steps read their groups from the DataUI and DataItem
        // modules.
        SetDataComponent();
        SetUIComponent();
        SetItemComponent();
    }

    private static void SetDataComponent() => GameEntry.Data!.LoadAllData();

    private static void SetUIComponent()
    {
        var ui = GameEntry.UI!;
        foreach (var group in GameEntry.Data!.GetData<DataUI>().GetAllUIGroupData()) ui.AddUIGroup(group.Name, group.Depth);
    }

    private static void SetItemComponent()
    {
        var items = GameEntry.Item!;
        foreach (var group in GameEntry.Data!.GetData<DataItem>().GetAllItemGroupData())
        {
            var pool = group.PoolParamData ?? throw new FrameworkException($"Item group '{group.Name}' has no pool parameters.");
            items.AddItemGroup(group.Name, pool.InstanceAutoReleaseInterval, pool.InstanceCapacity, pool.InstanceExpireTime, pool.InstancePriority);
        }
    }

    /// <summary>Takes the status screen out of the owner data and destroys it 400 ms later.</summary>
    private static void UpdateGameStatus(IFsm<IProcedureManager> procedureOwner)
    {
        if (!procedureOwner.HasData(ProcedureConst.LocalGameStatusForm)) return;
        SceneObject? screen = procedureOwner.GetData<VarSceneObject>(ProcedureConst.LocalGameStatusForm);
        procedureOwner.RemoveData(ProcedureConst.LocalGameStatusForm);
        if (screen is null) return;
        ProcedureDelay.AfterRealSeconds(ProcedureDelay.LeaveDelaySeconds, () =>
        {
            // Checked when the delay ends, as the screen may have been destroyed in the meantime.
            if (screen.IsAlive) screen.Destroy();
        });
    }

    private void OnLoadDataTableSuccess(object sender, GameEventArgs e)
    {
        var ne = (LoadDataTableSuccessEventArgs)e;
        // Requests made here pass this procedure as user data, so results of loads started
        // elsewhere are ignored and cannot add flags.
        if (ne.UserData != this) return;
        m_LoadedFlag[ne.DataTableAssetName] = true;
    }

    private void OnLoadDataTableFailure(object sender, GameEventArgs e)
    {
        var ne = (LoadDataTableFailureEventArgs)e;
        if (ne.UserData != this) return;
        // The flag stays false after a failure, so OnUpdate keeps waiting and sign-in is not
        // reached.
        Log.Error("Can not load data table '{0}' from '{1}' with error message '{2}'.", ne.DataTableAssetName, ne.DataTableAssetName, ne.ErrorMessage);
    }
}
