/*
 * Turns the item manager's hook records into events that can outlive them. For each hook,
 * ItemComponent calls the matching Create, which takes a pooled event, copies the record's values
 * and returns it to be fired, or released at once when the event component is gone. Copying is
 * needed because the manager's record is recycled as soon as the hook returns. Clear empties an
 * event before it is used again.
 */
using Trovala.Framework;
using Trovala.Framework.Events;

namespace Trovala.Shell.Items;

// The item component's framework-pool events, one per hook of the item manager. The show record that the
// component wraps around every show (logic class and caller's data) is unwrapped here; it goes back to the
// reference pool with the success or the failure event.

public sealed class ShowItemSuccessEventArgs : GameEventArgs
{
    /// <summary>
    /// Looked up once per event class and static, so a subscriber can name the event without having
    /// an instance; Id returns the same number for dispatch.
    /// </summary>
    public static readonly int EventId = EventIdRegistry.IdOf<ShowItemSuccessEventArgs>();
    public override int Id => EventId;

    public Type? ItemLogicType { get; private set; }
    public Item? Item { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static ShowItemSuccessEventArgs Create(ItemManager.ShowItemSuccessEventArgs e)
    {
        // Null when the show was made on the manager directly, without the component's wrapper;
        // the user data is then passed on unchanged and the logic type stays null.
        var info = e.UserData as ItemComponent.ShowItemInfo;
        var args = ReferencePool.Acquire<ShowItemSuccessEventArgs>();
        args.ItemLogicType = info?.ItemLogicType;
        // Null if the manager's item is some other IItem implementation.
        args.Item = e.Item as Item;
        args.Duration = e.Duration;
        // Tests the wrapper, not its content: a caller who passed null gets null back, where a ??
        // fallback would hand out the wrapper itself.
        args.UserData = info is not null ? info.UserData : e.UserData;
        // Must come after the last read of info, since a released record can be cleared and handed
        // to another show.
        if (info is not null) ReferencePool.Release(info);
        return args;
    }

    /// <summary>
    /// Drops the references so that an event waiting in the pool does not keep the item or the
    /// caller's data alive.
    /// </summary>
    public override void Clear() => (ItemLogicType, Item, Duration, UserData) = (null, null, 0f, null);
}

public sealed class ShowItemFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<ShowItemFailureEventArgs>();
    public override int Id => EventId;

    public int ItemId { get; private set; }
    public Type? ItemLogicType { get; private set; }
    public string ItemAssetName { get; private set; } = "";
    public string ItemGroupName { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    /// <summary>
    /// Carries the id, asset and group names in place of an Item, as a failed show has no instance
    /// to hand over.
    /// </summary>
    public static ShowItemFailureEventArgs Create(ItemManager.ShowItemFailureEventArgs e)
    {
        var info = e.UserData as ItemComponent.ShowItemInfo;
        var args = ReferencePool.Acquire<ShowItemFailureEventArgs>();
        args.ItemId = e.ItemId;
        args.ItemLogicType = info?.ItemLogicType;
        args.ItemAssetName = e.ItemAssetName;
        args.ItemGroupName = e.ItemGroupName;
        args.ErrorMessage = e.ErrorMessage;
        args.UserData = info is not null ? info.UserData : e.UserData;
        // A show that fails gets no success event, so the wrapper's use ends here.
        if (info is not null) ReferencePool.Release(info);
        return args;
    }

    /// <summary>
    /// Strings go back to empty, not null, to match their non-nullable declarations.
    /// </summary>
    public override void Clear() =>
        (ItemId, ItemLogicType, ItemAssetName, ItemGroupName, ErrorMessage, UserData) = (0, null, "", "", "", null);
}

public sealed class ShowItemUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<ShowItemUpdateEventArgs>();
    public override int Id => EventId;

    public int ItemId { get; private set; }
    public Type? ItemLogicType { get; private set; }
    public string ItemAssetName { get; private set; } = "";
    public string ItemGroupName { get; private set; } = "";
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    public static ShowItemUpdateEventArgs Create(ItemManager.ShowItemUpdateEventArgs e)
    {
        // The wrapper is read but not released: the show is still running, and its success or
        // failure event needs the same record later. Releasing it here could give one record to
        // two shows.
        var info = e.UserData as ItemComponent.ShowItemInfo;
        var args = ReferencePool.Acquire<ShowItemUpdateEventArgs>();
        args.ItemId = e.ItemId;
        args.ItemLogicType = info?.ItemLogicType;
        args.ItemAssetName = e.ItemAssetName;
        args.ItemGroupName = e.ItemGroupName;
        args.Progress = e.Progress;
        args.UserData = info is not null ? info.UserData : e.UserData;
        return args;
    }

    public override void Clear() =>
        (ItemId, ItemLogicType, ItemAssetName, ItemGroupName, Progress, UserData) = (0, null, "", "", 0f, null);
}

public sealed class ShowItemDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<ShowItemDependencyAssetEventArgs>();
    public override int Id => EventId;

    public int ItemId { get; private set; }
    public Type? ItemLogicType { get; private set; }
    public string ItemAssetName { get; private set; } = "";
    public string ItemGroupName { get; private set; } = "";
    public string DependencyAssetName { get; private set; } = "";
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// Can run several times for one show, each time with a new event that shares the one wrapper,
    /// which again stays unreleased.
    /// </summary>
    public static ShowItemDependencyAssetEventArgs Create(ItemManager.ShowItemDependencyAssetEventArgs e)
    {
        var info = e.UserData as ItemComponent.ShowItemInfo;
        var args = ReferencePool.Acquire<ShowItemDependencyAssetEventArgs>();
        args.ItemId = e.ItemId;
        args.ItemLogicType = info?.ItemLogicType;
        args.ItemAssetName = e.ItemAssetName;
        args.ItemGroupName = e.ItemGroupName;
        args.DependencyAssetName = e.DependencyAssetName;
        // Both counts are copied as the manager reports them; no progress fraction is worked out
        // here.
        args.LoadedCount = e.LoadedCount;
        args.TotalCount = e.TotalCount;
        args.UserData = info is not null ? info.UserData : e.UserData;
        return args;
    }

    public override void Clear() =>
        (ItemId, ItemLogicType, ItemAssetName, ItemGroupName, DependencyAssetName, LoadedCount, TotalCount, UserData) =
        (0, null, "", "", "", 0, 0, null);
}

public sealed class HideItemCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<HideItemCompleteEventArgs>();
    public override int Id => EventId;

    public int ItemId { get; private set; }
    public string ItemAssetName { get; private set; } = "";
    public IItemGroup? ItemGroup { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// Hide data is never wrapped in a ShowItemInfo by the component, so it is copied directly and
    /// nothing is released. The event identifies the item by id and asset name, because the
    /// instance may already be back in its pool.
    /// </summary>
    public static HideItemCompleteEventArgs Create(ItemManager.HideItemCompleteEventArgs e)
    {
        var args = ReferencePool.Acquire<HideItemCompleteEventArgs>();
        (args.ItemId, args.ItemAssetName, args.ItemGroup, args.UserData) = (e.ItemId, e.ItemAssetName, e.ItemGroup, e.UserData);
        return args;
    }

    /// <summary>
    /// Lets go of the group and the caller's data, which a pooled event would otherwise hold until
    /// its next use.
    /// </summary>
    public override void Clear() => (ItemId, ItemAssetName, ItemGroup, UserData) = (0, "", null, null);
}
