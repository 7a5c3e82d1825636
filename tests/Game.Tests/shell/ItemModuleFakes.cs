/*
 * Stands in for the item manager's surroundings, so a test decides when a load ends and can read
 * what happened afterwards. HeldLoads queues requests until the test finishes one, passing
 * "asset:" plus the name as the loaded asset. FakeItemHelper turns that asset into a numbered
 * FakeInstance and gives the instance one RecordingItem. Items and helper write to the log list
 * they are given, so its order is the order of the calls.
 */
using Trovala.Framework.Resources;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Tests.Shell;

/// <summary>Holds every load until the test lets it succeed or fail.</summary>
public sealed class HeldLoads : IResourceManager
{
    /// <summary>
    /// Kept in request order; the index arguments below count from the oldest load that is still
    /// waiting.
    /// </summary>
    public readonly List<(string Asset, int Priority, LoadAssetCallbacks Callbacks, object? UserData)> Pending = new();
    public readonly List<object> Unloaded = new();

    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData) =>
        Pending.Add((assetName, priority, loadAssetCallbacks, userData));

    public void UnloadAsset(object asset) => Unloaded.Add(asset);

    /// <summary>
    /// The entry is removed before the callback runs, so it is gone even if the callback throws,
    /// and index 0 then means the next load.
    /// </summary>
    public void Succeed(int index = 0, float duration = 0.25f)
    {
        var (asset, _, callbacks, userData) = Pending[index];
        Pending.RemoveAt(index);
        callbacks.Success(asset, "asset:" + asset, duration, userData);
    }

    public void Fail(int index = 0)
    {
        var (asset, _, callbacks, userData) = Pending[index];
        Pending.RemoveAt(index);
        callbacks.Failure!(asset, LoadResourceStatus.NotExist, "no such file", userData);
    }

    /// <summary>
    /// Passes null where the manager expects the user data it sent with the request, and leaves the
    /// entry pending.
    /// </summary>
    public void SucceedWithoutShowRecord(int index = 0)
    {
        var (asset, _, callbacks, _) = Pending[index];
        callbacks.Success(asset, "asset:" + asset, 0f, null);
    }

    /// <summary>
    /// Keeps the entry, so the same load can still succeed or fail later.
    /// </summary>
    public void Progress(int index, float progress) => Pending[index].Callbacks.Update!(Pending[index].Asset, progress, Pending[index].UserData);
}

/// <summary>An instance of a template: a plain object the test can follow.</summary>
public sealed class FakeInstance(string asset, int number)
{
    public string Asset { get; } = asset;
    public int Number { get; } = number;
    public RecordingItem? Item;
    public override string ToString() => $"{Asset}#{Number}";
}

/// <summary>An item that writes every hook call into a shared log, and can act inside its update.</summary>
public sealed class RecordingItem(FakeInstance instance, List<string> log) : IItem
{
    private int _id;
    private IItemGroup? _group;

    /// <summary>
    /// The override also changes the id in the recycle, show, hide and update log lines, which read
    /// this property.
    /// </summary>
    public int Id => IdOverride ?? _id;
    public string ItemAssetName { get; private set; } = "";
    public object Handle => instance;
    public IItemGroup? ItemGroup => GroupOverride is not null ? GroupOverride() : _group;

    /// <summary>Make the item lie about itself, to reach the manager's consistency errors.</summary>
    public int? IdOverride;
    /// <summary>
    /// A function rather than a plain value, so that "no override" (null here) differs from "the
    /// item claims no group" (a function returning null).
    /// </summary>
    public Func<IItemGroup?>? GroupOverride;
    public FakeInstance Instance => instance;
    public Action? DuringUpdate;
    public bool ThrowOnInit;

    public void OnInit(int itemId, string itemAssetName, IItemGroup itemGroup, bool isNewInstance, object? userData)
    {
        // Throws before the fields and the log are touched, so a failed init leaves the previous
        // id and group in place.
        if (ThrowOnInit) throw new InvalidOperationException("init broke");
        (_id, ItemAssetName, _group) = (itemId, itemAssetName, itemGroup);
        log.Add($"init {itemId} {(isNewInstance ? "new" : "reused")} {instance}");
    }

    public void OnRecycle() => log.Add($"recycle {Id}");
    public void OnShow(object? userData) => log.Add($"show {Id} {userData}");
    public void OnHide(bool isShutdown, object? userData) => log.Add($"hide {Id}{(isShutdown ? " shutdown" : "")}");

    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        log.Add($"update {Id}");
        // Cleared before it is invoked, so the action runs once, even if it throws, and may set a
        // new one for the next update.
        var once = DuringUpdate;
        DuringUpdate = null;
        once?.Invoke();
    }
}

/// <summary>Makes fake instances, wraps each in one recording item, records releases.</summary>
public sealed class FakeItemHelper(List<string> log) : IItemHelper
{
    private int _made;
    public readonly List<FakeInstance> Instances = new();

    /// <summary>
    /// Cuts the prefix off again: "asset:A" as the first instance prints as "A#1". Numbers run
    /// across all templates, so a "B" made next is "B#2".
    /// </summary>
    public object InstantiateItem(object itemAsset)
    {
        var name = itemAsset as string ?? "asset:?";
        var instance = new FakeInstance(name["asset:".Length..], ++_made);
        Instances.Add(instance);
        return instance;
    }

    public bool ReturnNoItem;

    /// <summary>
    /// A reused instance gets its existing item back, so flags a test sets on it survive recycling.
    /// </summary>
    public IItem? CreateItem(object itemInstance, IItemGroup itemGroup, object? userData)
    {
        if (ReturnNoItem) return null;
        var instance = (FakeInstance)itemInstance;
        return instance.Item ??= new RecordingItem(instance, log);
    }

    /// <summary>
    /// "none" marks a template released without an instance, as when a cancelled load arrives late.
    /// </summary>
    public void ReleaseItem(object itemAsset, object? itemInstance) => log.Add($"release {itemAsset} {itemInstance?.ToString() ?? "none"}");
}

public sealed class FakeGroupHelper : IItemGroupHelper;
