using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Items;

/// <summary>
/// Shows item widgets on behalf of one owner (a form or a widget) and hides them again by serial id or all at
/// once. Every loader hears every item shown; it keeps only the items whose serial it asked for. Taken from the
/// reference pool with its owner and given back with it.
/// </summary>
public sealed class ItemLoader : IReference
{
    private readonly Dictionary<int, Item> dicSerial2Item = new();
    private readonly Dictionary<int, Action<Item>?> dicCallback = new();
    private readonly List<int> tempList = new();
    private bool m_Subscribed;

    public object? Owner { get; private set; }

    /// <summary>Serials asked for and not yet hidden (shown or still loading).</summary>
    public int Count => dicCallback.Count;

    public static ItemLoader Create(object owner)
    {
        var loader = ReferencePool.Acquire<ItemLoader>();
        loader.Owner = owner;
        if (GameEntry.Event is { } events)
        {
            events.Subscribe(ShowItemSuccessEventArgs.EventId, loader.OnShowItemSuccess);
            events.Subscribe(ShowItemFailureEventArgs.EventId, loader.OnShowItemFailure);
            loader.m_Subscribed = true;
        }
        return loader;
    }

    private static ItemComponent ItemComponent => GameEntry.Item ?? throw new FrameworkException("Item component is invalid.");

    public int ShowItem(EnumItem enumItem, Action<Item>? onShowSuccess, object? userData = null) =>
        ShowItem((int)enumItem, null, onShowSuccess, userData);

    public int ShowItem(int itemId, Action<Item>? onShowSuccess, object? userData = null) => ShowItem(itemId, null, onShowSuccess, userData);

    public int ShowItem<T>(EnumItem enumItem, Action<Item>? onShowSuccess, object? userData = null) where T : ItemLogic =>
        ShowItem((int)enumItem, typeof(T), onShowSuccess, userData);

    public int ShowItem<T>(int itemId, Action<Item>? onShowSuccess, object? userData = null) where T : ItemLogic =>
        ShowItem(itemId, typeof(T), onShowSuccess, userData);

    /// <summary>Shows the item with a widget class chosen at run time (a section whose widget another room provides).</summary>
    public int ShowItem(EnumItem enumItem, Type logicType, Action<Item>? onShowSuccess, object? userData = null) =>
        ShowItem((int)enumItem, logicType, onShowSuccess, userData);

    private int ShowItem(int itemId, Type? logicType, Action<Item>? onShowSuccess, object? userData)
    {
        var serialId = ItemExtension.GenerateSerialId();
        dicCallback[serialId] = onShowSuccess;
        ItemExtension.ShowItem(ItemComponent, serialId, itemId, logicType, userData);
        return serialId;
    }

    public bool HasItem(int serialId) => GetItem(serialId) is not null;

    public Item? GetItem(int serialId) =>
        dicSerial2Item.TryGetValue(serialId, out var item) && GameEntry.Item is { } items && items.HasItem(serialId) ? item : null;

    public void HideItem(int serialId)
    {
        if (!dicCallback.ContainsKey(serialId) && !dicSerial2Item.ContainsKey(serialId))
            Log.Error("Can find item('serial id:{0}') ", serialId);
        dicSerial2Item.Remove(serialId);
        dicCallback.Remove(serialId);
        InternalHide(serialId);
    }

    public void HideItem(Item? item)
    {
        if (item is null) return;
        HideItem(item.Id);
    }

    /// <summary>Hides every item this loader asked for, including those whose template is still loading.</summary>
    public void HideAllItem()
    {
        tempList.Clear();
        tempList.AddRange(dicCallback.Keys);
        foreach (var serialId in dicSerial2Item.Keys)
            if (!dicCallback.ContainsKey(serialId)) tempList.Add(serialId);
        foreach (var serialId in tempList) InternalHide(serialId);
        tempList.Clear();
        dicSerial2Item.Clear();
        dicCallback.Clear();
    }

    // A show still loading is cancelled too: otherwise it would appear after its owner let go of it, and nobody
    // would ever hide it.
    private static void InternalHide(int serialId)
    {
        var items = GameEntry.Item;
        if (items is null) return;
        if (items.HasItem(serialId) || items.IsLoadingItem(serialId)) items.HideItem(serialId);
    }

    private void OnShowItemSuccess(object sender, GameEventArgs e)
    {
        var args = (ShowItemSuccessEventArgs)e;
        if (args.Item is not { } item || !dicCallback.TryGetValue(item.Id, out var callback)) return;
        dicSerial2Item[item.Id] = item;
        callback?.Invoke(item);
    }

    private void OnShowItemFailure(object sender, GameEventArgs e)
    {
        var args = (ShowItemFailureEventArgs)e;
        dicCallback.Remove(args.ItemId);
    }

    /// <summary>Forgets the owner and the records and stops listening; it hides nothing.</summary>
    public void Clear()
    {
        if (m_Subscribed && GameEntry.Event is { } events)
        {
            if (events.Check(ShowItemSuccessEventArgs.EventId, OnShowItemSuccess)) events.Unsubscribe(ShowItemSuccessEventArgs.EventId, OnShowItemSuccess);
            if (events.Check(ShowItemFailureEventArgs.EventId, OnShowItemFailure)) events.Unsubscribe(ShowItemFailureEventArgs.EventId, OnShowItemFailure);
        }
        m_Subscribed = false;
        Owner = null;
        dicSerial2Item.Clear();
        dicCallback.Clear();
        tempList.Clear();
    }
}
