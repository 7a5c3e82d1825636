/*
 * Drives an ItemManager through show, load, hide, recycle and shutdown, and checks what it reports
 * against a log of plain strings. ItemModuleRig wires the manager to a real object pool component,
 * to loads that the test finishes by hand, and to a helper whose items record their hooks. Its
 * event handlers write to the same list as the helper and the items, so one sequence shows the
 * order across all three. Script rows go through Step, which turns short words into manager calls;
 * the misuse rows call the manager directly where a script word can't express the case. A test
 * builds its own rig, so no ids, pools or log lines carry over.
 */
using Trovala.Framework;
using Trovala.Framework.ObjectPools;
using Trovala.Shell.Items;

namespace Trovala.Tests.Shell;

/// <summary>An item manager on a real framework (pools, updates) with held loads and recording items.</summary>
public sealed class ItemModuleRig : IDisposable
{
    /// <summary>
    /// Log must exist before the constructor body runs, because the helper takes this very list and
    /// hands it on to the items it creates.
    /// </summary>
    public readonly ShellFramework Framework = new();
    public readonly List<string> Log = new();
    public readonly HeldLoads Loads = new();
    public readonly FakeItemHelper Helper;
    public readonly ItemManager Manager;

    /// <summary>
    /// Order matters here: AddItemGroup throws until the object pool manager is set, and ShowItem
    /// throws until the resource manager and the item helper are. With setUp false the constructor
    /// stops before the handlers as well, so withHandlers then has no effect.
    /// </summary>
    public ItemModuleRig(bool withHandlers = true, bool setUp = true)
    {
        Helper = new FakeItemHelper(Log);
        Manager = Framework.Root.GetModule<ItemManager>();
        if (!setUp) return;
        Manager.SetObjectPoolManager(Framework.Get<ObjectPoolComponent>());
        Manager.SetResourceManager(Loads);
        Manager.SetItemHelper(Helper);
        Manager.AddItemGroup("G", 60, 16, 60, 0, new FakeGroupHelper());
        Manager.AddItemGroup("G2", 60, 16, 60, 0, new FakeGroupHelper());
        if (!withHandlers) return;
        // These lines are the exact text the script rows expect: id 1 loaded in 0.25 s with user
        // data "u1" gives "success 1 0.25 u1". Changing a format here means changing the rows too.
        Manager.ShowItemSuccess += (_, e) => Log.Add($"success {e.Item.Id} {e.Duration} {e.UserData}");
        Manager.ShowItemFailure += (_, e) => Log.Add($"failure {e.ItemId} {e.ItemGroupName} {e.UserData}: {FirstLine(e.ErrorMessage)}");
        Manager.HideItemComplete += (_, e) => Log.Add($"hidden {e.ItemId} {e.ItemGroup?.Name}");
    }

    /// <summary>
    /// An exception reported as an error message brings its stack trace on further lines, which
    /// differ between machines and builds. Only the first line is stable enough to compare; Trim
    /// drops a trailing carriage return.
    /// </summary>
    private static string FirstLine(string s) => s.Split('\n')[0].Trim();

    /// <summary>
    /// Meant for an id that is loaded at that moment. A null from GetItem passes the cast and fails
    /// only where the caller uses the result.
    /// </summary>
    public RecordingItem Item(int id) => (RecordingItem)Manager.GetItem(id)!;

    /// <summary>Runs one step of a script: "show 1", "show 2 B", "hide 1", "ok", "fail", "update", "hideall", "hideloading",
    /// "shutdown", "on-update 1 hide 3".</summary>
    public void Step(string step)
    {
        // Words are split at single spaces. "show 2 B" becomes ShowItem(2, "B", "G", "u2"), and
        // without a third word the asset is "A". Scripts show items in group "G" only, and "ok"
        // and "fail" finish the oldest pending load.
        var p = step.Split(' ');
        switch (p[0])
        {
            case "show": Manager.ShowItem(int.Parse(p[1]), p.Length > 2 ? p[2] : "A", "G", "u" + p[1]); break;
            case "hide": Manager.HideItem(int.Parse(p[1])); break;
            case "ok": Loads.Succeed(); break;
            case "fail": Loads.Fail(); break;
            case "update": Framework.RunFrames(1); break;
            case "hideall": Manager.HideAllLoadedItems(); break;
            case "hideloading": Manager.HideAllLoadingItems(); break;
            // Items go first and the framework after them, which puts the hide lines in the log
            // ahead of the release lines written when the pools let go of their instances.
            case "shutdown": Manager.ShutdownItems(); Framework.Root.Shutdown(); break;
            // For "on-update 1 hide 3", p[1] is the acting item and p[3] the one to hide; p[2] is
            // there for the reader and is not checked. Item 1 has to be loaded already, and the
            // action runs in its next update only.
            case "on-update": var target = int.Parse(p[3]); Item(int.Parse(p[1])).DuringUpdate = () => Manager.HideItem(target); break;
            default: throw new ArgumentException(step);
        }
    }

