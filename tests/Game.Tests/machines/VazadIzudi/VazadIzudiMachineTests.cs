/*
 * Tests the machine's own state around free spins, the magic reply and the free-spin banner. A
 * round over carries the count of free spins left, which sets the machine, the balls, the music,
 * the play bar's button and the banner text together, so the tests compare all of them after one
 * frame. The banner is checked twice: FreeSpinBanner.At as a pure function of time, and then
 * running in the scene.
 */
using Trovala.Machines.VazadIzudi;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

[Collection(ProcessSingletons.Name)]
public class VazadIzudiMachineTests
{
    /// <summary>
    /// Columns are the count sent, the count expected, the music, the visible button and the banner
    /// text. A null count must act exactly like 0.
    /// </summary>
    public static TheoryData<int?, int, VazadIzudi.MusicState, PlayButtonType, string> RoundOvers => new()
    {
        { 3, 3, VazadIzudi.MusicState.Bonus, PlayButtonType.FreeSpin, "3X" },
        { 2, 2, VazadIzudi.MusicState.Bonus, PlayButtonType.FreeSpin, "2X" },
        { 0, 0, VazadIzudi.MusicState.Silent, PlayButtonType.Play, "0X" },
        { null, 0, VazadIzudi.MusicState.Silent, PlayButtonType.Play, "0X" },
    };

    [Theory]
    [MemberData(nameof(RoundOvers))]
    public void The_round_over_count_sets_the_machine_the_music_the_bar_and_the_banner(int? sent, int left, VazadIzudi.MusicState music,
        PlayButtonType button, string banner)
    {
        using var w = new VazadIzudiWorld();
        // A round with free spins first, so "none left" is seen to take the free-spin state back.
        w.RoundOver(3);
        w.Frames(1);
        w.RoundOver(sent);
        w.Frames(1);
        Assert.Equal(left, w.Machine.leftFreeSpinAmount);
        Assert.Equal(left, w.Balls.leftFreeSpinAmount);
        Assert.Equal(music, w.Machine.Music);
        Assert.Equal(button, w.Bar.VisibleButton);
        Assert.Equal(banner, w.Balls.m_FreeSpinTimes!.Text);
    }

    [Fact]
    public void Free_spins_left_keep_auto_spin_waiting_and_none_left_resumes_it()
    {
        using var w = new VazadIzudiWorld();
        // Auto spin is on from the start, yet with two free spins left the bar shows the free-spin
        // button and no spin goes out. At zero left, auto spin sends its spin without a press.
        w.Bar.m_AutoSpin = true;
        w.RoundOver(2);
        w.Frames(1);
        Assert.Equal(PlayButtonType.FreeSpin, w.Bar.VisibleButton);
        Assert.DoesNotContain("spin", w.Protocol.Calls);
        w.RoundOver(0);
        w.Frames(1);
        Assert.Equal(PlayButtonType.AutoSpin, w.Bar.VisibleButton);
        Assert.Contains("spin", w.Protocol.Calls);
    }

    [Fact]
    public void A_free_spin_needs_no_balance_sends_the_bet_and_clears_the_last_rounds_jackpot_and_stop()
    {
        // One coin in the balance shows that the free spin is not held back by the cost of the
        // bet, although the bet is still sent along.
        using var w = new VazadIzudiWorld(coins: 1);
        w.RoundOver(2);
        w.Frames(1);
        // Sets both flags by hand as leftovers of an earlier round, so their clearing can be put
        // down to the free spin.
        w.Machine.isJackpotRound = true;
        w.Machine.m_IsStoppedRound = true;
        w.Bar.ButtonOf(PlayButtonType.FreeSpin)!.OnClicked();
        w.Frames(1);
        Assert.Equal([$"free_spin({GameEntry.CurrentBet})"], w.Protocol.Calls);
        Assert.False(w.Machine.isJackpotRound);
        Assert.False(w.Machine.m_IsStoppedRound);
        Assert.False(w.Machine.isRoundStart);
        // No reply has come yet, so the button refuses a second press that would send another free
        // spin.
        Assert.False(w.Bar.ButtonOf(PlayButtonType.FreeSpin)!.IsClickable);
    }

