/*
 * Takes an item from show to recycle. ShowItem first asks the group's pool for an idle instance;
 * failing that, it starts a load whose callback instantiates and registers the template, and both
 * paths end in InternalShowItem. HideItem either marks a running load for discard or runs the hide
 * and queues the record, and Update drains that queue before it updates the groups. The object
 * pool component must be set before groups are added, and the resource manager, the helper and the
 * group must be in place before a show. These steps share plain collections without locks.
 */
using Trovala.Framework;
using Trovala.Framework.ObjectPools;
using Trovala.Framework.Resources;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Items;

/// <summary>
/// The item module: shows item widgets from pooled template instances (a hidden instance is reused at once,
/// otherwise the template loads asynchronously), moves every item through <see cref="ItemStatus"/>, defers the
/// return of hidden instances to the next update so a hide inside a hook never hands out an instance still in
/// use, and reports outcomes through its hooks. Misuse raises a <see cref="FrameworkException"/>.
/// </summary>
public sealed partial class ItemManager : FrameworkModule, IItemManager
{
    /// <summary>
    /// Loaded items by item id, entered just before OnInit and removed when the hide has taken the
    /// item out of its group. An item still loading is not here yet.
    /// </summary>
    private readonly Dictionary<int, ItemInfo> m_ItemInfos = new();
    /// <summary>
    /// Group names are matched exactly, including case.
    /// </summary>
    private readonly Dictionary<string, ItemGroup> m_ItemGroups = new(StringComparer.Ordinal);
    /// <summary>
    /// The same groups in the order they were added, which Update and the listings follow.
    /// </summary>
    private readonly List<ItemGroup> m_ItemGroupOrder = new();
    /// <summary>
    /// Maps an item id to the serial of the load running for it. A cancelled load leaves this table
    /// at once.
    /// </summary>
    private readonly Dictionary<int, int> m_ItemsBeingLoaded = new();
    /// <summary>
    /// Serials of cancelled loads that have not reported back yet.
    /// </summary>
    private readonly HashSet<int> m_ItemsToReleaseOnLoad = new();
    /// <summary>
    /// Hidden items whose instances are still lent, in the order they were hidden.
    /// </summary>
    private readonly Queue<ItemInfo> m_RecycleQueue = new();
    private readonly LoadAssetCallbacks m_LoadAssetCallbacks;
    private ObjectPoolComponent? m_ObjectPoolManager;
    private IResourceManager? m_ResourceManager;
    private IItemHelper? m_ItemHelper;
    /// <summary>
    /// The last load serial given out, so the first load gets 1. A show served from the pool takes
    /// none.
    /// </summary>
    private int m_Serial;
    /// <summary>
    /// Never reset once set. OnHide hooks receive it, and a load that succeeds afterwards is
    /// discarded.
    /// </summary>
    private bool m_IsShutdown;
    private EventHandler<ShowItemSuccessEventArgs>? m_ShowItemSuccessEventHandler;
    private EventHandler<ShowItemFailureEventArgs>? m_ShowItemFailureEventHandler;
    private EventHandler<ShowItemUpdateEventArgs>? m_ShowItemUpdateEventHandler;
    private EventHandler<ShowItemDependencyAssetEventArgs>? m_ShowItemDependencyAssetEventHandler;
    private EventHandler<HideItemCompleteEventArgs>? m_HideItemCompleteEventHandler;

    public ItemManager()
    {
        // One set of callbacks serves every load, because the ShowItemInfo passed as user data
        // tells the loads apart.
        m_LoadAssetCallbacks = new LoadAssetCallbacks(LoadAssetSuccessCallback, LoadAssetFailureCallback,
            LoadAssetUpdateCallback, LoadAssetDependencyAssetCallback);
    }

    /// <summary>
    /// Leaves out items whose template is still loading.
    /// </summary>
    public int ItemCount => m_ItemInfos.Count;
    public int ItemGroupCount => m_ItemGroups.Count;

    /// <summary>
    /// Raised after OnShow has returned, for pooled and newly loaded instances alike.
    /// </summary>
    public event EventHandler<ShowItemSuccessEventArgs> ShowItemSuccess
    {
        add => m_ShowItemSuccessEventHandler += value;
        remove => m_ShowItemSuccessEventHandler -= value;
    }

