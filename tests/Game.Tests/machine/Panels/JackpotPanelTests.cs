/*
 * Tests the jackpot displays of the machine screen: the main panel, the simple panel, the lock
 * mask and the won animation. Each test logs in with a jackpot and a minimum bet, sends bets,
 * pushes, wins and round-overs as events through PanelsWorld, then lets frames run and reads
 * component state. The order of events matters: a win is only announced by its own event, and the
 * effect and the animation are checked after the round-over that follows it. Values are checked
 * partway through a count as well as at its end.
 */
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;
using Trovala.Machine.Jackpot;
using Trovala.Machine.Panels;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machine.Panels;

[Collection(ProcessSingletons.Name)]
public sealed class JackpotPanelTests : IDisposable
{
    private readonly PanelsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private UIJackpot Panel => _w.Panels.Jackpot;
    private string Shown => Panel.m_CurrentJackpotLabel.Text ?? "";
    private bool Gold => Panel.m_JackpotTitleText!.Color == UIJackpot.ActiveTitleColor;
    private bool GreyTitle => Panel.m_JackpotText!.Sprite == Panel.m_GrayText;

    /// <summary>
    /// Counts the live children of the effect layer by name, so an effect that has ended and left
    /// the layer drops out of the count.
    /// </summary>
    private int CoinEffects() =>
        _w.Effects.m_EffectLayer!.Transform.Children.Count(c => c.Owner.Name == UIJackpot.DefaultEffectName);

    // The smallest winning bet per card is one amount for every display: a bet equal to it can win.
    [Theory]
    [InlineData(200, 100, false)]
    [InlineData(200, 200, true)]
    [InlineData(200, 500, true)]
    public void Panel_simple_panel_and_mask_agree_that_a_bet_can_win_exactly_from_the_minimum(int minBet, int bet, bool active)
    {
        // The main panel and the mask come with PanelsWorld, while the simple panel is added here.
        // It has to exist before the login and the bet, because it learns the minimum and the bet
        // from those events.
        var simple = _w.World.CreateObject("Simple Jackpot").AddComponent<TrovalaUIJackpot>(j =>
        {
            j.m_JackPotNormal = _w.World.CreateObject("Normal");
            j.m_JackPotGrey = _w.World.CreateObject("Grey");
        });
        _w.Frames();
        _w.Login(5000, minBet);
        _w.Bet(bet);
        _w.Frames();

        Assert.Equal(active, Panel.m_isJackpotActive);
        Assert.Equal(active, Gold);
        Assert.Equal(!active, GreyTitle);
        Assert.Equal(active, Panel.m_Stars!.ActiveSelf);
        Assert.Equal(active, simple.m_isJackpotActive);
        Assert.Equal(active, simple.m_JackPotNormal!.ActiveSelf);
        Assert.Equal(!active, _w.Panels.Mask.m_LockState);
    }

    /// <summary>
    /// A minimum of 0 means no decision at all: the panel is not active, yet the title keeps its
    /// white colour and the mask stays unlocked and invisible, even after two bets.
    /// </summary>
    [Fact]
    public void Without_a_minimum_bet_changes_leave_every_display_as_the_scene_set_it()
    {
        _w.Login(5000, 0);
        _w.Bet(100);
        _w.Bet(500);
        _w.Frames();
        Assert.False(Panel.m_isJackpotActive);
        Assert.Equal(Color.White, Panel.m_JackpotTitleText!.Color);
        Assert.False(_w.Panels.Mask.m_LockState);
        Assert.Equal(0f, _w.Panels.Mask.m_CanvasGroup!.Alpha);
    }

    [Fact]
    public void A_round_over_raising_the_minimum_to_the_current_bet_makes_the_jackpot_active_and_a_lower_one_changes_nothing()
    {
        _w.Login(5000, 100);
        _w.Bet(200);
        _w.RoundOver(minBet: 500);
        // The bet of 200 met the old minimum of 100 but not the new 500, so the round-over alone
        // makes the jackpot inactive.
        Assert.False(Panel.m_isJackpotActive);
        _w.Bet(500);
        Assert.True(Panel.m_isJackpotActive);
        _w.Bet(200);
        // A minimum of 200 would let the current bet win, but the panel ignores a lower value: it
        // keeps 500 and stays inactive.
        _w.RoundOver(minBet: 200);
        Assert.Equal(500, Panel.m_MinBet);
        Assert.False(Panel.m_isJackpotActive);
    }

    [Fact]
    public void The_value_shows_dot_grouped_at_once_first_then_counts_up_over_2_s_and_a_push_mid_count_completes_the_running_one()
    {
        _w.Login(1_234_567, 200);
        Assert.Equal("1.234.567", Shown);
        // The first push after the login is shown without counting. Only a later push starts a
        // count, so tests that need one push twice.
        _w.JackpotPush(2_000_000);
        Assert.Equal("2.000.000", Shown);

        _w.JackpotPush(3_000_000);
        _w.Seconds(1);
        // Halfway through the 2 s count from 2,000,000 to 3,000,000 the value is near 2,500,000;
        // the range leaves 50,000 either way for frame timing.
        Assert.InRange(Panel.m_TotalWinAmount, 2_450_000, 2_550_000);
        // The push jumps the running count to its end of 3,000,000, and the new count starts from
        // there, which puts it near 3,500,000 one second later.
        _w.JackpotPush(4_000_000);
        Assert.Equal(3_000_000, Panel.m_TotalWinAmount);
        _w.Seconds(1);
        Assert.InRange(Panel.m_TotalWinAmount, 3_450_000, 3_550_000);
        _w.Seconds(1.1);
        Assert.Equal("4.000.000", Shown);
    }

