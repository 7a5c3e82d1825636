using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Framework;
using Trovala.Framework.UI;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Tests.Shell;

/// <summary>
/// The hub over the shipped data tables with the forms on the UI canvas: the data modules loaded and every UI
/// and item group added, as the preload step does at start-up. Tests register their own templates under the
/// tables' asset names. Belongs to the "Process singletons" collection.
/// </summary>
public sealed class FormsHub : IDisposable
{
    public FormsHub(Action<FrameworkSetup>? configure = null)
    {
        Hub = new GameHub(s =>
        {
            s.ConfigureForms();
            configure?.Invoke(s);
        }, EnginePaths.FindAssetsFolder());
        var data = GameEntry.Data!;
        data.PreLoadAllData();
        Host.RunUntil(() => data.GetAllData().All(d => ((DataBase)d).IsPreloadReady), 60);
        data.LoadAllData();
        foreach (var group in data.GetData<DataUI>().GetAllUIGroupData()) UI.AddUIGroup(group.Name, group.Depth);
        foreach (var group in data.GetData<DataItem>().GetAllItemGroupData())
        {
            var pool = group.PoolParamData;
            Items.AddItemGroup(group.Name, pool?.InstanceAutoReleaseInterval ?? 60, pool?.InstanceCapacity ?? 16,
                pool?.InstanceExpireTime ?? 60, pool?.InstancePriority ?? 0);
        }
    }

    public GameHub Hub { get; }
    public HeadlessHost Host => Hub.Host;
    public World World => Host.World;
    public UIComponent UI => GameEntry.UI!;
    public ItemComponent Items => GameEntry.Item!;

    public string AssetOf(EnumUIForm id) => GameEntry.Data!.GetData<DataUI>().GetUIData(id)!.AssetPath;
    public string AssetOf(EnumItem id) => GameEntry.Data!.GetData<DataItem>().GetItemData(id)!.AssetPath;

    public void RunFrames(int n) => Host.RunFrames(n);

    public void Dispose() => Hub.Dispose();
}
