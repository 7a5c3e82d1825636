namespace Trovala.Shell.Items;

// The item module's contracts: an item (one showing of a template instance), its group, and the two helpers
// that make instances and give each group its scene object.

/// <summary>One shown instance of an item template, known by the id its caller chose.</summary>
public interface IItem
{
    int Id { get; }
    string ItemAssetName { get; }

    /// <summary>The instance the group's pool lends to this item.</summary>
    object Handle { get; }

    IItemGroup? ItemGroup { get; }

    void OnInit(int itemId, string itemAssetName, IItemGroup itemGroup, bool isNewInstance, object? userData);
    void OnRecycle();
    void OnShow(object? userData);
    void OnHide(bool isShutdown, object? userData);
    void OnUpdate(float elapseSeconds, float realElapseSeconds);
}

/// <summary>A named set of shown items with one instance pool.</summary>
public interface IItemGroup
{
    string Name { get; }
    int ItemCount { get; }
    float InstanceAutoReleaseInterval { get; set; }
    int InstanceCapacity { get; set; }
    float InstanceExpireTime { get; set; }
    int InstancePriority { get; set; }
    IItemGroupHelper Helper { get; }

    bool HasItem(int itemId);
    bool HasItem(string itemAssetName);
    IItem? GetItem(int itemId);
    IItem? GetItem(string itemAssetName);
    IItem[] GetItems(string itemAssetName);
    void GetItems(string itemAssetName, List<IItem> results);
    IItem[] GetAllItems();
    void GetAllItems(List<IItem> results);
    void SetItemInstanceLocked(object itemInstance, bool locked);
    void SetItemInstancePriority(object itemInstance, int priority);
}

/// <summary>Makes instances of loaded templates, wraps them as items and frees them.</summary>
public interface IItemHelper
{
    object InstantiateItem(object itemAsset);
    IItem? CreateItem(object itemInstance, IItemGroup itemGroup, object? userData);
    void ReleaseItem(object itemAsset, object? itemInstance);
}

/// <summary>Marks the object that stands for a group (the group's scene object).</summary>
public interface IItemGroupHelper
{
}
