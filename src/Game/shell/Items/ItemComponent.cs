using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.ObjectPools;
using Trovala.Framework.Resources;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Items;

/// <summary>
/// The framework component through which the game shows item widgets (<c>GameEntry.Item</c>). It owns the item
/// manager, gives it the resource component, the object pools and an item helper, keeps the scene objects the
/// instances live under ("Item Instances", one "Item Group - {name}" per group), and turns the manager's hooks
/// into framework-pool events fired with this component as sender.
/// </summary>
public sealed class ItemComponent : FrameworkComponent
{
    public const int DefaultPriority = 0;

    private static readonly Dictionary<string, Func<ItemHelperBase>> s_ItemHelperTypes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<ItemGroupHelperBase>> s_ItemGroupHelperTypes = new(StringComparer.Ordinal);

    private IItemManager? m_ItemManager;
    private EventComponent? m_EventComponent;
    private readonly List<IItem> m_InternalItemResults = new();

    static ItemComponent()
    {
        RegisterItemHelperType<DefaultItemHelper>();
        RegisterItemGroupHelperType<DefaultItemGroupHelper>();
    }

    /// <summary>Forward load-progress events to the event pool.</summary>
    public bool m_EnableShowItemUpdateEvent;

    /// <summary>Forward dependency-asset events to the event pool.</summary>
    public bool m_EnableShowItemDependencyAssetEvent;

    /// <summary>Parent of the group objects; "Item Instances" under this component's object when not set.</summary>
    public Transform? m_InstanceRoot;

    public string m_ItemHelperTypeName = typeof(DefaultItemHelper).FullName!;
    public ItemHelperBase? m_CustomItemHelper;
    public string m_ItemGroupHelperTypeName = typeof(DefaultItemGroupHelper).FullName!;
    public ItemGroupHelperBase? m_CustomItemGroupHelper;

    /// <summary>Groups added before the component's first frame.</summary>
    public ItemGroup[] m_ItemGroups = [];

    /// <summary>One configured group and the settings of its instance pool.</summary>
    public sealed class ItemGroup
    {
        public string m_Name = "";
        public float m_InstanceAutoReleaseInterval = 60f;
        public int m_InstanceCapacity = 16;
        public float m_InstanceExpireTime = 60f;
        public int m_InstancePriority;

        public string Name => m_Name;
        public float InstanceAutoReleaseInterval => m_InstanceAutoReleaseInterval;
        public int InstanceCapacity => m_InstanceCapacity;
        public float InstanceExpireTime => m_InstanceExpireTime;
        public int InstancePriority => m_InstancePriority;
    }

    /// <summary>
    /// The record the component wraps around each show: which logic class to bind and the caller's data. It is
    /// the user data the manager carries; the success or failure event returns it to the reference pool.
    /// </summary>
    public sealed class ShowItemInfo : IReference
    {
        public Type? ItemLogicType { get; private set; }
        public object? UserData { get; private set; }

        public static ShowItemInfo Create(Type? itemLogicType, object? userData)
        {
            var info = ReferencePool.Acquire<ShowItemInfo>();
            info.ItemLogicType = itemLogicType;
            info.UserData = userData;
            return info;
        }

        public void Clear()
        {
            ItemLogicType = null;
            UserData = null;
        }
    }

    /// <summary>Makes an item helper class creatable by its full name from the settings.</summary>
    public static void RegisterItemHelperType<T>() where T : ItemHelperBase, new() =>
        s_ItemHelperTypes[typeof(T).FullName!] = static () => new T();

    public static void RegisterItemGroupHelperType<T>() where T : ItemGroupHelperBase, new() =>
        s_ItemGroupHelperTypes[typeof(T).FullName!] = static () => new T();

    /// <summary>The manager behind the component (tests and tools).</summary>
    public IItemManager? Manager => m_ItemManager;

    private IItemManager ItemManager => m_ItemManager ?? throw new FrameworkException("Item manager is invalid.");