    public void Dispose() => Framework.Dispose();
}

/// <summary>
/// Test classes with the same collection name don't run in parallel with each other, which matters
/// for tests that touch process-wide state.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class ItemManagerTests
{
    /// <summary>
    /// A row holds the behaviour, the script, the whole expected log, then the ids left loaded and
    /// left loading. In the reuse row, "show 2" comes before the update that recycles instance A#1,
    /// so it starts a load that stays pending and leaves [2]. "show 3" comes after the update,
    /// takes A#1 from the pool and succeeds with duration 0 without a load.
    /// </summary>
    public static TheoryData<string, string[], string[], int[], int[]> Scripts => new()
    {
        {
            "a template that loads shows a new instance and reports success with the load time",
            ["show 1", "ok"],
            ["init 1 new A#1", "show 1 u1", "success 1 0.25 u1"], [1], []
        },
        {
            "hiding while the template loads frees the id at once and the late load is released, silently",
            ["show 1", "hide 1", "ok"],
            ["release asset:A none"], [], []
        },
        {
            "the same id shown again while the cancelled load is on its way: the first result is thrown away",
            ["show 1", "hide 1", "show 1", "ok", "ok"],
            ["release asset:A none", "init 1 new A#1", "show 1 u1", "success 1 0.25 u1"], [1], []
        },
        {
            "a failed load with a failure handler becomes one failure event and the id is free",
            ["show 1", "fail", "show 1", "ok"],
            ["failure 1 G u1: Load Item failure, asset name 'A', status 'NotExist', error message 'no such file'.",
             "init 1 new A#1", "show 1 u1", "success 1 0.25 u1"], [1], []
        },
        {
            "a hidden instance goes back to its pool only at the next update, then a show reuses it at once",
            ["show 1", "ok", "hide 1", "show 2", "update", "show 3"],
            ["init 1 new A#1", "show 1 u1", "success 1 0.25 u1", "hide 1", "hidden 1 G", "recycle 1",
             "init 3 reused A#1", "show 3 u3", "success 3 0 u3"], [3], [2]
        },
        {
            "an item that hides itself or a later one during the group's update breaks nothing and repeats nothing",
            ["show 1", "ok", "show 2", "ok", "show 3", "ok", "on-update 1 hide 1", "on-update 2 hide 3", "update", "update"],
            ["init 1 new A#1", "show 1 u1", "success 1 0.25 u1", "init 2 new A#2", "show 2 u2", "success 2 0.25 u2",
             "init 3 new A#3", "show 3 u3", "success 3 0.25 u3",
             "update 1", "hide 1", "hidden 1 G", "update 2", "hide 3", "hidden 3 G",
             "recycle 1", "recycle 3", "update 2"], [2], []
        },
        {
            "hiding every pending load throws each result away when it arrives",
            ["show 1", "show 2 B", "hideloading", "ok", "ok"],
            ["release asset:A none", "release asset:B none"], [], []
        },
        {
            "shutdown hides every loaded item as a shutdown and drops the recycle queue; then the pools free the instances",
            ["show 1", "ok", "show 2", "ok", "hide 2", "shutdown"],
            ["init 1 new A#1", "show 1 u1", "success 1 0.25 u1", "init 2 new A#2", "show 2 u2", "success 2 0.25 u2",
             "hide 2", "hidden 2 G", "hide 1 shutdown", "hidden 1 G", "release asset:A A#1", "release asset:A A#2"], [], []
        },
    };

    /// <summary>
    /// The log must match completely and in order, so an extra event fails a row just as a missing
    /// one does. In the row with hides during an update, item 2 hides item 3 before its turn, so
    /// "update 3" is absent; the second update recycles 1 and 3 first and then updates only item 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Show_and_hide_move_items_through_their_states(string behaviour, string[] script, string[] log, int[] loaded, int[] loading)
    {
        using var rig = new ItemModuleRig();
        foreach (var step in script) rig.Step(step);
        // Both sequences are joined into the failure text, since a script is easier to diagnose
        // from the full logs than from the first differing entry.
        Assert.True(log.SequenceEqual(rig.Log), $"{behaviour}:\n  expected {string.Join(" | ", log)}\n  actual   {string.Join(" | ", rig.Log)}");
        // Ids are sorted before comparison, so the order in which the manager returns them is not
        // part of the expectation.
        Assert.Equal(loaded, rig.Manager.GetAllLoadedItems().Select(i => i.Id).Order());
        Assert.Equal(loading, rig.Manager.GetAllLoadingItemIds().Order());
    }

    [Fact]
    public void Progress_of_a_cancelled_load_is_still_reported()
    {
        using var rig = new ItemModuleRig();
        rig.Manager.ShowItemUpdate += (_, e) => rig.Log.Add($"progress {e.ItemId} {e.Progress}");
        rig.Step("show 1");
        rig.Step("hide 1");
        // Hiding item 1 leaves its entry in the held loads, so index 0 still reaches the cancelled
        // request. The exact log also shows that the hide itself raised no event.
        rig.Loads.Progress(0, 0.5f);
        Assert.Equal(["progress 1 0.5"], rig.Log);
    }

    [Fact]
    public void A_show_that_breaks_in_the_item_is_undone_so_the_id_is_free_and_the_instance_reusable()
    {
        using var rig = new ItemModuleRig();
        rig.Step("show 1");
        rig.Step("ok");
        rig.Step("hide 1");
        rig.Step("update");
        // After the hide and one update the instance is back in the pool, so "show 2" reuses it at
        // once and fails inside ShowItem, with no "ok" step. The helper keeps one item per
        // instance, which is why the flag set here reaches that show.
        rig.Helper.Instances[0].Item!.ThrowOnInit = true;
        rig.Step("show 2");
        Assert.Equal("failure 2 G u2: System.InvalidOperationException: init broke", rig.Log[^1]);
        // The failed show must leave no trace in the manager or in the group count; otherwise the
        // second "show 2" below would be refused as a duplicate id.
        Assert.False(rig.Manager.HasItem(2));
        Assert.Equal(0, rig.Manager.GetItemGroup("G")!.ItemCount);
        rig.Helper.Instances[0].Item!.ThrowOnInit = false;
        rig.Step("show 2");
        // A successful show writes three lines, init, show and success, so the init line is third
        // from the end. "reused A#1" proves the failed attempt gave its instance back to the pool.
        Assert.Equal("init 2 reused A#1", rig.Log[^3]);
    }

    [Fact]
    public void Adding_a_group_again_returns_false_and_keeps_the_first_settings()
    {
        using var rig = new ItemModuleRig();
        // The second call passes 1, 2, 3 and 4, all different from the rig's 60, 16, 60 and 0, so
        // any setting that was overwritten would show in the tuple below.
        Assert.False(rig.Manager.AddItemGroup("G", 1, 2, 3, 4, new FakeGroupHelper()));
        var group = rig.Manager.GetItemGroup("G")!;
        Assert.Equal((60f, 16, 60f, 0), (group.InstanceAutoReleaseInterval, group.InstanceCapacity, group.InstanceExpireTime, group.InstancePriority));
        // This comparison does depend on order: the groups are expected in the order the rig added
        // them.
        Assert.Equal(["G", "G2"], rig.Manager.GetAllItemGroups().Select(g => g.Name));
        Assert.Contains("Item Instance Pool (G)", rig.Framework.Get<ObjectPoolComponent>().GetAllObjectPools().Select(p => p.Name));
    }

    /// <summary>
    /// A row pairs the expected message with the call that raises it. Rows that need a state first
    /// reach it with Step, and the last ones make a loaded item lie: item 1 shown in "G" but
    /// claiming "G2" gives the message naming '[1]A', its id and asset name. The "G2" group is
    /// fetched before the override is set, so the lambda only returns it.
    /// </summary>
    public static TheoryData<string, Action<ItemModuleRig>> Misuses => new()
    {
        { "Object pool manager is invalid.", r => r.Manager.SetObjectPoolManager(null!) },
        { "Resource manager is invalid.", r => r.Manager.SetResourceManager(null!) },
        { "Item helper is invalid.", r => r.Manager.SetItemHelper(null!) },
        { "Item group name is invalid.", r => r.Manager.AddItemGroup("", 1, 1, 1, 0, new FakeGroupHelper()) },
        { "Item group helper is invalid.", r => r.Manager.AddItemGroup("X", 1, 1, 1, 0, null!) },
        { "Item group name is invalid.", r => r.Manager.HasItemGroup("") },
        { "Item group name is invalid.", r => r.Manager.GetItemGroup(null!) },
        { "Item asset name is invalid.", r => r.Manager.ShowItem(1, "", "G") },
        { "Item group name is invalid.", r => r.Manager.ShowItem(1, "A", "") },
        { "Item group 'Nope' is not exist.", r => r.Manager.ShowItem(1, "A", "Nope") },
        { "Item id '1' is already exist.", r => { r.Step("show 1"); r.Step("ok"); r.Step("show 1"); } },
        { "Item '1' is already being loaded.", r => { r.Step("show 1"); r.Step("show 1"); } },
        { "Can not find item '9'.", r => r.Manager.HideItem(9) },
        { "Item is invalid.", r => r.Manager.HideItem((IItem?)null) },
        { "Item asset name is invalid.", r => r.Manager.GetItem("") },
        { "Item asset name is invalid.", r => r.Manager.HasItem("") },
        { "Results is invalid.", r => r.Manager.GetItems("A", null!) },
        { "Results is invalid.", r => r.Manager.GetAllLoadedItems(null!) },
        { "Results is invalid.", r => r.Manager.GetAllLoadingItemIds(null!) },
        { "Results is invalid.", r => r.Manager.GetAllItemGroups(null!) },
        { "Item instance is invalid.", r => r.Manager.GetItemGroup("G")!.SetItemInstanceLocked(null!, true) },
        { "Item instance is invalid.", r => r.Manager.GetItemGroup("G")!.SetItemInstancePriority(null!, 1) },
        { "Show Item info is invalid.", r => { r.Step("show 1"); r.Loads.SucceedWithoutShowRecord(); } },
        { "Item group is invalid.", r => { r.Step("show 1"); r.Step("ok"); r.Item(1).GroupOverride = () => null; r.Step("hide 1"); } },
        { "Item group 'G2' not exists specified Item '[1]A'.",
            r => { r.Step("show 1"); r.Step("ok"); var g2 = r.Manager.GetItemGroup("G2"); r.Item(1).GroupOverride = () => g2; r.Step("hide 1"); } },
        { "Item info is unmanaged.", r => { r.Step("show 1"); r.Step("ok"); r.Item(1).IdOverride = 5; r.Manager.HideItem(1); } },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Misuse_raises_its_fixed_message(string message, Action<ItemModuleRig> misuse)
    {
        using var rig = new ItemModuleRig();
        // Assert.Throws accepts this exact exception type and not a derived one, and the message
        // is compared in full.
        var e = Assert.Throws<FrameworkException>(() => misuse(rig));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The rows also fix the order of the checks. With nothing set, ShowItem names the resource
    /// manager first; once that is set it names the item helper. Group "G" is never added here, so
    /// both checks must come before the group lookup.
    /// </summary>
    public static TheoryData<string, Action<ItemModuleRig>> UnsetManagerMisuses => new()
    {
        { "You must set object pool manager first.", r => r.Manager.AddItemGroup("G", 1, 1, 1, 0, new FakeGroupHelper()) },
        { "You must set resource manager first.", r => r.Manager.ShowItem(1, "A", "G") },
        { "You must set item helper first.", r => { r.Manager.SetResourceManager(r.Loads); r.Manager.ShowItem(1, "A", "G"); } },
    };

    [Theory]
    [MemberData(nameof(UnsetManagerMisuses))]
    public void Using_the_manager_before_its_set_up_names_what_is_missing(string message, Action<ItemModuleRig> misuse)
    {
        using var rig = new ItemModuleRig(setUp: false);
        Assert.Equal(message, Assert.Throws<FrameworkException>(() => misuse(rig)).Message);
    }

    [Fact]
    public void Without_a_failure_handler_a_failed_load_and_a_missing_item_are_errors()
    {
        using var rig = new ItemModuleRig(withHandlers: false);
        rig.Step("show 1");
        // With no failure handler the manager throws inside the load callback, and the exception
        // travels through HeldLoads.Fail and Step to this line.
        var load = Assert.Throws<FrameworkException>(() => rig.Step("fail"));
        Assert.Equal("Load Item failure, asset name 'A', status 'NotExist', error message 'no such file'.", load.Message);
        // The id must leave the loading state even though the callback threw.
        Assert.False(rig.Manager.IsLoadingItem(1));

        // Item 1's load was removed from the held list before its callback threw, so the "ok"
        // below finishes the load of item 2.
        rig.Helper.ReturnNoItem = true;
        rig.Step("show 2");
        Assert.Equal("Can not create item in helper.", Assert.Throws<FrameworkException>(() => rig.Step("ok")).Message);
        Assert.False(rig.Manager.HasItem(2));
        Assert.False(rig.Manager.IsLoadingItem(2));
    }
}
