/*
 * Drives the lobby bar and the machine bar through a live hub and checks what they show after
 * events, clicks and a set number of frames. InitializeAsync starts the hub and silences the daily
 * mission requests; a typical test then loads config and missions, opens a bar through OpenBar,
 * changes state and runs frames before asserting. Config and missions go in before the bar opens,
 * since it must reflect them from the start. The frame counts fit sixty frames a second.
 */
using Trovala.Framework;
using Trovala.Live.Missions;
using Trovala.Lobby.Forms;
using Trovala.Lobby.Forms.Bars;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Live;
using Trovala.Tests.Live.Missions;

namespace Trovala.Tests.Lobby.Bars;

/// <summary>The bars: red dots, the bottom tabs, the machine bar's balances and its mission toasts.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class UserBarTests : IAsyncLifetime
{
    /// <summary>
    /// Reward texts are expected with Brazilian grouping, such as 20.000, so the culture is set
    /// when the instance is built, before the hub starts.
    /// </summary>
    private readonly CultureScope _culture = new("pt-BR");
    private LiveHub _hub = null!;

    public async Task InitializeAsync()
    {
        _hub = await LiveHub.StartAsync(platform: false);
        // Empty delegates replace the requests, so the missions a test loads are not disturbed by
        // a fetch or a real claim.
        GameEntry.DailyMission!.RequestMissions = () => { };
        GameEntry.DailyMission.RequestReward = (_, _) => { };
    }

    public async Task DisposeAsync()
    {
        await _hub.DisposeAsync();
        _culture.Dispose();
        MissionFixture.Clear();
    }

    /// <summary>
    /// Opens the form and runs frames until its canvas group has reached alpha 1, so callers get a
    /// bar that is fully shown. The cast throws if the id belongs to another form type.
    /// </summary>
    private T OpenBar<T>(EnumUIForm id) where T : UGuiForm
    {
        Assert.NotNull(_hub.UI.OpenUIForm(id));
        _hub.RunUntil(() => _hub.UI.GetUIForm(id) is { CanvasGroup.Alpha: >= 1f });
        return (T)_hub.UI.GetUIForm(id)!;
    }

    /// <summary>
    /// The rows step across both limits: 10 adds give 9+, 9 adds still give 9, one add and one
    /// remove give 0, and a lone remove with nothing to take off must leave the dot hidden.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true, "9+")]
    [InlineData(9, 0, true, "9")]
    [InlineData(1, 1, false, "")]
    [InlineData(0, 1, false, "")]
    public void A_red_dot_shows_its_count_nine_plus_above_nine_and_hides_at_none_or_below(int adds, int removes, bool shown, string text)
    {
        var o = _hub.Lobby.World.CreateObject("Dot");
        var dotObject = _hub.Lobby.World.CreateObject("Shown", o);
        var label = Trovala.Engine.UI.Ui.CreateLabel(dotObject, "Count", "");
        var dot = o.AddComponent<ItemRedDot>(d => { d.m_RedDot = dotObject; d.m_CountText = label; });
        for (var i = 0; i < adds; i++) dot.AddEvent();
        for (var i = 0; i < removes; i++) dot.RemoveEvent();
        Assert.Equal(shown, dot.Shown);
        if (shown) Assert.Equal(text, dot.Text);
        dot.ClearEvent();
        Assert.False(dot.Shown);
    }

    /// <summary>
    /// At level 1 missions are closed and the count starts at 0; at MissionLevel it starts at 1,
    /// from mission 1 alone, as mission 2 stands at 1 of 10. The collect event then takes one off
    /// in both rows, giving -1 or 0, and neither shows.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(MissionFixture.MissionLevel, 1)]
    public void The_event_tab_counts_a_pending_mission_only_once_missions_are_open_and_a_claim_lowers_it(int level, int count)
    {
        MissionFixture.LoadConfig(level);
        MissionFixture.LoadMissions(MissionFixture.Mission(1, 10, 10, "pending"), MissionFixture.Mission(2, 1, 10));
        var bar = OpenBar<UserBarLobbyForm>(EnumUIForm.UserBarLobbyForm);
        var events = bar.m_BottomBar!.m_Items.Single(i => i.m_UIForm == EnumUIForm.EventForm).Owner.GetComponent<ItemRedDot>()!;
        Assert.Equal(count, events.Count);

        GameEntry.Event!.Fire(this, ReferencePool.Acquire<DailyMissionCollectEventArgs>());
        _hub.RunFrames(2);
        Assert.Equal(count - 1, events.Count);
        Assert.False(events.Shown);
    }

    [Fact]
    public void A_tab_opens_its_form_in_place_of_the_last_one_widening_itself_and_the_bank_button_selects_the_shop_tab_once()
    {
        MissionFixture.LoadConfig(1);
        var bar = OpenBar<UserBarLobbyForm>(EnumUIForm.UserBarLobbyForm);
        var tabs = bar.m_BottomBar!.m_Items;
        var (machines, events, shop) = (tabs[0], tabs[1], tabs[2]);
        _hub.RunFrames(30);
        Assert.True(_hub.IsOpen(EnumUIForm.MachineForm));
        Assert.Equal((2f, 1f), (machines.m_LayoutElement!.FlexibleWidth, events.m_LayoutElement!.FlexibleWidth));

        _hub.Click(events.m_Toggle!);
        // Nine frames are about 0.15 s, half way through the move, so the width must lie clearly
        // between 1 and 2. The twenty further frames carry it past the end.
        _hub.RunFrames(9);
        // Under way: both widths move over 0.3 s.
        Assert.InRange(events.m_LayoutElement.FlexibleWidth, 1.05f, 1.95f);
        _hub.RunFrames(20);
        Assert.Equal((1f, 2f), (machines.m_LayoutElement.FlexibleWidth, events.m_LayoutElement.FlexibleWidth));
        Assert.Equal((0.8f, 1f), (machines.m_Icon!.LocalScale.X, events.m_Icon!.LocalScale.X), new FloatPairComparer());
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.MachineForm) && _hub.IsOpen(EnumUIForm.EventForm));
        Assert.Equal(EnumUIForm.EventForm, bar.m_BottomBar.LastOpened);

        _hub.Click(bar.m_BankButton!);
        _hub.RunUntil(() => _hub.IsOpen(EnumUIForm.BankForm) && !_hub.IsOpen(EnumUIForm.EventForm));
        Assert.True(shop.m_IsSelected);
        var bank = _hub.UI.GetUIForm(EnumUIForm.BankForm);
        // The shop tab is already selected, so this second click must not close and reopen the
        // bank; finding the same form instance proves it.
        _hub.Click(bar.m_BankButton!);
        _hub.RunFrames(30);
        Assert.Same(bank, _hub.UI.GetUIForm(EnumUIForm.BankForm));
        Assert.Equal(EnumUIForm.BankForm, bar.m_BottomBar.LastOpened);
    }

    /// <summary>
    /// Two pairs are equal when both items differ by less than 0.001. The constant hash keeps the
    /// rule that equal values share a hash, which hashing the floats themselves would break.
    /// </summary>
    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) obj) => 0;
    }

    [Theory]
    [InlineData(EnumUIForm.UserBarLobbyForm)]
    [InlineData(EnumUIForm.UserBarMachineForm)]
    public void The_gear_of_either_bar_opens_the_settings(EnumUIForm id)
    {
        MissionFixture.LoadConfig(1);
        var bar = OpenBar<UGuiForm>(id);
        Trovala.Engine.Core.Component gear = bar is UserBarLobbyForm lobby ? lobby.m_SettingButton! : ((UserBarMachineForm)bar).m_SettingButton!;
        _hub.RunFrames(2);
        _hub.Click(gear);
        _hub.RunUntil(() => _hub.IsOpen(EnumUIForm.SettingForm));
    }

    /// <summary>
    /// The first row alone rises and so animates; an equal balance counts as not rising and is
    /// written within one frame.
    /// </summary>
    [Theory]
    [InlineData(1000, 5000, true)]
    [InlineData(5000, 1000, false)]
    [InlineData(5000, 5000, false)]
    public void In_a_machine_a_rising_balance_counts_up_over_two_seconds_and_a_falling_one_is_written_at_once(long before, long after, bool animates)
    {
        LiveHub.SetPlayer(3);
        // The starting balances are set before the bar opens, because it must take them as its
        // current amounts without counting up.
        GameEntry.User!.MySelf!.Coins = before;
        GameEntry.User.MySelf.Dinero = before;
        var bar = OpenBar<UserBarMachineForm>(EnumUIForm.UserBarMachineForm);
        Assert.Equal(before, bar.m_CoinsBar!.CurrentAmount);

        GameEntry.User.MySelf.Coins = after;
        GameEntry.User.MySelf.Dinero = after;
        Events.instance.Raise(new ServerUserUpdateEvent(null, false));
        _hub.RunFrames(1);

        if (!animates)
        {
            Assert.Equal((after, after), (bar.m_CoinsBar.CurrentAmount, bar.m_DineroBar!.CurrentAmount));
            return;
        }
        // After 1 frame the count may still be at 1000 but not yet at 5000; after 61 it must be
        // strictly between them; after 126, past the 120 frames of two seconds, both balances must
        // be exactly 5000.
        Assert.InRange(bar.m_CoinsBar.CurrentAmount, before, after - 1);
        _hub.RunFrames(60);
        Assert.InRange(bar.m_CoinsBar.CurrentAmount, before + 1, after - 1);
        _hub.RunFrames(65);
        Assert.Equal((after, after), (bar.m_CoinsBar.CurrentAmount, bar.m_DineroBar!.CurrentAmount));
    }

    [Fact]
    public void Progress_shows_the_update_toast_sliding_down_and_back_and_a_finished_mission_the_complete_toast_whose_button_claims()
    {
        MissionFixture.LoadConfig(MissionFixture.MissionLevel);
        MissionFixture.LoadMissions(MissionFixture.Mission(1, 6, 10));
        var claimed = new List<int>();
        GameEntry.DailyMission!.RequestReward = (id, _) => claimed.Add(id);
        var bar = OpenBar<UserBarMachineForm>(EnumUIForm.UserBarMachineForm);

        GameEntry.DailyMission.SetMissionProgress(1, 7, 10);
        _hub.RunUntil(() => bar.MissionUpdateTips is not null);
        var update = bar.MissionUpdateTips!;
        Assert.Equal(("<color=#ff4d1d>7</color>/10", "Jogue 10 rodadas"), (update.m_ProgressText!.Text, update.m_DescText!.Text));
        Assert.Same(bar.m_MissionTipsParent, update.Owner.Transform.Parent);
        // The toast is caught near the start of its slide, within 20 units of zero; the 62 frames
        // that follow, just over a second, bring it to ShownY.
        Assert.InRange(update.m_TipsObj!.AnchoredPosition.Y, 0f, 20f);
        _hub.RunFrames(62);
        Assert.Equal(ItemMissionUpdateTips.ShownY, update.m_TipsObj.AnchoredPosition.Y, 1);
        // Three seconds at rest plus about one sliding back, after which the toast is at its
        // starting position again. The last argument of the check compares to one decimal place.
        _hub.RunFrames(60 * 3 + 62);
        Assert.Equal(update.m_OrgPosition.Y, update.m_TipsObj.AnchoredPosition.Y, 1);

        GameEntry.DailyMission.SetMissionProgress(1, 10, 10);
        _hub.RunUntil(() => bar.MissionCompleteTips is not null);
        var complete = bar.MissionCompleteTips!;
        Assert.Equal("<sprite=\"ic_coins\" index=1>20.000", complete.m_RewardText!.Text);
        // The button stays off while the toast slides in, so its becoming interactable also marks
        // the arrival at the target position.
        Assert.False(complete.m_CompleteBtn!.Interactable);
        _hub.RunUntil(() => complete.m_CompleteBtn.Interactable);
        Assert.Equal(complete.m_TargetPosition.Y, complete.m_TipsObj!.AnchoredPosition.Y, 1);

        _hub.Click(complete.m_CompleteBtn);
        // This second click checks that the toast claims its mission once: the list must hold a
        // single 1.
        _hub.Click(complete.m_CompleteBtn);
        Assert.Equal([1], claimed);
        _hub.RunFrames(65);
        Assert.Equal(complete.m_HidePosition.Y, complete.m_TipsObj.AnchoredPosition.Y, 1);

        // A later report reuses both toasts.
        GameEntry.DailyMission.SetMissions([new DailyMission(1, 2, 10)]);
        GameEntry.DailyMission.SetMissionProgress(1, 3, 10);
        _hub.RunFrames(3);
        Assert.Same(update, bar.MissionUpdateTips);
        Assert.Equal("<color=#ff4d1d>3</color>/10", update.m_ProgressText.Text);
    }

    /// <summary>
    /// Both rows show the pattern block instead of the description. With one_row the name is found,
    /// so the update toast slides and the claim button comes on; with no_such_pattern the name is
    /// hidden, the toast does not move beyond 20 and the button stays off.
    /// </summary>
    [Theory]
    [InlineData("one_row", true)]
    [InlineData("no_such_pattern", false)]
    public void A_pattern_missions_toasts_show_the_pattern_and_slide_only_when_it_is_configured_and_its_complete_toast_shows_the_reward(string pattern, bool configured)
    {
        MissionFixture.LoadConfig(MissionFixture.MissionLevel);
        MissionFixture.LoadMissions(MissionFixture.Mission(3, 1, 5, extra: $"\"is_pattern\": true, \"pattern\": \"{pattern}\", \"game_id\": 12, \"type_language_key\": \"pattern_text\""));
        var bar = OpenBar<UserBarMachineForm>(EnumUIForm.UserBarMachineForm);

        GameEntry.DailyMission!.SetMissionProgress(3, 2, 5);
        _hub.RunUntil(() => bar.MissionUpdateTips is not null);
        _hub.RunFrames(40);
        var update = bar.MissionUpdateTips!;
        Assert.True(update.m_PatternStyleObj!.ActiveSelf);
        Assert.False(update.m_DescText!.Owner.ActiveSelf);
        Assert.Equal(configured, update.m_PatternNameText!.Owner.ActiveSelf);
        if (configured) Assert.Equal("Uma linha", update.m_PatternNameText.Text);
        Assert.Equal(configured, update.m_TipsObj!.AnchoredPosition.Y > 20);

        GameEntry.DailyMission.SetMissionProgress(3, 5, 5);
        _hub.RunUntil(() => bar.MissionCompleteTips is not null);
        _hub.RunFrames(70);
        var complete = bar.MissionCompleteTips!;
        Assert.Equal(configured, complete.m_CompleteBtn!.Interactable);
        if (configured) Assert.Equal("<sprite=\"ic_coins\" index=1>20.000", complete.m_RewardText!.Text);
    }
}