    public int ItemCount => ItemManager.ItemCount;
    public int ItemGroupCount => ItemManager.ItemGroupCount;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_ItemManager = Framework.GetModule<ItemManager>();
        if (m_ItemManager is null)
        {
            Log.Fatal("Item manager is invalid.");
            return;
        }
        m_ItemManager.ShowItemSuccess += OnShowItemSuccess;
        m_ItemManager.ShowItemFailure += OnShowItemFailure;
        if (m_EnableShowItemUpdateEvent) m_ItemManager.ShowItemUpdate += OnShowItemUpdate;
        if (m_EnableShowItemDependencyAssetEvent) m_ItemManager.ShowItemDependencyAsset += OnShowItemDependencyAsset;
        m_ItemManager.HideItemComplete += OnHideItemComplete;
    }

    protected override void OnFirstFrame()
    {
        if (m_ItemManager is null) return;
        var baseComponent = Framework.Get<BaseComponent>();
        if (baseComponent is null)
        {
            Log.Fatal("Base component is invalid.");
            return;
        }
        m_EventComponent = Framework.Get<EventComponent>();
        if (m_EventComponent is null)
        {
            Log.Fatal("Event component is invalid.");
            return;
        }

        // The resource component serves both modes: in editor resource mode it reads the assets tree directly.
        var resource = Framework.Get<ResourceComponent>();
        if (resource is not null) m_ItemManager.SetResourceManager(new ResourceComponentManager(resource));
        var pools = Framework.Get<ObjectPoolComponent>();
        if (pools is not null) m_ItemManager.SetObjectPoolManager(pools);

        var itemHelper = HelperFactory.Create(m_CustomItemHelper, m_ItemHelperTypeName, s_ItemHelperTypes);
        if (itemHelper is null)
        {
            Log.Error("Can not create item helper.");
            return;
        }
        var helperObject = World.CreateObject("Item Helper", Owner);
        helperObject.Transform.LocalScale = Vector2.One;
        helperObject.AddComponent(itemHelper);
        m_ItemManager.SetItemHelper(itemHelper);

        if (m_InstanceRoot is null)
        {
            var root = World.CreateObject("Item Instances", Owner);
            root.Transform.LocalScale = Vector2.One;
            m_InstanceRoot = root.Transform;
        }

        foreach (var group in m_ItemGroups)
            AddItemGroup(group.Name, group.InstanceAutoReleaseInterval, group.InstanceCapacity, group.InstanceExpireTime, group.InstancePriority);
    }

    // Components shut down before modules, the object pools among them: the items are hidden first, while their
    // instances still exist.
    protected override void OnFrameworkShutdown() => (m_ItemManager as ItemManager)?.ShutdownItems();

    // ---- groups -------------------------------------------------------------------------------------------

    public bool HasItemGroup(string itemGroupName) => ItemManager.HasItemGroup(itemGroupName);

    public IItemGroup? GetItemGroup(string itemGroupName) => ItemManager.GetItemGroup(itemGroupName);

    public IItemGroup[] GetAllItemGroups() => ItemManager.GetAllItemGroups();

    public void GetAllItemGroups(List<IItemGroup> results) => ItemManager.GetAllItemGroups(results);

    /// <summary>Adds a group with its own scene object under the instance root; false when the name is taken.</summary>
    public bool AddItemGroup(string itemGroupName, float instanceAutoReleaseInterval = 60f, int instanceCapacity = 16,
        float instanceExpireTime = 60f, int instancePriority = 0)
    {
        if (ItemManager.HasItemGroup(itemGroupName)) return false;
        var helper = HelperFactory.Create(m_CustomItemGroupHelper, m_ItemGroupHelperTypeName, s_ItemGroupHelperTypes);
        if (helper is null)
        {
            Log.Error("Can not create item group helper.");
            return false;
        }
        // A custom group helper serves one group only; later groups make their own from the type name.
        if (ReferenceEquals(helper, m_CustomItemGroupHelper)) m_CustomItemGroupHelper = null;
        var holder = World.CreateObject(string.Format("Item Group - {0}", itemGroupName), m_InstanceRoot?.Owner ?? Owner);
        holder.Transform.LocalScale = Vector2.One;
        holder.AddComponent(helper);
        return ItemManager.AddItemGroup(itemGroupName, instanceAutoReleaseInterval, instanceCapacity, instanceExpireTime, instancePriority, helper);
    }

    // ---- lookups ------------------------------------------------------------------------------------------

    public bool HasItem(int itemId) => ItemManager.HasItem(itemId);

    public bool HasItem(string itemAssetName) => ItemManager.HasItem(itemAssetName);

    public Item? GetItem(int itemId) => ItemManager.GetItem(itemId) as Item;

    public Item? GetItem(string itemAssetName) => ItemManager.GetItem(itemAssetName) as Item;

    public Item[] GetItems(string itemAssetName) => ItemManager.GetItems(itemAssetName).OfType<Item>().ToArray();

    public void GetItems(string itemAssetName, List<Item> results)
    {
        if (results is null)
        {
            Log.Error("Results is invalid.");
            return;
        }
        results.Clear();
        ItemManager.GetItems(itemAssetName, m_InternalItemResults);
        foreach (var item in m_InternalItemResults)
            if (item is Item i) results.Add(i);
    }

    public Item[] GetAllLoadedItems() => ItemManager.GetAllLoadedItems().OfType<Item>().ToArray();

    public void GetAllLoadedItems(List<Item> results)
    {
        if (results is null)
        {
            Log.Error("Results is invalid.");
            return;
        }
        results.Clear();
        ItemManager.GetAllLoadedItems(m_InternalItemResults);
        foreach (var item in m_InternalItemResults)
            if (item is Item i) results.Add(i);
    }

    public int[] GetAllLoadingItemIds() => ItemManager.GetAllLoadingItemIds();

    public void GetAllLoadingItemIds(List<int> results) => ItemManager.GetAllLoadingItemIds(results);

    public bool IsLoadingItem(int itemId) => ItemManager.IsLoadingItem(itemId);

    public bool IsValidItem(Item? item) => ItemManager.IsValidItem(item);

    // ---- show and hide ------------------------------------------------------------------------------------

    public void ShowItem<T>(int itemId, string itemAssetName, string itemGroupName, int priority = DefaultPriority, object? userData = null)
        where T : ItemLogic => ShowItem(itemId, typeof(T), itemAssetName, itemGroupName, priority, userData);

    public void ShowItem(int itemId, Type? itemLogicType, string itemAssetName, string itemGroupName) =>
        ShowItem(itemId, itemLogicType, itemAssetName, itemGroupName, DefaultPriority, null);

    public void ShowItem(int itemId, Type? itemLogicType, string itemAssetName, string itemGroupName, object? userData) =>
        ShowItem(itemId, itemLogicType, itemAssetName, itemGroupName, DefaultPriority, userData);

    /// <summary>
    /// Shows an instance of <paramref name="itemAssetName"/> in a group as item <paramref name="itemId"/>, bound to
    /// a logic of <paramref name="itemLogicType"/> (none shows a bare item). The outcome arrives as
    /// <see cref="Trovala.Shell.Items.ShowItemSuccessEventArgs"/> or <see cref="Trovala.Shell.Items.ShowItemFailureEventArgs"/>.
    /// </summary>
    public void ShowItem(int itemId, Type? itemLogicType, string itemAssetName, string itemGroupName, int priority, object? userData) =>
        ItemManager.ShowItem(itemId, itemAssetName, itemGroupName, priority, ShowItemInfo.Create(itemLogicType, userData));

    public void HideItem(int itemId) => ItemManager.HideItem(itemId);

    public void HideItem(int itemId, object? userData) => ItemManager.HideItem(itemId, userData);

    public void HideItem(Item? item) => ItemManager.HideItem(item);

    public void HideItem(Item? item, object? userData) => ItemManager.HideItem(item, userData);

    public void HideAllLoadedItems() => ItemManager.HideAllLoadedItems();

    public void HideAllLoadedItems(object? userData) => ItemManager.HideAllLoadedItems(userData);

    public void HideAllLoadingItems() => ItemManager.HideAllLoadingItems();

    public void SetItemInstanceLocked(Item? item, bool locked)
    {
        if (item?.ItemGroup is not { } group) return;
        group.SetItemInstanceLocked(item.Owner, locked);
    }

    public void SetInstancePriority(Item? item, int priority)
    {
        if (item?.ItemGroup is not { } group) return;
        group.SetItemInstancePriority(item.Owner, priority);
    }

    // ---- hooks to events ----------------------------------------------------------------------------------

    private void Fire(GameEventArgs e)
    {
        if (m_EventComponent is { } events && events.IsAlive) events.Fire(this, e);
        else ReferencePool.Release(e);
    }

    private void OnShowItemSuccess(object? sender, ItemManager.ShowItemSuccessEventArgs e) => Fire(Trovala.Shell.Items.ShowItemSuccessEventArgs.Create(e));

    private void OnShowItemFailure(object? sender, ItemManager.ShowItemFailureEventArgs e) => Fire(Trovala.Shell.Items.ShowItemFailureEventArgs.Create(e));

    private void OnShowItemUpdate(object? sender, ItemManager.ShowItemUpdateEventArgs e) => Fire(Trovala.Shell.Items.ShowItemUpdateEventArgs.Create(e));

    private void OnShowItemDependencyAsset(object? sender, ItemManager.ShowItemDependencyAssetEventArgs e) =>
        Fire(Trovala.Shell.Items.ShowItemDependencyAssetEventArgs.Create(e));

    private void OnHideItemComplete(object? sender, ItemManager.HideItemCompleteEventArgs e) => Fire(Trovala.Shell.Items.HideItemCompleteEventArgs.Create(e));
}
