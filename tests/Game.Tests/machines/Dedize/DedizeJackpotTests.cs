/*
 * Checks the Dedize jackpot panel alone, built on a canvas without the rest of the machine.
 * Helpers raise the login, bet and jackpot updates that feed its value, its minimum and its grey
 * look. A jackpot win followed by a round over starts the show, which StopJackPot or the next spin
 * ends. The bet is also read from the static GameEntry.CurrentBet, so it is cleared before and
 * after a test.
 */
using Trovala.Engine.Sprites;
using Trovala.Machines.Dedize;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Xunit;

namespace Trovala.Tests.Machines.Dedize;

[Collection(ProcessSingletons.Name)]
public sealed class DedizeJackpotTests : IDisposable
{
    private readonly FamilyWorld _w = new();
    private readonly DedizeUIJackPot _panel;

    public DedizeJackpotTests()
    {
        // Cleared before the panel is built, because the panel takes its bet from here at login
        // and a value left over would change the grey look.
        GameEntry.CurrentBet = 0;
        _panel = MachineDedize.BuildJackpot(_w.Canvas, _w.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName),
            Trovala.Lobby.Forms.MachineFamilyStyle.Of("Dedize"));
        _w.Frames(1);
    }

    public void Dispose()
    {
        GameEntry.CurrentBet = 0;
        _w.Dispose();
    }

    private void Login(double jackpot, double minBet) =>
        _w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["jackpot"] = jackpot, ["jackpot_min_bet"] = minBet }));

    private void Bet(int bet) => _w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = bet }));

    private void Update(double jackpot, bool switchBet = false)
    {
        // The switchBet key is left out, not sent as false, for an ordinary update.
        var payload = new Dictionary<string, object> { ["jackpot"] = jackpot };
        if (switchBet) payload["switchBet"] = true;
        _w.Raise(new ServerJackpotUpdateEvent(payload));
    }

    private string Shown => _panel.m_CurrentJackpotLabel.Text;

    [Fact]
    public void A_login_value_above_single_precision_shows_exactly()
    {
        Login(16_777_217, 100);
        // The login value stands at once, without counting up, and the normal and grey labels
        // carry the same text.
        Assert.Equal(16_777_217, _panel.m_TotalWinAmount);
        Assert.Equal(16_777_217d.ConvertPtValueFormat(), Shown);
        Assert.Equal(Shown, _panel.m_CurrentJackpotLabel_Grey.Text);
    }

    [Fact]
    public void The_first_update_shows_at_once_later_ones_count_up_and_a_bet_switch_jumps()
    {
        Login(1000, 100);
        Update(5000);
        Assert.Equal(5000, _panel.m_TotalWinAmount);
        Update(7000);
        _w.RunSeconds(1);
        // One second into the count from 5000 to 7000 the value is about halfway, near 6000.
        Assert.InRange(_panel.m_TotalWinAmount, 5800, 6200);
        Update(9000, switchBet: true);
        Assert.Equal(9000, _panel.m_TotalWinAmount);
        // Longer than the interrupted count would still need, so a count left running would have
        // pulled the value away from 9000.
        _w.RunSeconds(2.1);
        Assert.Equal(9000, _panel.m_TotalWinAmount);
    }

    [Theory]
    // login minimum, bet, round-over minimum (0 = none) -> grey
    [InlineData(100, 100, 0, true)]
    [InlineData(100, 200, 0, false)]
    [InlineData(100, 200, 50, false)]
    [InlineData(100, 200, 200, true)]
    // No minimum known at the login: a bet above the later minimum stays active through the round over.
    [InlineData(0, 200, 100, false)]
    [InlineData(0, 200, 0, false)]
    public void The_panel_greys_exactly_when_the_bet_cannot_win(double loginMin, int bet, double roundOverMin, bool grey)
    {
        Login(1000, loginMin);
        Bet(bet);
        var over = new Dictionary<string, object>();
        // 0 leaves the key out, which stands for a round over that brings no new minimum.
        if (roundOverMin > 0) over["jackpot_min_bet"] = roundOverMin;
        _w.Raise(new ServerRoundOverResponseEvent(over));
        Assert.Equal(grey, _panel.IsGray);
        // Ties the table to the shared rule: the bet must be strictly above the higher of the two
        // minimums. With 100, 200 and 200 the higher is 200, and a bet of 200 is not above it, so
        // the panel greys; with a round-over minimum of 50 the higher stays 100 and the panel is
        // active.
        Assert.Equal(!grey, JackpotRules.CanWinAt(bet, Math.Max(loginMin, roundOverMin), strictlyAbove: true));
    }

    [Fact]
    public void The_bet_at_login_counts_before_any_change()
    {
        // Set before the login and with no bet change event, so the panel can know the 200 from
        // the static value alone.
        GameEntry.CurrentBet = 200;
        Login(1000, 100);
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.False(_panel.IsGray);
    }

    [Fact]
    public void A_won_round_plays_the_show_counting_the_amount_won_until_stop()
    {
        Login(90_000, 0);
        // The first update after a login shows at once. It is spent here on the unchanged 90,000,
        // so the drop to 1,000 arrives as an ordinary later update.
        Update(90_000);
        // The pool starts again at 1.000 once paid; the show counts the 40.000 won.
        Update(1000);
        _w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 1000d, ["jackpotWinAmount"] = 40_000L }));
        _w.Record<StopWinSoundEvent>();
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        // State and stop button change within the round-over event; the coins and the cover are
        // checked after their delay.
        Assert.Equal("JackPot", _panel.m_AnimatorState);
        Assert.True(_panel.m_StopBtn!.Owner.ActiveSelf);
        _w.RunSeconds(1.1);
        Assert.True(_panel.CoinParticleSystem!.ActiveSelf);
        Assert.True(_panel.m_GreyBg!.Owner.ActiveSelf);
        _w.RunSeconds(5);
        // 6.1 s after the round over the count is near half of 40,000, so the stop below comes
        // while it is still running.
        Assert.InRange(_panel.m_CurrentAmount, 40_000 * 0.45, 40_000 * 0.55);
        _panel.StopJackPot();
        Assert.Equal(1, _w.Count<StopWinSoundEvent>());
        Assert.False(_panel.CoinParticleSystem.ActiveSelf);
        Assert.False(_panel.m_StopBtn.Owner.ActiveSelf);
        // Coins and button go with the stop itself, but the cover needs this time to fade before
        // it is switched off.
        _w.RunSeconds(1.1);
        Assert.False(_panel.m_GreyBg.Owner.ActiveSelf);
    }

    [Fact]
    public void A_spin_right_after_the_won_round_over_puts_the_background_back_to_its_idle_colour_for_the_round()
    {
        Login(90_000, 0);
        _w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 1000d, ["jackpotWinAmount"] = 40_000L }));
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        // Two frames let the show begin, so the spin has something to undo.
        _w.Frames(2);
        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        _w.RunSeconds(1.5);
        // This panel hides its background by colour, so the idle colour must be back. After 1.5 s
        // a delayed step of the cancelled show would have changed it or started the coins.
        Assert.Equal(_panel.m_BgInitColor, _panel.m_Bg!.Color);
        Assert.Equal("Default", _panel.m_AnimatorState);
        Assert.False(_panel.CoinParticleSystem!.ActiveSelf || _panel.m_FruitsObjs!.ActiveSelf);
    }
}
