/*
 * Checks the widgets that show coins, chips and level, wired to a ToolkitHub with a signed-in
 * player. Player data reaches the asset bars through GameEntry.Event, which needs a frame to
 * deliver, whereas the chip label listens to Events.instance, whose Raise runs its handlers before
 * returning. A typical test changes the player, fires an event, advances time and compares the
 * label or slider. The culture scope fixes dot grouping, and the upper time margins let counts
 * pass their exact end.
 */
using Trovala.Engine.Audio;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;
using Trovala.Audio.Sources;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class BalanceWidgetTests : IDisposable
{
    private readonly CultureScope _culture = new("pt-BR");
    private readonly ToolkitHub _h = new();

    public void Dispose()
    {
        _h.Dispose();
        _culture.Dispose();
    }

    private Label Label(string name, string text = "---") => Ui.CreateLabel(Ui.CreateCanvas(_h.World, name + "Canvas").Owner, name, text, 30);

    private T Bar<T>() where T : AssetBarCurrency, new()
    {
        var label = Label(typeof(T).Name);
        // The label is assigned in the setup callback, and the two frames let the bar start and
        // show the signed-in balance before the test goes on.
        var bar = label.Owner.AddComponent<T>(b => b.m_ValueText = label);
        _h.Frames(2);
        return bar;
    }

    [Fact]
    public void A_bar_shows_the_balance_at_once_jumps_down_and_counts_up_over_two_seconds()
    {
        _h.SignIn(coins: 5000, dinero: 40);
        var coins = Bar<AssetBarCoins>();
        var chips = Bar<AssetBarDinero>();
        Assert.Equal(("5.000", "40"), (coins.m_ValueText!.Text, chips.m_ValueText!.Text));

        // A lower balance is shown without a count, so the text is final after the delivering
        // frame and no tween exists.
        _h.Player.SetCoins(1200);
        _h.FirePlayerData();
        _h.Frames();
        Assert.Equal("1.200", coins.m_ValueText.Text);
        Assert.Null(coins.m_LabelTween);

        _h.Player.SetCoins(3200);
        _h.Player.SetDinero(240);
        _h.FirePlayerData();
        _h.Seconds(1);
        // One of two seconds has passed, so coins stand near 2200 (1200 to 3200) and chips near
        // 140 (40 to 240).
        Assert.InRange(coins.CurrentAmount, 2100, 2300);
        Assert.InRange(chips.CurrentAmount, 130, 150);
        _h.Seconds(1.1);
        Assert.Equal(("3.200", "240"), (coins.m_ValueText.Text, chips.m_ValueText.Text));
    }

    [Fact]
    public void Setting_a_bar_during_a_count_completes_the_count_then_shows_the_amount()
    {
        _h.SignIn(coins: 100, dinero: 0);
        var coins = Bar<AssetBarCoins>();
        coins.AnimateBalanceLabel(900);
        _h.Seconds(0.5);
        coins.AnimateBalanceLabel(1900);
        // Starting a second count completes the first, so the label jumps to 900 before moving
        // towards 1900.
        Assert.Equal("900", coins.m_ValueText!.Text);
        coins.SetBalanceLabel(50);
        Assert.Equal("50", coins.m_ValueText.Text);
        // Longer than a whole count, so a tween that survived SetBalanceLabel would have
        // overwritten the 50 by now.
        _h.Seconds(2.5);
        Assert.Equal("50", coins.m_ValueText.Text);
    }

    [Fact]
    public void A_count_starts_from_the_stored_amount_whatever_text_the_label_holds()
    {
        // The text is no number, so a count that parsed the label would have no start value. Both
        // widgets start from their stored amount instead.
        var label = Label("Placeholder", "Carregando…");
        var bar = label.Owner.AddComponent<AssetBarCoins>(b => b.m_ValueText = label);
        var presenter = Label("Presenter", "—").Owner.AddComponent<CoinBalanceLabelViewPresenter>();
        _h.Frames();
        bar.AnimateBalanceLabel(500);
        presenter.AnimateBalanceLabel(800, 1f);
        _h.Seconds(2.1);
        Assert.Equal(("500", "800"), (label.Text, presenter.m_Label!.Text));
    }

    [Fact]
    public void A_destroyed_bar_leaves_no_subscription_behind()
    {
        _h.SignIn(coins: 10, dinero: 10);
        // Other listeners may exist after sign-in, so the bar's subscription is measured as a
        // difference and not as an absolute count.
        var before = GameEntry.Event!.Count(OnGetSelfPlayerDataEventArgs.EventId);
        var coins = Bar<AssetBarCoins>();
        var level = Label("Level").Owner.AddComponent<LevelBarInMachine>(b => b.m_ExpSlider = null);
        _h.Frames();
        // Only the coin bar adds to this event; the level widget subscribes to the level event
        // instead.
        Assert.Equal(before + 1, GameEntry.Event.Count(OnGetSelfPlayerDataEventArgs.EventId));
        Assert.Equal(1, GameEntry.Event.Count(OnSetLevelExpEventArgs.EventId));

        coins.Owner.Destroy();
        level.Owner.Destroy();
        _h.Frames();
        Assert.Equal(before, GameEntry.Event.Count(OnGetSelfPlayerDataEventArgs.EventId));
        Assert.Equal(0, GameEntry.Event.Count(OnSetLevelExpEventArgs.EventId));
        _h.Player.SetCoins(99);
        // Fires into the pool after the destruction: a handler left behind would act on a
        // destroyed bar.
        _h.FirePlayerData();
        _h.Frames(2);
    }

    /// <summary>
    /// The first row gives (150 - 100) / 200 = 0.25. A missing entry for either level fills the
    /// slider, while a next xp of 0 or a delta of 0 empties it. The last row has less xp than its
    /// own level starts at and no delta, and gives 0.
    /// </summary>
    public static TheoryData<long, string?, string?, float> XpCases => new()
    {
        // xp, the level's entry, the next level's entry, slider
        { 150, "{\"level\": 2, \"xp\": 100}", "{\"level\": 3, \"xp\": 300, \"delta_xp\": 200}", 0.25f },
        { 300, "{\"level\": 2, \"xp\": 100}", "{\"level\": 3, \"xp\": 300, \"delta_xp\": 200}", 1f },
        { 150, "{\"level\": 2, \"xp\": 100}", null, 1f },
        { 150, null, "{\"level\": 3, \"xp\": 300, \"delta_xp\": 200}", 1f },
        { 150, "{\"level\": 2, \"xp\": 100}", "{\"level\": 3, \"xp\": 0, \"delta_xp\": 200}", 0f },
        { 150, "{\"level\": 2, \"xp\": 100}", "{\"level\": 3, \"xp\": 300, \"delta_xp\": 0}", 0f },
        { 50, "{\"level\": 2, \"xp\": 100}", "{\"level\": 3, \"xp\": 300}", 0f },
    };

    [Theory]
    [MemberData(nameof(XpCases))]
    public void The_experience_slider_runs_from_the_levels_entry_to_the_next(long xp, string? level, string? next, float expected) =>
        Assert.Equal(expected, LevelBarInMachine.Progress(xp, level is null ? null : ToolkitHub.Json(level),
            next is null ? null : ToolkitHub.Json(next)), 4);

    [Fact]
    public void The_level_widgets_follow_the_player()
    {
        // The level table is in place before sign-in and before the widgets are created. Level 1
        // starts at 0 and level 2 at 1000, so 250 xp gives 0.25.
        Qarn.Data.ProgressionsData = new ProgressionsData(BaseData.Wrap(ToolkitHub.Json(
            "{\"progressions\": [{\"name\": \"level_progression\", \"values\": [" +
            "{\"level\": 1, \"xp\": 0, \"delta_xp\": 0}, {\"level\": 2, \"xp\": 1000, \"delta_xp\": 1000}]}]}")));
        _h.SignIn(coins: 0, dinero: 0, xp: 250, level: 1);
        var canvas = Ui.CreateCanvas(_h.World, "Bars").Owner;
        var slider = Ui.CreateSlider(canvas, "Exp", null, null, null, new System.Numerics.Vector2(200, 20));
        slider.Owner.AddComponent<LevelBarInMachine>(b => b.m_ExpSlider = slider);
        var text = Ui.CreateLabel(canvas, "Level", "", 20);
        text.Owner.AddComponent<LevelBar>(b => b.m_LevelText = text);
        _h.Frames(2);
        Assert.Equal((0.25f, "1"), (slider.Value, text.Text));

        // The test fires no event itself; setting the xp alone must move the slider within two
        // frames.
        GameEntry.User!.SetXp(750);
        _h.Frames(2);
        Assert.Equal(0.75f, slider.Value, 3);
    }

    private (ChipBalanceLabel Label, VOSource Voice) Chips(long dinero)
    {
        _h.SignIn(coins: 0, dinero: dinero);
        var label = Label("Chips");
        // The voice source sits on the same object before the chip label is added, so the tests
        // can watch IsRepeating on the source the label plays through.
        var voice = label.Owner.AddComponent<VOSource>();
        var chips = label.Owner.AddComponent<ChipBalanceLabel>(c => c.m_BalanceSound = AudioClip.Create("balance", 11025, 1, 44100));
        _h.Frames(2);
        return (chips, voice);
    }

    [Fact]
    public void The_chip_label_follows_the_player_jumping_down_and_counting_up_with_the_sound()
    {
        var (chips, voice) = Chips(300);
        Assert.Equal("300", chips.m_Text!.Text);

        _h.Player.SetDinero(120);
        Events.instance.Raise(new ServerUserUpdateEvent(null, false));
        // No frame runs between Raise and this check: the drop from 300 to 120 happens inside the
        // event and makes no sound.
        Assert.Equal("120", chips.m_Text.Text);
        Assert.False(voice.IsRepeating);

        _h.Player.SetDinero(520);
        Events.instance.Raise(new CommonUpdateChips(null));
        _h.Seconds(1);
        // Halfway from 120 to 520 is 320. The sound repeats while the count runs and stops with
        // it.
        Assert.InRange(chips.CurrentAmount, 300, 340);
        Assert.True(voice.IsRepeating);
        _h.Seconds(1.1);
        Assert.Equal("520", chips.m_Text.Text);
        Assert.False(voice.IsRepeating);
    }

    [Fact]
    public void A_lower_target_during_a_count_counts_down_and_a_cost_is_held_back()
    {
        var (chips, _) = Chips(100);
        _h.Player.SetDinero(900);
        Events.instance.Raise(new UIPurchaseCoinsCollect(null));
        _h.Seconds(1);
        var reached = chips.CurrentAmount;
        // 200 lies below the value reached but arrives during a count, so the label counts down
        // from there instead of jumping as it does when idle.
        _h.Player.SetDinero(200);
        Events.instance.Raise(new Daily25CoinPopupCloseEvent(null));
        _h.Seconds(1);
        Assert.InRange(chips.CurrentAmount, (reached + 200) / 2 - 30, (reached + 200) / 2 + 30);
        _h.Seconds(1.1);
        Assert.Equal("200", chips.m_Text!.Text);

        // The cost comes off the shown amount at once, 200 - 50 = 150, without any change to the
        // player's balance.
        Events.instance.Raise(new UseDollar(50));
        Assert.Equal("150", chips.m_Text.Text);
        _h.Player.SetDinero(10);
        // With usefake set the event leaves the label alone, so it keeps 150 although the player
        // now has 10.
        Events.instance.Raise(new ServerUserUpdateEvent(null, usefake: true));
        Assert.Equal("150", chips.m_Text.Text);
    }

    [Fact]
    public void The_refresh_plays_the_sound_from_zero_but_a_count_up_from_zero_is_silent()
    {
        var (chips, voice) = Chips(0);
        _h.Player.SetDinero(50);
        // This event refreshes the label from 0 to 50 and plays the sound even though the start is
        // zero.
        Events.instance.Raise(new WelComeCoinPopupCloseEvent(null));
        _h.Frames(2);
        Assert.True(voice.IsRepeating);
        _h.Seconds(2.1);

        chips.SetBalanceLabel(0);
        // A direct call that starts from 0 stays silent. The later call starts from 80 and sounds,
        // so the start value decides here.
        chips.AnimateBalanceLabel(80, 1f);
        _h.Frames(2);
        Assert.False(voice.IsRepeating);
        _h.Seconds(1.1);
        chips.AnimateBalanceLabel(160, 1f);
        _h.Frames(2);
        Assert.True(voice.IsRepeating);
    }

    [Fact]
    public void The_coin_presenter_loops_its_own_sound_only_when_asked()
    {
        var presenter = Label("Coins").Owner.AddComponent<CoinBalanceLabelViewPresenter>(p => p.m_BalanceSound = AudioClip.Create("balance", 11025, 1, 44100));
        _h.Frames();
        var voice = presenter.m_MusicSource!;
        presenter.SetBalanceLabel(10);
        // The false argument keeps this count silent; it is still running when the next one
        // starts.
        presenter.AnimateBalanceLabelSilence(20, false, 1f);
        _h.Frames(2);
        Assert.False(voice.IsRepeating);
        presenter.AnimateBalanceLabel(30, 1f);
        // The new count first completes the silent one, so the amount is exactly 20 before any
        // frame runs.
        Assert.Equal(20, presenter.CurrentAmount);
        _h.Frames(2);
        Assert.True(voice.IsRepeating);
        _h.Seconds(1.1);
        Assert.Equal(("30", false), (presenter.m_Label!.Text, voice.IsRepeating));
    }
}