    [Fact]
    public void A_bet_change_during_a_count_up_shows_the_new_bets_jackpot_at_once_and_keeps_it()
    {
        _w.Login(1000, 200);
        _w.JackpotPush(2000);
        _w.JackpotPush(900_000);
        _w.Seconds(0.5);
        // The switchBet flag marks the value as another bet's jackpot, so it replaces the count
        // towards 900,000 instead of continuing from it.
        _w.JackpotPush(5000, switchBet: true);
        Assert.Equal("5.000", Shown);
        // 2.5 s is longer than the 2 s count, so a count that was still running would have
        // overwritten the 5.000 by now.
        _w.Seconds(2.5);
        Assert.Equal("5.000", Shown);
    }

    [Fact]
    public void A_won_jackpot_keeps_the_title_normal_adds_the_coins_effect_once_and_the_next_rounds_last_ball_greys_it_again()
    {
        _w.Login(50_000, 200);
        _w.Bet(200);
        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        // The win arrives before the last ball. That order matters, because the last ball is what
        // greys the title in a round without a win.
        _w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 100_000.0, ["jackpotWinAmount"] = 50_000L }));
        _w.M.LastBall();
        Assert.False(GreyTitle);
        _w.RoundOver(totalWin: 60_000);
        _w.Frames();
        Assert.Equal(1, CoinEffects());
        // The round-over uses up the won flag, which lets the next round's last ball grey the
        // title again.
        Assert.False(Panel.m_WasJackpotWon);

        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        _w.M.LastBall();
        Assert.True(GreyTitle);
        _w.RoundOver();
        _w.Frames();
        Assert.False(GreyTitle);
        // Only a few frames have passed, so the first effect is still alive; a second one added by
        // this round-over would make the count 2.
        Assert.Equal(1, CoinEffects());
    }

    /// <summary>
    /// The effect must be gone 3.2 s after the round-over without another event to remove it.
    /// </summary>
    [Fact]
    public void The_coins_effect_ends_by_itself()
    {
        _w.Login(50_000, 200);
        _w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 100_000.0, ["jackpotWinAmount"] = 50_000L }));
        _w.RoundOver();
        _w.Frames();
        Assert.Equal(1, CoinEffects());
        _w.Seconds(3.2);
        Assert.Equal(0, CoinEffects());
    }

    [Fact]
    public void The_simple_panel_shows_the_login_value_with_the_balance_format_later_ones_dot_grouped_and_starts_inactive()
    {
        var label = Ui.CreateLabel(Ui.CreateCanvas(_w.World, "Simple").Owner, "Value", "");
        var simple = _w.World.CreateObject("Simple Jackpot").AddComponent<TrovalaUIJackpot>(j =>
        {
            j.m_JackpotValueText = [label];
            j.m_JackPotNormal = _w.World.CreateObject("Normal");
            j.m_JackPotGrey = _w.World.CreateObject("Grey");
        });
        _w.Frames();
        _w.Login(1_234_567, 200);
        // The login value goes through the shared balance format, while the push below is grouped
        // with dots, so the two expectations are built differently.
        Assert.Equal(Utils.FormatBalance(1_234_567), label.Text);
        _w.JackpotPush(7_654_321);
        Assert.Equal("7.654.321", label.Text);
        // A round over before any bet change shows the grey view.
        _w.RoundOver();
        Assert.True(simple.m_JackPotGrey!.ActiveSelf);
        Assert.False(simple.m_JackPotNormal!.ActiveSelf);
    }

    [Fact]
    public void The_won_animation_plays_at_the_round_over_counts_the_amount_won_from_0_and_the_next_spin_puts_it_away()
    {
        var won = _w.Panels.JackpotWon;
        var overlay = won.Owner.GetComponent<CanvasGroup>()!;
        _w.Login(50_000, 200);
        // A round-over with no win before it must leave the overlay hidden, which shows that the
        // round-over alone does not start the animation.
        _w.RoundOver();
        _w.Seconds(1);
        Assert.Equal(0f, overlay.Alpha);

        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        // The pool starts again at 10.000 once paid; the animation counts the 120.000 won.
        _w.JackpotPush(10_000);
        _w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 10_000.0, ["jackpotWinAmount"] = 120_000L }));
        _w.RoundOver();
        Assert.Equal(TrovalaJackpotAnimation.JackpotState, won.m_Animator!.CurrentStateName);
        // At 2.3 s the overlay is fully in and the count is under way, strictly between 0 and
        // 120,000. After another 2.2 s, at 4.5 s, it has reached the amount.
        _w.Seconds(2.3);
        Assert.Equal(1f, overlay.Alpha);
        Assert.InRange(won.m_CurrentAmount, 1, 119_999);
        _w.Seconds(2.2);
        Assert.Equal("120.000", won.JackPotValue!.Text);
        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        _w.Frames(2);
        Assert.Equal(TrovalaJackpotAnimation.DefaultState, won.m_Animator.CurrentStateName);
        Assert.Equal(0f, overlay.Alpha);
    }
}
