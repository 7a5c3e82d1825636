/*
 * Gives an item widget its own event subscriptions and child items without any clean-up code in
 * the widget. Both helpers are made on first need with the widget as owner, so a widget that uses
 * neither takes nothing from the reference pool. Calls that unsubscribe, look up or hide do
 * nothing while the helper does not exist. OnHide hands both back, and a widget that is shown
 * again starts with fresh ones.
 */
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;

namespace Trovala.Shell.Items;

/// <summary>
/// Base of the game's item widgets: a widget that subscribes to framework events or shows child items does so
/// through its own subscriber and item loader, and both end every time the widget is hidden.
/// </summary>
public abstract class ItemLogicExtension : ItemLogic
{
    private EventSubscriber? eventSubscriber;
    private ItemLoader? itemLoader;

    public void Subscribe(int id, GameEventHandler handler)
    {
        eventSubscriber ??= EventSubscriber.Create(this);
        eventSubscriber.Subscribe(id, handler);
    }

    public void UnSubscribe(int id, GameEventHandler handler) => eventSubscriber?.UnSubscribe(id, handler);

    public void UnSubscribeAll() => eventSubscriber?.UnSubscribeAll();

    public int ShowItem(EnumItem enumItem, Action<Item>? onShowSuccess, object? userData = null) =>
        Loader.ShowItem(enumItem, onShowSuccess, userData);

    public int ShowItem(int itemId, Action<Item>? onShowSuccess, object? userData = null) => Loader.ShowItem(itemId, onShowSuccess, userData);

    public int ShowItem<T>(EnumItem enumItem, Action<Item>? onShowSuccess, object? userData = null) where T : ItemLogic =>
        Loader.ShowItem<T>(enumItem, onShowSuccess, userData);

    public int ShowItem<T>(int itemId, Action<Item>? onShowSuccess, object? userData = null) where T : ItemLogic =>
        Loader.ShowItem<T>(itemId, onShowSuccess, userData);

    public bool HasItem(int serialId) => itemLoader?.HasItem(serialId) ?? false;

    public Item? GetItem(int serialId) => itemLoader?.GetItem(serialId);

    public void HideItem(int serialId) => itemLoader?.HideItem(serialId);

    public void HideItem(Item? item) => itemLoader?.HideItem(item);

    public void HideAllItem() => itemLoader?.HideAllItem();

    /// <summary>
    /// A show made after a hide gets a new loader here, which then lasts until the next OnHide.
    /// </summary>
    private ItemLoader Loader => itemLoader ??= ItemLoader.Create(this);

    protected internal override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        if (eventSubscriber is not null)
        {
            eventSubscriber.UnSubscribeAll();
            ReferencePool.Release(eventSubscriber);
            // Dropping the reference keeps later calls from reaching a pooled subscriber that may
            // by then serve another owner.
            eventSubscriber = null;
        }
        if (itemLoader is not null)
        {
            // The loader's Clear forgets its serials without hiding anything, so the child items
            // must be hidden before the release.
            itemLoader.HideAllItem();
            ReferencePool.Release(itemLoader);
            itemLoader = null;
        }
    }
}
