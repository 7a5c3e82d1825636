/*
 * Tests item loaders, which give out a serial id per request and pass the loaded item to the
 * caller's callback, and event subscribers, which record handlers so that they can be ended
 * together. It runs on the shipped data tables, with bare prefabs registered for the two item
 * types in use. ParentWidget reaches both services through its base class, which ties its children
 * and subscriptions to its own hide. Loaders and subscribers come from the reference pool, so a
 * test releases those it creates.
 */
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Tests.Shell;

/// <summary>A widget that listens to the level-up event and shows child widgets through its own loader.</summary>
public sealed class ParentWidget : ItemLogicExtension
{
    /// <summary>
    /// Filled as soon as the requests are made, whereas Children grows only when a load finishes
    /// and the callback runs.
    /// </summary>
    public readonly List<int> Serials = new();
    public readonly List<Item> Children = new();
    public int LevelUps;

    public void ShowChildren(int count)
    {
        // Nothing here unsubscribes: hiding the widget is what ends the subscription.
        Subscribe(OnLevelUpEventArgs.EventId, OnLevelUp);
        for (var i = 0; i < count; i++) Serials.Add(ShowItem(EnumItem.TournamentItem, Children.Add));
    }

    private void OnLevelUp(object sender, GameEventArgs e) => LevelUps++;
}

[Collection(ProcessSingletons.Name)]
public sealed class ItemLoaderTests : IDisposable
{
    private readonly FormsHub _hub = new();

    public ItemLoaderTests()
    {
        _hub.World.Assets.RegisterPrefab(_hub.AssetOf(EnumItem.MachineSelectionItem), r => r.AddComponent<RectTransform>());
        _hub.World.Assets.RegisterPrefab(_hub.AssetOf(EnumItem.TournamentItem), r => r.AddComponent<RectTransform>());
    }

    public void Dispose() => _hub.Dispose();

    [Fact]
    public void Two_loaders_asking_at_once_each_receive_only_their_own_items()
    {
        var a = ItemLoader.Create("a");
        var b = ItemLoader.Create("b");
        var gotA = new List<Item>();
        var gotB = new List<Item>();
        // Both loaders ask for the same item type before a frame runs, so results have to be
        // matched to requests by serial id and not by type.
        var sa = a.ShowItem(EnumItem.MachineSelectionItem, gotA.Add);
        var sb = b.ShowItem(EnumItem.MachineSelectionItem, gotB.Add);
        var sb2 = b.ShowItem(EnumItem.TournamentItem, gotB.Add);
        _hub.RunFrames(2);
        Assert.Equal([sa], gotA.Select(i => i.Id));
        Assert.Equal([sb, sb2], gotB.Select(i => i.Id));
        Assert.True(a.HasItem(sa));
        Assert.False(a.HasItem(sb));
        Assert.Same(gotB[1], b.GetItem(sb2));
        ReferencePool.Release(a);
        ReferencePool.Release(b);
    }

    [Fact]
    public void Serial_ids_keep_growing_across_loaders_also_after_they_are_released()
    {
        // The counter is shared and not reset between tests, so the expected ids are relative to
        // it: starting from 10 they would be 11, 12 and 13.
        var first = ItemExtension.SerialId;
        var a = ItemLoader.Create("a");
        var s1 = a.ShowItem(EnumItem.MachineSelectionItem, null);
        var s2 = a.ShowItem(EnumItem.MachineSelectionItem, null);
        // Hides items that are still loading; their serial ids must not be given out again.
        a.HideAllItem();
        ReferencePool.Release(a);
        var b = ItemLoader.Create("b");
        var s3 = b.ShowItem(EnumItem.TournamentItem, null);
        Assert.Equal([first + 1, first + 2, first + 3], [s1, s2, s3]);
        ReferencePool.Release(b);
    }

    [Fact]
    public void Hiding_a_serial_the_loader_never_showed_is_logged_and_harmless()
    {
        var loader = ItemLoader.Create("owner");
        using var log = EngineLog.Capture();
        loader.HideItem(987654);
        Assert.Equal(["Can find item('serial id:987654') "], log.At(LogLevel.Error));
        ReferencePool.Release(loader);
    }

    /// <summary>
    /// A serial id is therefore no promise that an item will come: the request ends without a
    /// callback and leaves nothing in the loading list.
    /// </summary>
    [Fact]
    public void An_item_id_without_a_row_gives_a_serial_whose_callback_never_runs()
    {
        var loader = ItemLoader.Create("owner");
        var called = false;
        var serial = loader.ShowItem(424242, _ => called = true);
        _hub.RunFrames(3);
        Assert.True(serial > 0);
        Assert.False(called);
        Assert.Empty(_hub.Items.GetAllLoadingItemIds());
        ReferencePool.Release(loader);
    }

