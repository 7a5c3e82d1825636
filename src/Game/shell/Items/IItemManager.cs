/*
 * Contract between ItemComponent and the manager that loads, pools and groups item widgets. Show
 * calls return nothing, so a caller learns the outcome from the success or failure hook. The hook
 * records are short-lived, which is why ItemComponent copies each one into an event of its own
 * before its handler returns.
 */
using Trovala.Framework.ObjectPools;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Items;

/// <summary>
/// Shows and hides pooled item widgets by an id the caller chooses, in named groups, and reports every outcome
/// through five hooks whose records go back to the reference pool when the hook returns.
/// </summary>
public interface IItemManager
{
    int ItemCount { get; }
    int ItemGroupCount { get; }

    event EventHandler<ItemManager.ShowItemSuccessEventArgs> ShowItemSuccess;
    event EventHandler<ItemManager.ShowItemFailureEventArgs> ShowItemFailure;
    /// <summary>
    /// ItemComponent subscribes to this hook and the next one according to flags it reads once,
    /// when it is created.
    /// </summary>
    event EventHandler<ItemManager.ShowItemUpdateEventArgs> ShowItemUpdate;
    event EventHandler<ItemManager.ShowItemDependencyAssetEventArgs> ShowItemDependencyAsset;
    event EventHandler<ItemManager.HideItemCompleteEventArgs> HideItemComplete;

    /// <summary>
    /// ItemComponent makes these three calls on its first frame, before it adds its configured
    /// groups.
    /// </summary>
    void SetObjectPoolManager(ObjectPoolComponent objectPoolManager);
    void SetResourceManager(IResourceManager resourceManager);
    void SetItemHelper(IItemHelper itemHelper);

    bool HasItemGroup(string itemGroupName);
    IItemGroup? GetItemGroup(string itemGroupName);
    IItemGroup[] GetAllItemGroups();
    void GetAllItemGroups(List<IItemGroup> results);
    bool AddItemGroup(string itemGroupName, float instanceAutoReleaseInterval, int instanceCapacity, float instanceExpireTime,
        int instancePriority, IItemGroupHelper itemGroupHelper);

    /// <summary>
    /// The id names one showing, not a table row: ItemExtension passes a fresh serial number here
    /// and uses the row's id just to find the asset and group.
    /// </summary>
    bool HasItem(int itemId);
    bool HasItem(string itemAssetName);
    IItem? GetItem(int itemId);
    IItem? GetItem(string itemAssetName);
    IItem[] GetItems(string itemAssetName);
    /// <summary>
    /// ItemComponent passes one reused list without clearing it, so it relies on this call to
    /// replace the old contents.
    /// </summary>
    void GetItems(string itemAssetName, List<IItem> results);
    IItem[] GetAllLoadedItems();
    void GetAllLoadedItems(List<IItem> results);
    int[] GetAllLoadingItemIds();
    void GetAllLoadingItemIds(List<int> results);
    bool IsLoadingItem(int itemId);
    bool IsValidItem(IItem? item);

    void ShowItem(int itemId, string itemAssetName, string itemGroupName);
    void ShowItem(int itemId, string itemAssetName, string itemGroupName, int priority);
    void ShowItem(int itemId, string itemAssetName, string itemGroupName, object? userData);
    void ShowItem(int itemId, string itemAssetName, string itemGroupName, int priority, object? userData);

    void HideItem(int itemId);
    void HideItem(int itemId, object? userData);
    void HideItem(IItem? item);
    void HideItem(IItem? item, object? userData);
    void HideAllLoadedItems();
    void HideAllLoadedItems(object? userData);
    void HideAllLoadingItems();
}
