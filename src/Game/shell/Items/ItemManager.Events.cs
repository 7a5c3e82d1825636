/*
 * Carries the outcome of a show or hide from the item manager to the subscribers of its hooks. The
 * manager fills a record through its static Create, passes it to the hook and releases it in a
 * finally block, so it goes back even when a handler throws. The private setters leave filling to
 * Create and emptying to Clear. Four of the records follow a show, and the last reports a finished
 * hide.
 */
using Trovala.Framework;

namespace Trovala.Shell.Items;

// The records the item manager raises to its five hooks. Each comes from the reference pool and goes back to it
// when the hook returns, so a handler must not keep it.
public sealed partial class ItemManager
{
    public sealed class ShowItemSuccessEventArgs : EventArgs, IReference
    {
        /// <summary>
        /// Null only while the record is not in use; Create sets it before a handler can see it.
        /// </summary>
        public IItem Item { get; private set; } = null!;
        /// <summary>
        /// The load time as the resource manager reported it, or 0 when a pooled instance was shown
        /// without a load.
        /// </summary>
        public float Duration { get; private set; }
        public object? UserData { get; private set; }

        public static ShowItemSuccessEventArgs Create(IItem item, float duration, object? userData)
        {
            var e = ReferencePool.Acquire<ShowItemSuccessEventArgs>();
            (e.Item, e.Duration, e.UserData) = (item, duration, userData);
            return e;
        }

        /// <summary>
        /// Drops the item and the user data, so an idle record does not keep a hidden widget alive.
        /// </summary>
        public void Clear() => (Item, Duration, UserData) = (null!, 0f, null);
    }

    public sealed class ShowItemFailureEventArgs : EventArgs, IReference
    {
        /// <summary>
        /// The id the caller passed to ShowItem, not the manager's load serial. No item is handed
        /// over, since a show can fail before one exists.
        /// </summary>
        public int ItemId { get; private set; }
        public string ItemAssetName { get; private set; } = "";
        public string ItemGroupName { get; private set; } = "";
        /// <summary>
        /// For a failed load this names the asset, the status and the loader's message; for a show
        /// that broke later it is the full exception text.
        /// </summary>
        public string ErrorMessage { get; private set; } = "";
        public object? UserData { get; private set; }

        public static ShowItemFailureEventArgs Create(int itemId, string itemAssetName, string itemGroupName, string errorMessage, object? userData)
        {
            var e = ReferencePool.Acquire<ShowItemFailureEventArgs>();
            (e.ItemId, e.ItemAssetName, e.ItemGroupName, e.ErrorMessage, e.UserData) = (itemId, itemAssetName, itemGroupName, errorMessage, userData);
            return e;
        }

        public void Clear() => (ItemId, ItemAssetName, ItemGroupName, ErrorMessage, UserData) = (0, "", "", "", null);
    }

    public sealed class ShowItemUpdateEventArgs : EventArgs, IReference
    {
        public int ItemId { get; private set; }
        public string ItemAssetName { get; private set; } = "";
        public string ItemGroupName { get; private set; } = "";
        /// <summary>
        /// Passed on unchanged from the resource manager's load callback.
        /// </summary>
        public float Progress { get; private set; }
        public object? UserData { get; private set; }

        public static ShowItemUpdateEventArgs Create(int itemId, string itemAssetName, string itemGroupName, float progress, object? userData)
        {
            var e = ReferencePool.Acquire<ShowItemUpdateEventArgs>();
            (e.ItemId, e.ItemAssetName, e.ItemGroupName, e.Progress, e.UserData) = (itemId, itemAssetName, itemGroupName, progress, userData);
            return e;
        }

        public void Clear() => (ItemId, ItemAssetName, ItemGroupName, Progress, UserData) = (0, "", "", 0f, null);
    }

    public sealed class ShowItemDependencyAssetEventArgs : EventArgs, IReference
    {
        public int ItemId { get; private set; }
        public string ItemAssetName { get; private set; } = "";
        public string ItemGroupName { get; private set; } = "";
        public string DependencyAssetName { get; private set; } = "";
        public int LoadedCount { get; private set; }
        public int TotalCount { get; private set; }
        public object? UserData { get; private set; }

        public static ShowItemDependencyAssetEventArgs Create(int itemId, string itemAssetName, string itemGroupName,
            string dependencyAssetName, int loadedCount, int totalCount, object? userData)
        {
            var e = ReferencePool.Acquire<ShowItemDependencyAssetEventArgs>();
            (e.ItemId, e.ItemAssetName, e.ItemGroupName, e.DependencyAssetName, e.LoadedCount, e.TotalCount, e.UserData) =
                (itemId, itemAssetName, itemGroupName, dependencyAssetName, loadedCount, totalCount, userData);
            return e;
        }

        public void Clear() =>
            (ItemId, ItemAssetName, ItemGroupName, DependencyAssetName, LoadedCount, TotalCount, UserData) = (0, "", "", "", 0, 0, null);
    }

    /// <summary>
    /// Raised once the item has left its group and the manager's table, while its instance still
    /// waits to be recycled.
    /// </summary>
    public sealed class HideItemCompleteEventArgs : EventArgs, IReference
    {
        public int ItemId { get; private set; }
        public string ItemAssetName { get; private set; } = "";
        public IItemGroup? ItemGroup { get; private set; }
        public object? UserData { get; private set; }

        public static HideItemCompleteEventArgs Create(int itemId, string itemAssetName, IItemGroup itemGroup, object? userData)
        {
            var e = ReferencePool.Acquire<HideItemCompleteEventArgs>();
            (e.ItemId, e.ItemAssetName, e.ItemGroup, e.UserData) = (itemId, itemAssetName, itemGroup, userData);
            return e;
        }

        public void Clear() => (ItemId, ItemAssetName, ItemGroup, UserData) = (0, "", null, null);
    }
}
