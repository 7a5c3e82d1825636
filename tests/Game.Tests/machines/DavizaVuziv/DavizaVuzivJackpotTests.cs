/*
 * Drives the jackpot panel of a built DavizaVuziv scene by raising server events in a simulated
 * world and letting its clock run. The constructor builds the scene and logs in, so a test starts
 * with an idle panel showing the login's pool. The show needs two events in order: the jackpot win
 * brings the amount, and the round over starts the show. StopJackPot or the next spin ends it. The
 * current bet is static state shared beyond one test, so it is put back to zero afterwards.
 */
using System.Numerics;
using Trovala.Machines.DavizaVuziv;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Xunit;

namespace Trovala.Tests.Machines.DavizaVuziv;

/// <summary>
/// xUnit runs the tests of one collection one after another; in parallel they could overwrite each
/// other's GameEntry.CurrentBet.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class DavizaVuzivJackpotTests : IDisposable
{
    private readonly FamilyWorld _w = new();
    private readonly DavizaVuzivJackpot _panel;

    public DavizaVuzivJackpotTests()
    {
        // Order matters: the panel can be found once the scene is built and frames have run, and
        // it must exist before the login is raised. Recording starts last, so the counts hold
        // nothing from the set-up.
        MachineDavizaVuziv.Build(_w.World, 7);
        _w.Frames();
        _panel = _w.World.FindObjectOfType<DavizaVuzivJackpot>()!;
        // 16,777,217 is 2^24 + 1, the first whole number a float cannot hold: it would round to
        // 16,777,216.
        _w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["jackpot"] = 16_777_217d, ["jackpot_min_bet"] = 0d }));
        _w.Record<StopWinSoundEvent>();
    }

    public void Dispose()
    {
        GameEntry.CurrentBet = 0;
        _w.Dispose();
    }

    // The pool starts again at 2.000 once paid: the show counts the amount won, not that.
    private void WonRound(long won, double poolAfter = 2_000)
    {
        // The payload carries both values, the pool after payment and the amount won, so a show
        // that counted the wrong one would end at 2,000 instead of 40,000.
        _w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = poolAfter, ["jackpotWinAmount"] = won }));
        // Time passes between the win and the round over, so the seconds a test runs after this
        // helper count from the round over.
        _w.RunSeconds(2.1);
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
    }

    [Fact]
    public void The_machine_shows_this_panel_in_place_of_the_core_one()
    {
        Assert.Same(_panel, _w.World.FindObjectOfType<Trovala.Machine.Jackpot.UIJackpot>());
        // Scale zero is how the background hides while idle; its object is not switched off for
        // that.
        Assert.Equal(Vector2.Zero, _panel.m_Bg!.Transform.LocalScale);
        // The login's value beyond single precision shows whole.
        Assert.Equal(16_777_217d.ConvertPtValueFormat(), _panel.m_CurrentJackpotLabel.Text);
    }

    [Fact]
    public void A_won_round_scales_the_background_in_and_counts_the_amount_won_from_zero_over_four_seconds()
    {
        WonRound(40_000);
        _w.RunSeconds(0.15);
        Assert.Equal(Vector2.One, _panel.m_Bg!.Transform.LocalScale);
        Assert.True(_panel.m_StopBtn!.Owner.ActiveSelf);
        // The animation starts the coins under the cover at 0.5 s and the count at 1 s.
        _w.RunSeconds(0.85 + 2);
        Assert.True(_panel.CoinParticleSystem!.ActiveSelf);
        Assert.True(_panel.m_GreyBg!.Owner.ActiveSelf);
        // Now 0.15 + 0.85 + 2 = 3 s after the round over. The count began at 1 s and lasts 4 s, so
        // it is halfway, near 20,000; the range allows 18,000 to 22,000.
        Assert.InRange(_panel.m_CurrentAmount, 40_000 * 0.45, 40_000 * 0.55);
        _w.RunSeconds(2.1);
        // At 5.1 s the count is past its end at 5 s and must rest on the exact amount.
        Assert.Equal(40_000, _panel.m_CurrentAmount);
        Assert.Equal(40_000d.ConvertPtValueFormat(), _panel.JackPotValue!.Text);
        Assert.Equal(2_000d.ConvertPtValueFormat(), _panel.m_CurrentJackpotLabel.Text);
    }

    [Fact]
    public void Stop_scales_the_background_out_raises_the_win_sound_stop_and_fades_the_cover()
    {
        WonRound(40_000);
        // At 1.5 s the coins are on and the count has begun, so the stop cuts into a running show.
        _w.RunSeconds(1.5);
        _panel.StopJackPot();
        _w.RunSeconds(0.15);
        Assert.Equal(Vector2.Zero, _panel.m_Bg!.Transform.LocalScale);
        Assert.Equal(1, _w.Count<StopWinSoundEvent>());
        Assert.False(_panel.m_StopBtn!.Owner.ActiveSelf);
        Assert.False(_panel.CoinParticleSystem!.ActiveSelf);
        // The cover outlasts the rest: it fades first and is switched off by 1.25 s after the
        // stop.
        _w.RunSeconds(1.1);
        Assert.False(_panel.m_GreyBg!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_spin_right_after_the_won_round_over_leaves_the_background_scaled_out_for_the_round()
    {
        // Raised directly and not through WonRound, because the spin has to come two frames after
        // the round over, before the show's timed steps.
        _w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 2_000d, ["jackpotWinAmount"] = 40_000L }));
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        _w.Frames(2);
        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        // Runs past the 0.5 s and 1 s marks where coins and count would start, so a step still
        // pending after the spin would show up here.
        _w.RunSeconds(1.5);
        Assert.Equal(Vector2.Zero, _panel.m_Bg!.Transform.LocalScale);
        Assert.False(_panel.m_StopBtn!.Owner.ActiveSelf || _panel.CoinParticleSystem!.ActiveSelf);
        // Unlike StopJackPot, the spin ends the show without raising the win sound stop.
        Assert.Equal(0, _w.Count<StopWinSoundEvent>());
    }

    [Fact]
    public void The_grey_look_tints_the_graphics_and_the_title_and_the_normal_look_restores_them()
    {
        var plate = _panel.graphics[0];
        // Read before greying, since the normal look has to bring back the graphic's own colour.
        // The title differs: it switches between two colours set on the panel.
        var own = plate.Color;
        _panel.SetGray(true);
        Assert.NotEqual(own, plate.Color);
        Assert.Equal(_panel.m_GreyColor, _panel.m_JackPotText!.Color);
        _panel.SetGray(false);
        Assert.Equal(own, plate.Color);
        Assert.Equal(_panel.m_NormalColor, _panel.m_JackPotText.Color);
    }

    [Theory]
    // A minimum raised at round over: the jackpot counts when the bet per card reaches it, as the server pays.
    [InlineData(100, 200, false)]
    [InlineData(200, 200, true)]
    [InlineData(400, 200, true)]
    public void A_higher_minimum_at_round_over_sets_the_activity_by_the_shared_rule(int bet, double min, bool active)
    {
        // No bet change event is raised, so the panel has to take the bet from this static value.
        // The login's minimum was 0, and the round over raises it to 200: a bet of 100 falls
        // short, while 200 counts because equal is enough.
        GameEntry.CurrentBet = bet;
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["jackpot_min_bet"] = min }));
        Assert.Equal(active, _panel.m_isJackpotActive);
        Assert.Equal(min, _panel.m_MinBet);
    }
}