    /// <summary>
    /// Without a subscriber here, a failed show raises an exception instead. A load cancelled
    /// before it fails reports nothing.
    /// </summary>
    public event EventHandler<ShowItemFailureEventArgs> ShowItemFailure
    {
        add => m_ShowItemFailureEventHandler += value;
        remove => m_ShowItemFailureEventHandler -= value;
    }

    /// <summary>
    /// Raised only while a template loads, so a show served from the pool skips it.
    /// </summary>
    public event EventHandler<ShowItemUpdateEventArgs> ShowItemUpdate
    {
        add => m_ShowItemUpdateEventHandler += value;
        remove => m_ShowItemUpdateEventHandler -= value;
    }

    public event EventHandler<ShowItemDependencyAssetEventArgs> ShowItemDependencyAsset
    {
        add => m_ShowItemDependencyAssetEventHandler += value;
        remove => m_ShowItemDependencyAssetEventHandler -= value;
    }

    /// <summary>
    /// Not raised for a load that is cancelled, since no item existed to hide.
    /// </summary>
    public event EventHandler<HideItemCompleteEventArgs> HideItemComplete
    {
        add => m_HideItemCompleteEventHandler += value;
        remove => m_HideItemCompleteEventHandler -= value;
    }

    // ---- set-up -------------------------------------------------------------------------------------------

    public void SetObjectPoolManager(ObjectPoolComponent objectPoolManager) =>
        m_ObjectPoolManager = objectPoolManager ?? throw new FrameworkException("Object pool manager is invalid.");

    public void SetResourceManager(IResourceManager resourceManager) =>
        m_ResourceManager = resourceManager ?? throw new FrameworkException("Resource manager is invalid.");

    /// <summary>
    /// Null is refused here and ShowItem will not start without a helper, which is why the load
    /// callbacks use it without a check of their own.
    /// </summary>
    public void SetItemHelper(IItemHelper itemHelper) =>
        m_ItemHelper = itemHelper ?? throw new FrameworkException("Item helper is invalid.");

    // ---- groups -------------------------------------------------------------------------------------------

    public bool HasItemGroup(string itemGroupName) => m_ItemGroups.ContainsKey(CheckGroupName(itemGroupName));

    public IItemGroup? GetItemGroup(string itemGroupName) =>
        m_ItemGroups.TryGetValue(CheckGroupName(itemGroupName), out var group) ? group : null;

    public IItemGroup[] GetAllItemGroups() => m_ItemGroupOrder.ToArray<IItemGroup>();

    public void GetAllItemGroups(List<IItemGroup> results)
    {
        if (results is null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_ItemGroupOrder);
    }

    /// <summary>
    /// Returns false for a name already taken and leaves the existing group and its pool settings
    /// as they are; invalid arguments throw instead.
    /// </summary>
    public bool AddItemGroup(string itemGroupName, float instanceAutoReleaseInterval, int instanceCapacity, float instanceExpireTime,
        int instancePriority, IItemGroupHelper itemGroupHelper)
    {
        CheckGroupName(itemGroupName);
        if (itemGroupHelper is null) throw new FrameworkException("Item group helper is invalid.");
        if (m_ObjectPoolManager is null) throw new FrameworkException("You must set object pool manager first.");
        if (m_ItemGroups.ContainsKey(itemGroupName)) return false;
        // The constructor creates the group's pool, so the check for a duplicate name has to come
        // first.
        var group = new ItemGroup(itemGroupName, instanceAutoReleaseInterval, instanceCapacity, instanceExpireTime, instancePriority,
            itemGroupHelper, m_ObjectPoolManager);
        m_ItemGroups.Add(itemGroupName, group);
        m_ItemGroupOrder.Add(group);
        return true;
    }

    // ---- lookups ------------------------------------------------------------------------------------------

    public bool HasItem(int itemId) => m_ItemInfos.ContainsKey(itemId);

    public bool HasItem(string itemAssetName) => GetItem(itemAssetName) is not null;

    /// <summary>
    /// Null for an id that is unknown or still loading.
    /// </summary>
    public IItem? GetItem(int itemId) => m_ItemInfos.TryGetValue(itemId, out var info) ? info.Item : null;