    private ParentWidget ShowParent()
    {
        var loader = ItemLoader.Create("form");
        Item? parent = null;
        loader.ShowItem<ParentWidget>(EnumItem.MachineSelectionItem, i => parent = i);
        _hub.RunFrames(2);
        // The callback has already run, and releasing the loader leaves the parent shown, so
        // callers can go on using the widget and hide it themselves.
        ReferencePool.Release(loader);
        return (ParentWidget)parent!.Logic!;
    }

    [Fact]
    public void Hiding_a_widget_hides_its_children_ends_its_subscriptions_and_returns_its_loader()
    {
        var widget = ShowParent();
        widget.ShowChildren(3);
        _hub.RunFrames(2);
        Assert.Equal(3, widget.Children.Count);
        Assert.All(widget.Serials, s => Assert.True(widget.HasItem(s)));

        // Read after the children were shown, when the widget already has its loader, so the hide
        // must raise the release count by exactly one.
        var loaders = ReferencePool.GetInfo<ItemLoader>();
        _hub.Items.HideItem(widget.Item!);
        Assert.All(widget.Serials, s => Assert.False(_hub.Items.HasItem(s)));
        Assert.Equal(loaders.ReleaseReferenceCount + 1, ReferencePool.GetInfo<ItemLoader>().ReleaseReferenceCount);
        // The frame that follows gives a handler that is still subscribed the chance to run, so
        // LevelUps staying at 0 means that it was removed.
        GameEntry.Event!.Fire(this, new OnLevelUpEventArgs());
        _hub.RunFrames(1);
        Assert.Equal(0, widget.LevelUps);
        Assert.False(widget.HasItem(widget.Serials[0]));

        // Asks for the same asset and class, so the pooled instance returns with the same logic
        // object and the widget variable refers to a shown widget again.
        _hub.Items.ShowItem<ParentWidget>(ItemExtension.GenerateSerialId(_hub.Items), _hub.AssetOf(EnumItem.MachineSelectionItem), "MachineSelection");
        _hub.RunFrames(2);
        var acquired = ReferencePool.GetInfo<ItemLoader>().AcquireReferenceCount;
        // The count was read after the show, so the rise of one comes from this call: the widget
        // takes a new loader on first use and does not keep the returned one.
        widget.ShowChildren(1);
        Assert.Equal(acquired + 1, ReferencePool.GetInfo<ItemLoader>().AcquireReferenceCount);
    }

    [Fact]
    public void Children_still_loading_when_their_widget_hides_never_appear()
    {
        var widget = ShowParent();
        widget.ShowChildren(2);
        // No frame has run since the requests, so both children are still loading. The frames
        // after this would let a late load show itself.
        _hub.Items.HideItem(widget.Item!);
        _hub.RunFrames(3);
        Assert.Empty(widget.Children);
        Assert.All(widget.Serials, s => Assert.False(_hub.Items.HasItem(s)));
        Assert.Empty(_hub.Items.GetAllLoadingItemIds());
    }

    [Fact]
    public void A_subscriber_ends_every_pair_it_recorded_and_skips_those_the_pool_already_dropped()
    {
        var subscriber = EventSubscriber.Create("owner");
        var calls = 0;
        // Steps of 1 and 10 let the total tell which handlers ran: 1 for the first, 10 for the
        // second, 11 for both.
        GameEventHandler first = (_, _) => calls++;
        GameEventHandler second = (_, _) => calls += 10;
        subscriber.Subscribe(OnLevelUpEventArgs.EventId, first);
        subscriber.Subscribe(OnLevelUpEventArgs.EventId, second);
        // Removes the first handler without the subscriber's knowledge. UnSubscribeAll has to pass
        // over that pair and still end the second, whereas UnSubscribe for a single missing pair
        // throws, as checked below.
        GameEntry.Event!.Unsubscribe(OnLevelUpEventArgs.EventId, first);
        subscriber.UnSubscribeAll();
        Assert.False(GameEntry.Event.Check(OnLevelUpEventArgs.EventId, second));
        GameEntry.Event.Fire(this, new OnLevelUpEventArgs());
        _hub.RunFrames(1);
        Assert.Equal(0, calls);

        Assert.Equal("Event handler is invalid.", Assert.Throws<FrameworkException>(() => subscriber.Subscribe(1, null!)).Message);
        Assert.Equal($"Event '{OnLevelUpEventArgs.EventId}' not exists specified handler.",
            Assert.Throws<FrameworkException>(() => subscriber.UnSubscribe(OnLevelUpEventArgs.EventId, first)).Message);
        ReferencePool.Release(subscriber);
    }
}
