using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Shell.Analytics;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.App.Demos;

/// <summary>The game's framework for the demos that show the game's own forms: the shell's components and the hub.</summary>
internal static class DemoFramework
{
    /// <summary>Adds the shell's components to <paramref name="setup"/>, starts the framework and puts the hub in the world.</summary>
    public static void Start(World world, FrameworkSetup setup)
    {
        setup.AddComponent<BuiltinDataComponent>();
        setup.AddComponent<AnalyticsComponent>();
        setup.AddComponent<ItemComponent>();
        setup.AddComponent<DataComponent>();
        FrameworkRoot.Start(world, setup);
        world.CreateObject("GameEntry").AddComponent<GameEntry>();
    }
}

/// <summary>
/// A demo's way through the data modules, one step a tick, as the preload step takes the game's: once the hub has
/// them they are all preloaded, and once all have arrived they are loaded and the UI groups (and, when asked, the
/// item groups) are added from them. <paramref name="beforePreload"/> runs on the tick the preload begins.
/// </summary>
internal sealed class DemoDataLoad(bool itemGroups, Action? beforePreload = null)
{
    private bool _preloading;
    private bool _loaded;

    /// <summary>True on the one tick the modules have been loaded and their groups added.</summary>
    public bool Advance()
    {
        if (_loaded) return false;
        var data = GameEntry.Data;
        if (data is null || data.DataCount == 0) return false;
        if (!_preloading)
        {
            _preloading = true;
            beforePreload?.Invoke();
            data.PreLoadAllData();
            return false;
        }
        if (!data.GetAllData().All(d => d is not DataBase b || b.IsPreloadReady)) return false;
        data.LoadAllData();
        foreach (var group in data.GetData<DataUI>().GetAllUIGroupData()) GameEntry.UI!.AddUIGroup(group.Name, group.Depth);
        if (itemGroups)
        {
            foreach (var group in data.GetData<DataItem>().GetAllItemGroupData())
            {
                var pool = group.PoolParamData;
                GameEntry.Item!.AddItemGroup(group.Name, pool?.InstanceAutoReleaseInterval ?? 60, pool?.InstanceCapacity ?? 16,
                    pool?.InstanceExpireTime ?? 60, pool?.InstancePriority ?? 0);
            }
        }
        _loaded = true;
        return true;
    }
}
