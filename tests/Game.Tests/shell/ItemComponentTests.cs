/*
 * Tests how the item component shows, hides, pools and reports items made from a registered
 * prefab. The constructor builds a hub, registers the prefab and adds the "Widgets" group, and the
 * tests show items in that group by id. They run a frame after a show so that the item is loaded,
 * and after a hide before they inspect the recycled instance. Widget hooks write to one static
 * list, which the constructor clears before each test.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Tests.Shell;

/// <summary>A widget that records its hooks in a list shared by the test.</summary>
public class RecordingWidget : ItemLogicExtension
{
    /// <summary>
    /// Static because the component creates the widgets itself, leaving a test no chance to hand
    /// them a list.
    /// </summary>
    public static readonly List<string> Calls = new();

    protected override void OnInit(object? userData) { base.OnInit(userData); Calls.Add($"{GetType().Name} init {userData}"); }
    protected override void OnShow(object? userData) { base.OnShow(userData); Calls.Add($"{GetType().Name} show {userData}"); }
    protected override void OnHide(bool isShutdown, object? userData) { base.OnHide(isShutdown, userData); Calls.Add($"{GetType().Name} hide"); }
    protected override void OnRecycle() { base.OnRecycle(); Calls.Add($"{GetType().Name} recycle"); }
}

/// <summary>
/// Adds nothing but a different run-time class: the pool sees a mismatch, and the inherited hooks
/// log this class's name.
/// </summary>
public sealed class OtherWidget : RecordingWidget;

[Collection(ProcessSingletons.Name)]
public sealed class ItemComponentTests : IDisposable
{
    private const string Asset = "Assets/Test/Widget.prefab";
    private readonly GameHub _hub;

    public ItemComponentTests()
    {
        RecordingWidget.Calls.Clear();
        _hub = new GameHub();
        _hub.Host.World.Assets.RegisterPrefab(Asset, root => root.AddComponent<RectTransform>());
        Items.AddItemGroup("Widgets");
    }

    public void Dispose() => _hub.Dispose();

    private ItemComponent Items => GameEntry.Item!;
    /// <summary>
    /// The helper is a scene component, so the cast gives access to the object that items of the
    /// group are parented to.
    /// </summary>
    private SceneObject GroupObject => ((Component)Items.GetItemGroup("Widgets")!.Helper).Owner;

    /// <summary>
    /// Requests the item, runs the frame that loads it and returns it. The id must not be in use
    /// already.
    /// </summary>
    private Item ShowAndLoad<T>(int id, object? userData = null) where T : ItemLogic
    {
        Items.ShowItem<T>(id, Asset, "Widgets", 0, userData);
        _hub.Host.RunFrames(1);
        return Items.GetItem(id)!;
    }

    /// <summary>
    /// One pooled instance serves ids 1, 2 and 3. The second show asks for the same class, so its
    /// logic stays and only show runs; the third asks for OtherWidget, so a new logic is attached
    /// and init runs again, with "c".
    /// </summary>
    [Fact]
    public void A_reused_instance_keeps_a_logic_of_the_same_class_and_replaces_one_of_another()
    {
        var item = ShowAndLoad<RecordingWidget>(1, "a");
        Items.HideItem(1);
        _hub.Host.RunFrames(1);
        var again = ShowAndLoad<RecordingWidget>(2, "b");
        Assert.Same(item, again);
        Items.HideItem(2);
        _hub.Host.RunFrames(1);
        var other = ShowAndLoad<OtherWidget>(3, "c");
        Assert.Same(item, other);
        Assert.IsType<OtherWidget>(other.Logic);
        Assert.Equal(["RecordingWidget init a", "RecordingWidget show a", "RecordingWidget hide", "RecordingWidget recycle",
            "RecordingWidget show b", "RecordingWidget hide", "RecordingWidget recycle", "OtherWidget init c", "OtherWidget show c"],
            RecordingWidget.Calls);
    }

    [Fact]
    public void A_bare_item_has_no_logic_and_its_hooks_do_nothing()
    {
        Items.ShowItem(1, null, Asset, "Widgets");
        _hub.Host.RunFrames(2);
        var item = Items.GetItem(1)!;
        Assert.Null(item.Logic);
        Items.HideItem(1);
        _hub.Host.RunFrames(1);
        Assert.Empty(RecordingWidget.Calls);
        // With no logic attached nothing switches the object off, whereas an item that has a logic
        // ends up inactive after hiding.
        Assert.True(item.Owner.ActiveSelf);
    }

    [Fact]
    public void A_recycled_instance_is_back_under_its_group_as_it_was_when_last_shown()
    {
        var item = ShowAndLoad<RecordingWidget>(1);
        // Taken before the item is moved, scaled, turned and given another parent; all of that
        // must be undone before the instance is reused.
        var shown = (item.Transform.LocalPosition, item.Transform.LocalScale, item.Transform.Rotation);
        var elsewhere = _hub.Host.World.CreateObject("Form");
        item.Owner.SetParent(elsewhere);
        item.Transform.LocalPosition = new Vector2(40, 50);
        item.Transform.LocalScale = new Vector2(2, 2);
        item.Transform.LocalRotation = 30;
        Items.HideItem(1);
        _hub.Host.RunFrames(1);
        Assert.Same(GroupObject, item.Owner.Parent);
        Assert.Equal(shown, (item.Transform.LocalPosition, item.Transform.LocalScale, item.Transform.Rotation));
        Assert.False(item.Owner.ActiveSelf);
        Assert.False(item.Logic!.Enabled);
    }

    [Fact]
    public void Visibility_cannot_be_changed_on_a_hidden_widget()
    {
        var item = ShowAndLoad<RecordingWidget>(1);
        var logic = item.Logic!;
        logic.Visible = false;
        Assert.False(item.Owner.ActiveSelf);
        // Visible again before the hide, so the false results below come from hiding and not from
        // the earlier switch.
        logic.Visible = true;
        Items.HideItem(1);
        // The setter must ignore this, otherwise a pooled widget could reappear without being
        // shown.
        logic.Visible = true;
        Assert.False(logic.Visible);
        Assert.False(item.Owner.ActiveSelf);
    }

    [Fact]
    public void List_lookups_of_items_without_a_list_log_and_change_nothing()
    {
        ShowAndLoad<RecordingWidget>(1);
        using var log = EngineLog.Capture();
        Items.GetItems(Asset, null!);
        Items.GetAllLoadedItems(null!);
        Assert.Equal(["Results is invalid.", "Results is invalid."], log.At(LogLevel.Error));
        // The list starts with a null entry and must end with item 1 alone, which shows that the
        // lookup clears the list before filling it.
        var results = new List<Item> { null! };
        Items.GetItems(Asset, results);
        Assert.Equal([1], results.Select(i => i.Id));
    }

    [Fact]
    public void Success_events_carry_the_logic_class_and_the_callers_data_and_progress_stays_quiet_unless_enabled()
    {
        var seen = new List<string>();
        GameEntry.Event!.Subscribe(ShowItemSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (ShowItemSuccessEventArgs)e;
            seen.Add($"{s.Item!.Id} {s.ItemLogicType?.Name} {s.UserData}");
        });
        GameEntry.Event.Subscribe(ShowItemUpdateEventArgs.EventId, (_, _) => seen.Add("progress"));
        // The pool's counters are running totals for the process, so the test compares
        // differences. Equal growth means that the info objects taken for the show were given
        // back.
        var before = ReferencePool.GetInfo<ItemComponent.ShowItemInfo>();
        ShowAndLoad<RecordingWidget>(7, "data");
        Assert.Equal(["7 RecordingWidget data"], seen);
        var after = ReferencePool.GetInfo<ItemComponent.ShowItemInfo>();
        Assert.Equal(after.AcquireReferenceCount - before.AcquireReferenceCount, after.ReleaseReferenceCount - before.ReleaseReferenceCount);
    }

    [Fact]
    public void With_the_update_flag_on_progress_reaches_the_event_pool()
    {
        // The flag is set while the hub is being configured, so the hub from the constructor has
        // to make way for a new one. Dispose will call it again after the test, so it must
        // tolerate being disposed twice.
        _hub.Dispose();
        using var hub = new GameHub(s => s.Configure<ItemComponent>(c => c.m_EnableShowItemUpdateEvent = true));
        // The new hub has its own world and item component, so the prefab and the group are
        // registered again.
        hub.Host.World.Assets.RegisterPrefab(Asset, root => root.AddComponent<RectTransform>());
        GameEntry.Item!.AddItemGroup("Widgets");
        var progress = new List<float>();
        GameEntry.Event!.Subscribe(ShowItemUpdateEventArgs.EventId, (_, e) => progress.Add(((ShowItemUpdateEventArgs)e).Progress));
        GameEntry.Item.ShowItem<RecordingWidget>(1, Asset, "Widgets");
        hub.Host.RunFrames(1);
        Assert.Equal([1f], progress);
    }

    /// <summary>
    /// Fixes the object names and nesting: the component's object holds the instance root, which in
    /// turn holds an object named after each group, while the item helper is found under the
    /// component's object by its own name.
    /// </summary>
    [Fact]
    public void Items_live_under_an_instance_root_with_one_object_per_group()
    {
        var root = Items.Owner.Find("Item Instances")!;
        Assert.Same(root, GroupObject.Parent);
        Assert.Equal("Item Group - Widgets", GroupObject.Name);
        Assert.NotNull(Items.Owner.Find("Item Helper")?.GetComponent<DefaultItemHelper>());
    }
}