    [Theory]
    [InlineData(true, null, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void The_magic_reply_sets_the_extra_ball_state_read_through_its_text(bool pending, bool? mega, bool megaRound)
    {
        using var w = new VazadIzudiWorld();
        // Starts as true so the row without the mega key proves something: a missing key must turn
        // the mega round off, not leave it as it was.
        w.Machine.ismbRound = true;
        // The price and the flag go in as text ("120", "True") and the win as a double, so both
        // forms have to read.
        var p = new Dictionary<string, object> { ["EBPrice"] = "120", ["isExtraBallPendding"] = pending.ToString(), ["win"] = 37.5 };
        if (mega is { } m) p["isMegaBallPending"] = m;
        w.Raise(new OnServerMagicEvent(p));
        Assert.Equal(120, w.Machine.currentEBPrice);
        Assert.Equal(pending, w.Machine.isebRound);
        Assert.Equal(megaRound, w.Machine.ismbRound);
        Assert.Equal(37.5, w.Machine.m_BaseCreditWinWithoutEB);
    }

    [Fact]
    public void A_pick_payload_without_the_number_sends_nothing_but_plays_the_machine_music()
    {
        using var w = new VazadIzudiWorld();
        // The missing number stops the protocol call alone; the switch back to the machine's music
        // does not depend on it.
        w.Raise(new OnSelectMagicNumber(new Dictionary<string, object>()));
        Assert.Empty(w.Protocol.Calls);
        Assert.Equal(VazadIzudi.MusicState.Machine, w.Machine.Music);
    }

    /// <summary>
    /// In the first three rows the wave is the time less 0.1, for example 0.4 at 0.5 seconds. It
    /// holds 0.9 at 1.5, then falls to 0.8 at 2.5 and 0.3 at 3.0. The count is at half scale at
    /// 0.85 and again at 2.5, and the whole banner fades last, with alpha 0.5 at 3.65 and 0 at 3.9.
    /// </summary>
    [Theory]
    [InlineData(0.0f, -0.1f, 0f, 1f)]
    [InlineData(0.5f, 0.4f, 0f, 1f)]
    [InlineData(0.85f, 0.75f, 0.5f, 1f)]
    [InlineData(1.5f, 0.9f, 1f, 1f)]
    [InlineData(2.5f, 0.8f, 0.5f, 1f)]
    [InlineData(3.0f, 0.3f, 0f, 1f)]
    [InlineData(3.65f, -0.1f, 0f, 0.5f)]
    [InlineData(3.9f, -0.1f, 0f, 0f)]
    public void The_banner_timeline(float t, float wave, float scale, float alpha)
    {
        var b = FreeSpinBanner.At(t);
        Assert.Equal(wave, b.Wave, 3);
        Assert.Equal(scale, b.CountScale, 3);
        Assert.Equal(alpha, b.Alpha, 3);
    }

    [Fact]
    public void The_banner_runs_its_timeline_in_the_scene_and_closes()
    {
        using var w = new VazadIzudiWorld();
        w.RoundOver(2);
        w.Frames(1);
        Assert.Equal(1f, w.Balls.m_FreeSpinCanvas!.Alpha);
        w.RunSeconds(1.5);
        // Matches the 1.5-second row of the timeline above: wave 0.9 at full scale.
        Assert.Equal(0.9f, w.Balls.m_MaterialCurrentValue, 3);
        Assert.Equal(1f, w.Balls.m_TimesRoot!.LocalScale.X, 3);
        // Brings the total to about 4 seconds, past the 3.9 at which the alpha is 0, so the banner
        // has closed and its time is null.
        w.RunSeconds(2.5);
        Assert.Equal(0f, w.Balls.m_FreeSpinCanvas.Alpha);
        Assert.Null(w.Balls.BannerTime);
    }
}
