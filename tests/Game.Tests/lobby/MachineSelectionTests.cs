/*
 * Drives the lobby's machine list and the machine-loading form against config records that each
 * test builds through UseConfig. The hub runs without a platform server, so the config is whatever
 * was last put in Qarn.Data.ConfigData, and it has to be there before the list opens because the
 * list is built once per form. Presses go through the pointer path and come back as events in the
 * hub's Fired and FiredArgs and as lines in the recording analytics helper. The loading form is
 * fed by firing task-progress events, each followed by a frame.
 */
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.Analytics;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Shell;
using Trovala.Audio.Families;

namespace Trovala.Tests.Lobby;

/// <summary>The lobby's machine list and the machine-loading form, over config records made for each case.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class MachineSelectionTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to the analytics component in InitializeAsync; the test framework makes a new
    /// instance of the class for each test, so the calls start empty.
    /// </summary>
    private readonly RecordingAnalyticsHelper _analytics = new();
    private LobbyHub _hub = null!;

    public async Task InitializeAsync() =>
        _hub = await LobbyHub.StartAsync(platform: false, configure: s => s.Configure<AnalyticsComponent>(a => a.m_CustomAnalyticsHelper = _analytics));

    public async Task DisposeAsync() => await _hub.DisposeAsync();

    /// <summary>
    /// Ids differ from positions (id 3 is at index 1, id 7 at index 3), so a mix-up of id and index
    /// shows in the assertions.
    /// </summary>
    private static readonly (int Id, string Family, string Name)[] Machines =
    [
        (1, MachineFamilies.Dedize, "Dedize"), (3, MachineFamilies.Rure, "Rure"), (5, MachineFamilies.VazEzev, "VazEzev"),
        (7, MachineFamilies.DavizaVuziv, "Daviza Vuziv"),
    ];

    /// <summary>
    /// Writes all four machines into the config whatever the lobby holds; a lobby entry is only an
    /// id and an order, so an id outside the table, such as 99, has no machine record.
    /// </summary>
    private static void UseConfig(IEnumerable<(int Id, int Order)> lobby, string? iconOf7 = null)
    {
        // The icon name is "icon_" plus the lower-case family, as in "icon_rure"; iconOf7 replaces
        // it for machine 7 alone.
        var machines = string.Join(",", Machines.Select(m =>
            $$$"""{"id": {{{m.Id}}}, "family": "{{{m.Family}}}", "name": "{{{m.Name}}}", "icon_asset": "{{{(m.Id == 7 && iconOf7 is not null ? iconOf7 : "icon_" + m.Family.ToLowerInvariant())}}}"}"""));
        var structure = string.Join(",", lobby.Select(e => $$$"""{"id": {{{e.Id}}}, "order": {{{e.Order}}}}"""));
        Qarn.Data.ConfigData = new ConfigData(BaseData.Wrap(QarnObject.NewFromJsonData(
            $$"""{"lobby_structure": [{{structure}}], "machines": [{{machines}}]}""")));
    }

    private MachineSelectForm OpenList()
    {
        var form = _hub.Open<MachineSelectForm>(EnumUIForm.MachineForm);
        _hub.RunFrames(5);
        return form;
    }

    /// <summary>
    /// Reads the objects under the list's parent instead of the form's own list, so the two can be
    /// compared; inactive children and those without the item component are left out.
    /// </summary>
    private static int[] ShownIds(MachineSelectForm form) =>
        form.m_ItemMachineSelectionParent!.Transform.Children
            .Select(t => t.Owner.GetComponent<ItemMachineSelection>())
            .Where(i => i is { Owner.ActiveSelf: true })
            .Select(i => i!.MachineId).ToArray();

    /// <summary>
    /// Each pair is id and order, followed by the ids expected on screen. In the first case the
    /// orders 3, 1, 2 turn 1, 3, 5 into 3, 5, 1; in the second, 99 would stand between 1 and 5 but
    /// has no record and drops out.
    /// </summary>
    public static TheoryData<(int, int)[], int[]> Orders => new()
    {
        { [(1, 3), (3, 1), (5, 2)], [3, 5, 1] },
        { [(7, 10), (1, 1), (99, 2), (5, 3)], [1, 5, 7] },
        { [(42, 1)], [] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Buttons_follow_the_lobby_order_and_machines_without_config_are_skipped((int, int)[] lobby, int[] expected)
    {
        UseConfig(lobby);
        var form = OpenList();
        Assert.Equal(expected, form.ItemMachineSelectionList.Select(i => i.MachineId));
        Assert.Equal(expected, ShownIds(form));
    }

    [Fact]
    public void Each_button_wears_its_family_colour_name_and_icon_and_a_missing_icon_leaves_the_image_empty()
    {
        UseConfig([(1, 1), (3, 2), (5, 3), (7, 4)], iconOf7: "icon_nothing");
        var items = OpenList().ItemMachineSelectionList;

        Assert.Equal(["Dedize", "Rure", "VazEzev", "Daviza Vuziv"], items.Select(i => i.m_NameText!.Text));
        // As many distinct colours as items means no two families share one.
        Assert.Equal(items.Count, items.Select(i => i.m_CardImage!.Color).Distinct().Count());
        foreach (var item in items) Assert.Equal(MachineFamilyStyle.Of(Machines.Single(m => m.Id == item.MachineId).Family).Body, item.m_CardImage!.Color);
        Assert.Equal(["icon_dedize", "icon_rure", "icon_vazezev"], items.Take(3).Select(i => i.m_IconImage!.Sprite!.Name));
        // The sprite lookup fails for "icon_nothing", yet the image object stays active with a
        // null sprite.
        Assert.True(items[3].m_IconImage!.Owner.ActiveSelf);
        Assert.Null(items[3].m_IconImage!.Sprite);
    }

    [Fact]
    public void Every_family_of_the_shipped_config_has_its_own_colour_and_icon()
    {
        var styles = MachineFamilies.All.Select(MachineFamilyStyle.Of).ToArray();
        Assert.Equal(styles.Length, styles.Select(s => s.Body).Distinct().Count());
        Assert.All(styles, s => Assert.True(MachineIcons.Atlas.Contains(s.IconName), s.IconName));
        // The two spellings differ only in case and must give the same colour.
        Assert.Equal(MachineFamilyStyle.Of("SomeNewFamily").Body, MachineFamilyStyle.Of("somenewfamily").Body);
    }

    [Fact]
    public void A_press_through_the_pointer_fires_the_selection_and_reports_the_machine()
    {
        UseConfig([(1, 1), (3, 2), (5, 3)]);
        var items = OpenList().ItemMachineSelectionList;
        // The items are in lobby order, so index 1 is machine 3, the id expected in both the event
        // and the report.
        _hub.Click(items[1].m_Button!);
        _hub.RunFrames(1);

        Assert.Equal([nameof(OnSelectionMachineEventArgs)], _hub.Fired);
        Assert.Equal(3, ((OnSelectionMachineEventArgs)_hub.FiredArgs[0]).m_MachineId);
        // Looks at the last call only, so whatever was reported before the press does not matter.
        Assert.Equal("machine_click {module_name=lobby,game_id=3}", _analytics.Calls[^1]);
    }

    [Fact]
    public void The_list_is_built_once_per_form_and_comes_back_with_it()
    {
        UseConfig([(1, 1), (3, 2)]);
        var form = OpenList();
        var first = form.ItemMachineSelectionList.ToArray();
        form.Close(true);
        _hub.RunFrames(1);
        // The new config names only machine 5, but the reopened form is the same instance and
        // still shows 1 and 3.
        UseConfig([(5, 1)]);
        var again = OpenList();
        Assert.Same(form, again);
        Assert.Equal(first, again.ItemMachineSelectionList);
        Assert.Equal([1, 3], ShownIds(again));
    }

    [Fact]
    public void Four_machines_make_one_row_inside_the_list()
    {
        UseConfig(Enumerable.Range(0, 4).Select(i => (Machines[i].Id, i)));
        var form = OpenList();
        var grid = form.m_ItemMachineSelectionParent!.GetComponent<GridLayout>()!;
        Assert.Equal(1, grid.Rows);
        var content = form.m_ItemMachineSelectionParent.GetComponent<RectTransform>()!.WorldRect;
        foreach (var item in form.ItemMachineSelectionList)
        {
            var box = item.Owner.GetComponent<RectTransform>()!.WorldRect;
            // Half a unit of slack on either side absorbs rounding in the layout.
            Assert.True(box.X >= content.X - 0.5f && box.Right <= content.Right + 0.5f, $"{item.MachineId} lies outside the grid");
        }
    }

    // ---- machine loading form ----

    private MachineLoadingForm OpenLoading() => _hub.Open<MachineLoadingForm>(EnumUIForm.LoadingMachineForm);

    /// <summary>
    /// The frame after the event gives the form its turn to update before the caller reads the bar.
    /// </summary>
    private void Finish(int finished, int all)
    {
        GameEntry.Event!.Fire(this, new LoadingFinishTasksEventArgs(finished, all));
        _hub.RunFrames(1);
    }

    [Fact]
    public void The_back_button_waits_for_the_first_finished_task_and_the_bar_shows_finished_over_all()
    {
        UseConfig([(1, 1)]);
        var form = OpenLoading();
        Assert.False(form.m_BackToLobbyButton!.Owner.ActiveSelf);
        Assert.False(form.m_IconImage!.Owner.ActiveSelf);
        Assert.Equal(0f, form.m_ProgressSlider!.Value);

        // Zero of zero must leave the bar at 0 and not divide by zero; the event still reveals the
        // back button, although no task has finished.
        Finish(0, 0);
        Assert.True(form.m_BackToLobbyButton.Owner.ActiveSelf);
        Assert.Equal(0f, form.m_ProgressSlider.Value);
        Finish(1, 4);
        Assert.Equal((1, 4, 0.25f), (form.FinishTaskAmount, form.AllTaskAmount, form.m_ProgressSlider.Value));
        Finish(3, 4);
        Assert.Equal(0.75f, form.m_ProgressSlider.Value);

        _hub.Click(form.m_BackToLobbyButton);
        _hub.RunFrames(1);
        Assert.Equal([nameof(OnLeaveMachineEventArgs)], _hub.Fired);
    }

    [Fact]
    public void The_same_machine_again_shows_its_icon_without_loading_the_atlas_again()
    {
        UseConfig([(1, 1)]);
        var form = OpenLoading();
        form.SetMachineData(3);
        _hub.RunFrames(3);
        // The frames before this let the atlas load finish; the count of 1 is the baseline for the
        // steps below.
        Assert.Equal(("icon_rure", "Rure", 1), (form.m_IconImage!.Sprite?.Name, form.m_NameText!.Text, form.IconAtlasLoads));
        Assert.True(form.m_IconImage.Owner.ActiveSelf);

        form.Close(true);
        _hub.RunFrames(1);
        form = OpenLoading();
        Assert.False(form.m_IconImage!.Owner.ActiveSelf);
        form.SetMachineData(3);
        // No frame runs between setting the machine and this check, so the icon must come from
        // what is already loaded.
        Assert.True(form.m_IconImage.Owner.ActiveSelf);
        Assert.Equal(1, form.IconAtlasLoads);

        form.SetMachineData(5);
        _hub.RunFrames(3);
        // A different machine does load again, which takes the count from 1 to 2.
        Assert.Equal(("icon_vazezev", 2), (form.m_IconImage.Sprite?.Name, form.IconAtlasLoads));
    }

    [Fact]
    public void A_machine_without_config_shows_no_icon_and_loads_nothing()
    {
        UseConfig([(1, 1)]);
        var form = OpenLoading();
        // No machine record has this id, so there is no icon name to load.
        form.SetMachineData(404);
        _hub.RunFrames(3);
        Assert.False(form.m_IconImage!.Owner.ActiveSelf);
        Assert.Equal(0, form.IconAtlasLoads);
    }

    [Fact]
    public void A_closed_loading_form_hears_nothing_and_opens_again_from_zero()
    {
        var form = OpenLoading();
        Finish(2, 4);
        form.Close(true);
        _hub.RunFrames(1);
        Finish(4, 4);
        // The event fired after the close must not reach the form, so it keeps 2 of 4 and not 4 of
        // 4.
        Assert.Equal((2, 4), (form.FinishTaskAmount, form.AllTaskAmount));
        form = OpenLoading();
        Assert.Equal((0, 0, 0f), (form.FinishTaskAmount, form.AllTaskAmount, form.m_ProgressSlider!.Value));
        Assert.False(form.m_BackToLobbyButton!.Owner.ActiveSelf);
        // Still one listener after the second open, so one press leaves the machine once.
        Assert.Equal(1, form.m_BackToLobbyButton.OnClick.ListenerCount);
    }
}