    public IItem? GetItem(string itemAssetName)
    {
        CheckAssetName(itemAssetName);
        // Searches across all groups. A dictionary promises no order, so when several items use
        // the template the caller cannot rely on which one comes back.
        foreach (var info in m_ItemInfos.Values)
            if (info.Item.ItemAssetName == itemAssetName) return info.Item;
        return null;
    }

    public IItem[] GetItems(string itemAssetName)
    {
        var results = new List<IItem>();
        GetItems(itemAssetName, results);
        return results.ToArray();
    }

    public void GetItems(string itemAssetName, List<IItem> results)
    {
        CheckAssetName(itemAssetName);
        if (results is null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        foreach (var info in m_ItemInfos.Values)
            if (info.Item.ItemAssetName == itemAssetName) results.Add(info.Item);
    }

    public IItem[] GetAllLoadedItems()
    {
        // A snapshot, so the caller may show or hide items while walking it.
        var results = new IItem[m_ItemInfos.Count];
        var i = 0;
        foreach (var info in m_ItemInfos.Values) results[i++] = info.Item;
        return results;
    }

    public void GetAllLoadedItems(List<IItem> results)
    {
        if (results is null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        foreach (var info in m_ItemInfos.Values) results.Add(info.Item);
    }

    public int[] GetAllLoadingItemIds() => m_ItemsBeingLoaded.Keys.ToArray();

    public void GetAllLoadingItemIds(List<int> results)
    {
        if (results is null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_ItemsBeingLoaded.Keys);
    }

    /// <summary>
    /// Turns false as soon as the load is cancelled, even though the loader has yet to report back.
    /// </summary>
    public bool IsLoadingItem(int itemId) => m_ItemsBeingLoaded.ContainsKey(itemId);

    public bool IsValidItem(IItem? item) => item is not null && HasItem(item.Id);

    // ---- show ---------------------------------------------------------------------------------------------

    public void ShowItem(int itemId, string itemAssetName, string itemGroupName) => ShowItem(itemId, itemAssetName, itemGroupName, 0, null);

    public void ShowItem(int itemId, string itemAssetName, string itemGroupName, int priority) =>
        ShowItem(itemId, itemAssetName, itemGroupName, priority, null);

    public void ShowItem(int itemId, string itemAssetName, string itemGroupName, object? userData) =>
        ShowItem(itemId, itemAssetName, itemGroupName, 0, userData);

    /// <summary>
    /// The other overloads end here. The checks run before a pool or table is touched, so a refused
    /// call leaves no state behind.
    /// </summary>
    public void ShowItem(int itemId, string itemAssetName, string itemGroupName, int priority, object? userData)
    {
        if (m_ResourceManager is null) throw new FrameworkException("You must set resource manager first.");
        if (m_ItemHelper is null) throw new FrameworkException("You must set item helper first.");
        CheckAssetName(itemAssetName);
        CheckGroupName(itemGroupName);
        // Loaded and loading items live in separate tables, so a duplicate id has to be looked for
        // in both.
        if (HasItem(itemId)) throw new FrameworkException(string.Format("Item id '{0}' is already exist.", itemId));
        if (IsLoadingItem(itemId)) throw new FrameworkException(string.Format("Item '{0}' is already being loaded.", itemId));
        if (!m_ItemGroups.TryGetValue(itemGroupName, out var group))
            throw new FrameworkException(string.Format("Item group '{0}' is not exist.", itemGroupName));

        // An instance hidden this frame stays lent until Update recycles it. Showing the same
        // template before then gets another idle instance or starts a load.
        var pooled = group.SpawnItemInstanceObject(itemAssetName);
        if (pooled is not null)
        {
            InternalShowItem(itemId, itemAssetName, group, pooled.Target, false, 0f, userData);
            return;
        }

        var serialId = ++m_Serial;
        // Entered before LoadAsset is called, so a callback finds the entry even if it comes
        // during that call.
        m_ItemsBeingLoaded.Add(itemId, serialId);
        m_ResourceManager.LoadAsset(itemAssetName, priority, m_LoadAssetCallbacks, ShowItemInfo.Create(serialId, itemId, group, userData));
    }

    /// <summary>
    /// Turns a lent instance into a shown item. The instance already counts as spawned, either by
    /// the pool or by its registration, so a show that fails midway has to give it back.
    /// </summary>
    private void InternalShowItem(int itemId, string itemAssetName, ItemGroup itemGroup, object itemInstance, bool isNewInstance,
        float duration, object? userData)
    {
        ItemInfo? info = null;
        IItem? item = null;
        var inGroup = false;
        try
        {
            item = m_ItemHelper!.CreateItem(itemInstance, itemGroup, userData) ?? throw new FrameworkException("Can not create item in helper.");
            info = ItemInfo.Create(item);
            // Entered before OnInit, so the hooks can find the item by id and a second show of
            // that id is refused.
            m_ItemInfos.Add(itemId, info);
            info.Status = ItemStatus.WillInit;
            item.OnInit(itemId, itemAssetName, itemGroup, isNewInstance, userData);
            info.Status = ItemStatus.Inited;
            // Added only after init, so the group neither lists nor updates an item that is not
            // ready.
            itemGroup.AddItem(item);
            // Tells the undo below whether the item has to leave the group, as RemoveItem throws
            // for one that was never added.
            inGroup = true;
            info.Status = ItemStatus.WillShow;
            item.OnShow(userData);
            // From here the show counts as complete: if a subscriber throws, the catch leaves the
            // item in place.
            info.Status = ItemStatus.Showed;
            if (m_ShowItemSuccessEventHandler is not null)
            {
                var e = ShowItemSuccessEventArgs.Create(item, duration, userData);
                try { m_ShowItemSuccessEventHandler(this, e); }
                finally { ReferencePool.Release(e); }
            }
        }
        catch (Exception exception)
        {
            // A show that broke before it completed is undone, so the id is free again and the instance goes back
            // to its pool instead of staying lent to an item nobody can reach.
            if (info is not null && info.Status != ItemStatus.Showed)
            {
                if (inGroup) itemGroup.RemoveItem(item!);
                m_ItemInfos.Remove(itemId);
                ReferencePool.Release(info);
                itemGroup.InstancePool.Unspawn(itemInstance);
            }
            else if (info is null)
            {
                // The helper made no item, so there is no record to remove and only the instance
                // has to go back.
                itemGroup.InstancePool.Unspawn(itemInstance);
            }
            // With nobody listening, the original exception travels on to whoever called, with its
            // stack trace intact.
            if (m_ShowItemFailureEventHandler is null) throw;
            var e = ShowItemFailureEventArgs.Create(itemId, itemAssetName, itemGroup.Name, exception.ToString(), userData);
            try { m_ShowItemFailureEventHandler(this, e); }
            finally { ReferencePool.Release(e); }
        }
    }

    // ---- hide ---------------------------------------------------------------------------------------------

    public void HideItem(int itemId) => HideItem(itemId, null);

    /// <summary>
    /// Hides a loaded item or cancels one that is still loading. An id that is neither throws, so a
    /// caller unsure of it should ask HasItem and IsLoadingItem first, as ItemLoader does.
    /// </summary>
    public void HideItem(int itemId, object? userData)
    {
        if (m_ItemsBeingLoaded.Remove(itemId, out var serialId))
        {
            // The load itself runs on, and its success or failure callback uses up this mark. Say
            // item 7 loads as serial 1, is hidden, then is shown again as serial 2: serial 1 waits
            // here while 7 maps to 2, so the first load is thrown away on arrival and the second
            // one shows the item.
            m_ItemsToReleaseOnLoad.Add(serialId);
            return;
        }
        if (!m_ItemInfos.TryGetValue(itemId, out var info))
            throw new FrameworkException(string.Format("Can not find item '{0}'.", itemId));
        InternalHideItem(info, userData);
    }

    public void HideItem(IItem? item) => HideItem(item, null);

    public void HideItem(IItem? item, object? userData)
    {
        if (item is null) throw new FrameworkException("Item is invalid.");
        HideItem(item.Id, userData);
    }

    public void HideAllLoadedItems() => HideAllLoadedItems(null);

    /// <summary>
    /// Items still loading are not touched; HideAllLoadingItems deals with those.
    /// </summary>
    public void HideAllLoadedItems(object? userData)
    {
        while (m_ItemInfos.Count > 0)
        {
            // The first entry is fetched anew each round instead of walking the table, since a
            // hide hook may hide or show other items and change it.
            var (itemId, info) = m_ItemInfos.First();
            // An entry a broken hide left behind (its group or id no longer matched) is dropped, so this ends.
            if (info.Status is not (ItemStatus.Hidden or ItemStatus.WillHide)) InternalHideItem(info, userData);
            // A normal hide has already removed the entry. The reference check spares a new item
            // that a hook showed under the same id.
            if (m_ItemInfos.TryGetValue(itemId, out var left) && ReferenceEquals(left, info)) m_ItemInfos.Remove(itemId);
        }
    }

    public void HideAllLoadingItems()
    {
        // The serials are marked before the table is emptied; without the marks the loads would
        // finish and show their items after all.
        foreach (var serialId in m_ItemsBeingLoaded.Values) m_ItemsToReleaseOnLoad.Add(serialId);
        m_ItemsBeingLoaded.Clear();
    }

    private void InternalHideItem(ItemInfo info, object? userData)
    {
        // A hook that hides its own item again while it is being hidden must not hide it twice.
        if (info.Status is ItemStatus.Hidden or ItemStatus.WillHide) return;
        var item = info.Item;
        info.Status = ItemStatus.WillHide;
        // The hook runs while the item is still in its group and in the table, so it can still be
        // looked up by id.
        item.OnHide(m_IsShutdown, userData);
        info.Status = ItemStatus.Hidden;
        // The test also gives access to RemoveItem, which the public group interface does not
        // offer.
        if (item.ItemGroup is not ItemGroup group) throw new FrameworkException("Item group is invalid.");
        group.RemoveItem(item);
        // This frees the id before the hook below runs, so a subscriber may show the same id again
        // straight away.
        if (!m_ItemInfos.Remove(item.Id)) throw new FrameworkException("Item info is unmanaged.");
        if (m_HideItemCompleteEventHandler is not null)
        {
            var e = HideItemCompleteEventArgs.Create(item.Id, item.ItemAssetName, group, userData);
            try { m_HideItemCompleteEventHandler(this, e); }
            finally { ReferencePool.Release(e); }
        }
        // Neither the record nor the instance returns to its pool here, so code still running on
        // this item further up the call stack does not see them reused.
        m_RecycleQueue.Enqueue(info);
    }

    // ---- load callbacks -----------------------------------------------------------------------------------

    private void LoadAssetSuccessCallback(string itemAssetName, object itemAsset, float duration, object? userData)
    {
        if (userData is not ShowItemInfo info) throw new FrameworkException("Show Item info is invalid.");
        // Shutdown empties the set of cancelled serials, so the flag has to stand in for it when a
        // load finishes afterwards.
        if (m_ItemsToReleaseOnLoad.Remove(info.SerialId) || m_IsShutdown)
        {
            ReferencePool.Release(info);
            // No instance was made, so only the asset has to be freed; DefaultItemHelper skips the
            // destroy when the instance is null.
            m_ItemHelper!.ReleaseItem(itemAsset, null);
            return;
        }
        // Must happen before the show: HideItem looks in this table first, so a hook hiding its
        // own item would otherwise cancel a finished load instead of hiding the loaded item.
        m_ItemsBeingLoaded.Remove(info.ItemId);
        try
        {
            var instance = m_ItemHelper!.InstantiateItem(itemAsset);
            var obj = ItemInstanceObject.Create(itemAssetName, itemAsset, instance, m_ItemHelper);
            // Registered as spawned ahead of the show, because a show that fails unspawns the
            // instance and the pool has to know it by then.
            info.ItemGroup.RegisterItemInstanceObject(obj, true);
            InternalShowItem(info.ItemId, itemAssetName, info.ItemGroup, instance, true, duration, info.UserData);
        }
        finally
        {
            // Released last, as the calls above still read the group, the id and the user data
            // from it.
            ReferencePool.Release(info);
        }
    }

    private void LoadAssetFailureCallback(string itemAssetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (userData is not ShowItemInfo info) throw new FrameworkException("Show Item info is invalid.");
        // The show was already cancelled, so its failure is dropped without a hook or an
        // exception.
        if (m_ItemsToReleaseOnLoad.Remove(info.SerialId))
        {
            ReferencePool.Release(info);
            return;
        }
        m_ItemsBeingLoaded.Remove(info.ItemId);
        var message = string.Format("Load Item failure, asset name '{0}', status '{1}', error message '{2}'.", itemAssetName, status, errorMessage);
        // Copied out first, because releasing the record resets its fields.
        var (itemId, groupName, showUserData) = (info.ItemId, info.ItemGroup.Name, info.UserData);
        ReferencePool.Release(info);
        if (m_ShowItemFailureEventHandler is null) throw new FrameworkException(message);
        var e = ShowItemFailureEventArgs.Create(itemId, itemAssetName, groupName, message, showUserData);
        try { m_ShowItemFailureEventHandler(this, e); }
        finally { ReferencePool.Release(e); }
    }

    private void LoadAssetUpdateCallback(string itemAssetName, float progress, object? userData)
    {
        if (userData is not ShowItemInfo info) throw new FrameworkException("Show Item info is invalid.");
        // With no subscriber, no record is taken from the reference pool for the progress report.
        if (m_ShowItemUpdateEventHandler is null) return;
        var e = ShowItemUpdateEventArgs.Create(info.ItemId, itemAssetName, info.ItemGroup.Name, progress, info.UserData);
        try { m_ShowItemUpdateEventHandler(this, e); }
        finally { ReferencePool.Release(e); }
    }

    private void LoadAssetDependencyAssetCallback(string itemAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        if (userData is not ShowItemInfo info) throw new FrameworkException("Show Item info is invalid.");
        if (m_ShowItemDependencyAssetEventHandler is null) return;
        var e = ShowItemDependencyAssetEventArgs.Create(info.ItemId, itemAssetName, info.ItemGroup.Name, dependencyAssetName,
            loadedCount, totalCount, info.UserData);
        // The record is valid only during this call, and the finally block returns it even when a
        // subscriber throws.
        try { m_ShowItemDependencyAssetEventHandler(this, e); }
        finally { ReferencePool.Release(e); }
    }

    // ---- module -------------------------------------------------------------------------------------------

    protected override void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Runs until the queue is empty, so an item hidden by an OnRecycle hook is recycled in the
        // same pass. Coming before the group updates, it makes these instances available to shows
        // started by this frame's item updates.
        while (m_RecycleQueue.Count > 0)
        {
            var info = m_RecycleQueue.Dequeue();
            var item = info.Item;
            if (item.ItemGroup is not ItemGroup group) throw new FrameworkException("Item group is invalid.");
            info.Status = ItemStatus.WillRecycle;
            item.OnRecycle();
            info.Status = ItemStatus.Recycled;
            // Has to follow OnRecycle: once unspawned, the instance may be lent to another item,
            // whose state the hook would then disturb.
            group.UnspawnItem(item);
            // Comes last because Clear drops the record's item.
            ReferencePool.Release(info);
        }
        // Groups are only added (never removed before shutdown), and an item's update may add one: walk by index.
        for (var i = 0; i < m_ItemGroupOrder.Count; i++) m_ItemGroupOrder[i].Update(elapseSeconds, realElapseSeconds);
    }

    /// <summary>
    /// Does nothing when ShutdownItems has already run, as the flag makes a second call return at
    /// once.
    /// </summary>
    protected override void Shutdown() => ShutdownItems();

    /// <summary>
    /// Hides every loaded item as a shutdown (their hide hooks see it) and empties the module; the recycle queue
    /// is dropped. The item component calls it before the object pools release the instances; the framework's
    /// module shutdown afterwards finds nothing left.
    /// </summary>
    public void ShutdownItems()
    {
        if (m_IsShutdown) return;
        // Set ahead of the hides, which pass it to OnHide as isShutdown.
        m_IsShutdown = true;
        HideAllLoadedItems();
        m_ItemGroups.Clear();
        m_ItemGroupOrder.Clear();
        m_ItemsBeingLoaded.Clear();
        m_ItemsToReleaseOnLoad.Clear();
        // The items hidden above therefore get no OnRecycle call, and their instances are not
        // unspawned here.
        m_RecycleQueue.Clear();
    }

    /// <summary>
    /// Returns the name so that callers can check it inside an expression. Null and empty throw,
    /// while a name made of blanks passes.
    /// </summary>
    private static string CheckGroupName(string itemGroupName) =>
        string.IsNullOrEmpty(itemGroupName) ? throw new FrameworkException("Item group name is invalid.") : itemGroupName;

    private static void CheckAssetName(string itemAssetName)
    {
        if (string.IsNullOrEmpty(itemAssetName)) throw new FrameworkException("Item asset name is invalid.");
    }
}
