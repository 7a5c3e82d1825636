using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Items;

namespace Trovala.Shell.Forms;

/// <summary>
/// A form that subscribes to framework events and shows child item widgets through its own subscriber and item
/// loader. Closing ends the subscriptions; the items stay shown (a form that wants them gone hides them itself),
/// so a form that builds its list once keeps it over closes and reopens.
/// </summary>
public abstract class UGuiFormExtension : UGuiForm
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

    public int ShowItem(int itemId, Action<Item>? onShowSuccess, object? userData = null) => Loader.ShowItem(itemId, onShowSuccess, userData);

    public int ShowItem(EnumItem enumItem, Action<Item>? onShowSuccess, object? userData = null) =>
        Loader.ShowItem(enumItem, onShowSuccess, userData);

    public int ShowItem<T>(EnumItem enumItem, Action<Item>? onShowSuccess, object? userData = null) where T : ItemLogic =>
        Loader.ShowItem<T>(enumItem, onShowSuccess, userData);

    public int ShowItem<T>(int itemId, Action<Item>? onShowSuccess, object? userData = null) where T : ItemLogic =>
        Loader.ShowItem<T>(itemId, onShowSuccess, userData);

    public int ShowItem(EnumItem enumItem, Type logicType, Action<Item>? onShowSuccess, object? userData = null) =>
        Loader.ShowItem(enumItem, logicType, onShowSuccess, userData);

    public bool HasItem(int serialId) => itemLoader?.HasItem(serialId) ?? false;

    public Item? GetItem(int serialId) => itemLoader?.GetItem(serialId);

    public void HideItem(int serialId) => itemLoader?.HideItem(serialId);

    public void HideItem(Item? item) => itemLoader?.HideItem(item);

    public void HideAllItem() => itemLoader?.HideAllItem();

    private ItemLoader Loader => itemLoader ??= ItemLoader.Create(this);

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (eventSubscriber is null) return;
        eventSubscriber.UnSubscribeAll();
        ReferencePool.Release(eventSubscriber);
        eventSubscriber = null;
    }
}
