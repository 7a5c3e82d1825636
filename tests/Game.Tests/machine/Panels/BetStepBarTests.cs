/*
 * Checks how the bet-step bar turns a bet into a slider position, which feature points it lights
 * and how long it stays up. Build makes a machine with the given bet steps and the bar on its
 * canvas; Bet then raises a bet change and lets the bar settle before anything is read. The slider
 * follows a table of slider and bet pairs, with the jackpot point between the lowest bet and the
 * top. The last test builds its own scene, because the level lock must be in place before the bar.
 */
using System.Numerics;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Lobby.Forms;
using Trovala.Machine.BetBar;
using Trovala.Machine.Panels;
using Trovala.Platform.KeyValue;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Machine.Round;

namespace Trovala.Tests.Machine.Panels;

/// <summary>The bet-step bar on a slider 1000 wide with points 100 wide.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class BetStepBarTests : IDisposable
{
    /// <summary>
    /// Made by each test rather than in the constructor, since the bet steps differ; hence the null
    /// check on disposal.
    /// </summary>
    private MachineWorld? _m;
    private BetStepProgressBarView _bar = null!;

    public void Dispose() => _m?.Dispose();

    private void Build(params int[] steps)
    {
        _m = new MachineWorld(steps: steps);
        var canvas = Ui.CreateCanvas(_m.World, "Bar Canvas").Owner;
        var atlas = PanelSprites.For(MachineFamilyStyle.Of(Trovala.Audio.Families.MachineFamilies.Dedize));
        MachinePanelsBuilder.RegisterTemplates(_m.World, atlas);
        _bar = MachinePanelsBuilder.BuildBetBar(canvas, atlas, new Vector2(1000, 18), 100);
        _m.Frames(1);
    }

    /// <summary>
    /// 24 frames are 0.4 s at 60 a second, and they count toward the time the bar has been up.
    /// </summary>
    private void Bet(int bet)
    {
        _m!.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = bet }));
        _m.Frames(24);
    }

    /// <summary>
    /// The required slider value tells the points apart: 1 marks the max point, anything else the
    /// jackpot. First throws if there is no jackpot point, while Max may be null.
    /// </summary>
    private BetStepProgressBarFeaturePoint Jackpot => _bar.currentFeaturePoints.First(p => p.m_FeatureRequiredSilderValue != 1);
    private BetStepProgressBarFeaturePoint? Max => _bar.currentFeaturePoints.FirstOrDefault(p => p.m_FeatureRequiredSilderValue == 1);

    [Fact]
    public void With_a_max_point_the_jackpot_point_stands_at_0_71_and_the_table_runs_from_the_max_bet_down()
    {
        Build(100, 200, 500, 1000);
        Bet(500);
        Assert.Equal([0.71f], _bar.pointSliderValues);
        // The padding follows from the position: the point's centre is at 0.71 x 1000 = 710 and
        // its right edge, half of 100 further, at 760, which leaves 240.
        Assert.Equal(240, _bar.m_FeaturePointsSpawnGrid!.RightPadding);
        Assert.Equal(280, _bar.m_FeaturePointsSpawnGrid.Spacing);
        Assert.Equal([(1f, 1000L), (0.71f, 200L), (0f, 100L)], _bar.m_PointBetValues.Select(p => (p.SliderValue, p.BetValue)));
        Assert.True(_bar.m_ReachPointMax!.ActiveSelf);
    }

    /// <summary>
    /// Between two table rows the slider moves in a straight line. For 500, (500 - 200) / (1000 -
    /// 200) = 0.375 of the way from 0.71 to 1 gives 0.71 + 0.375 x 0.29 = 0.81875. A reached point
    /// has isActive 1, an unreached one -1.
    /// </summary>
    [Theory]
    [InlineData(500, 0.81875f, 1, -1)]
    [InlineData(200, 0.71f, 1, -1)]
    [InlineData(100, 0f, -1, -1)]
    [InlineData(1000, 1f, 1, 1)]
    public void A_bet_puts_the_slider_on_the_piecewise_line_and_lights_the_points_it_reaches(int bet, float slider, int jackpot, int max)
    {
        Build(100, 200, 500, 1000);
        Bet(bet);
        Assert.Equal(slider, _bar.m_MainSlider!.Value, 0.0001f);
        Assert.Equal(jackpot, Jackpot.isActive);
        Assert.Equal(max, Max!.isActive);
    }

    [Fact]
    public void When_the_jackpot_bet_is_the_last_step_there_is_no_max_point()
    {
        Build(100, 200);
        Bet(200);
        Assert.Equal(0, _bar.m_FeaturePointsSpawnGrid!.RightPadding);
        Assert.Equal(320, _bar.m_FeaturePointsSpawnGrid.Spacing);
        // The bet 200 is in the table twice, at 1 and at 0.95, and the slider stops at 0.95, the
        // centre of a 100 wide point flush with the right end.
        Assert.Equal([(1f, 200L), (0.95f, 200L), (0f, 100L)], _bar.m_PointBetValues.Select(p => (p.SliderValue, p.BetValue)));
        Assert.Equal(0.95f, _bar.m_MainSlider!.Value, 0.0001f);
        Assert.Null(Max);
        Assert.False(_bar.m_ReachPointMax!.ActiveSelf);
    }

    [Fact]
    public void The_bar_stays_up_until_3_s_after_the_last_change_and_a_change_back_to_the_shown_bet_does_nothing()
    {
        Build(100, 200, 500, 1000);
        Bet(200);
        Assert.True(_bar.isBarShowing);
        // These 36 frames and the 24 in Bet put the second change 1 s after the first. After it,
        // 24 + 150 frames are 2.9 s and 12 more make 3.1 s, so the 3 s count starts again at each
        // change.
        _m!.Frames(36);
        Bet(500);
        _m.Frames(150);
        Assert.True(_bar.isBarShowing);
        _m.Frames(12);
        Assert.False(_bar.isBarShowing);
        Bet(500);
        Assert.False(_bar.isBarShowing);
    }

    [Fact]
    public void A_machine_with_one_step_builds_no_points_and_never_shows_the_bar()
    {
        Build(100);
        Bet(100);
        // The second bet is a real change, which shows that the bar stays hidden because of the
        // single step and not because the bet stood still.
        Bet(200);
        Assert.Empty(_bar.currentFeaturePoints);
        Assert.False(_bar.isBarShowing);
        Assert.Equal(0f, _bar.m_SliderCG!.Alpha);
    }

    [Fact]
    public void A_locked_jackpot_icon_shows_its_unlock_level_and_its_off_look_until_the_level_up_that_unlocks_it()
    {
        _m = new MachineWorld(steps: [100, 200, 500]);
        var table = QarnObject.NewInstance();
        // The lock opens at level 10 and the player is put at level 5, both before the bar is
        // built, so the icon starts out locked.
        var entry = QarnObject.NewInstance();
        entry.PutInt("function_type", 1);
        entry.PutInt("level_unlock", 10);
        table.PutQarnObject("2", entry);
        GameEntry.FunctionsLock!.UseTable(table);
        _m.Me.Level = 5;
        var canvas = Ui.CreateCanvas(_m.World, "Bar Canvas").Owner;
        var atlas = PanelSprites.For(MachineFamilyStyle.Of(Trovala.Audio.Families.MachineFamilies.Dedize));
        MachinePanelsBuilder.RegisterTemplates(_m.World, atlas);
        _bar = MachinePanelsBuilder.BuildBetBar(canvas, atlas, new Vector2(1000, 18), 100);
        _m.Frames(1);
        Bet(500);

        var icon = (JackpotFeaturedIcon)Jackpot.m_CurrentFeaturedIcons.Single();
        Assert.Equal("LV:10", icon.m_UnlockLv!.Text);
        Assert.True(icon.m_UnlockLv.Owner.ActiveSelf);
        Assert.True(icon.m_HideObj!.ActiveSelf);
        Assert.False(icon.m_ShowObj!.ActiveSelf);

        // The event is created without a level, so the player's level has to be raised before it
        // is fired.
        _m.Me.Level = 10;
        GameEntry.Event!.FireNow(this, new OnLevelUpEventArgs());
        Assert.False(icon.m_UnlockLv.Owner.ActiveSelf);
        // GameEntry is shared by the whole process, so the lock table is taken out again for the
        // tests that follow.
        GameEntry.FunctionsLock.UseTable(null);
    }
}
