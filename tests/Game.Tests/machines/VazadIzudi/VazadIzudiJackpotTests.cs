/*
 * Tests the jackpot panel through a won round, along with the machine's sound keys and the
 * free-spin banner's wave. A jackpot runs in a fixed order: login sets the pool and minimum bet,
 * an update brings the pool's new start, the win event brings the amount, and the round over
 * starts the celebration. That runs on timed steps (coins and cover, then the count) until the
 * stop button or the next spin ends it. The panel keeps the live pool value and the amount won in
 * separate labels.
 */
using Trovala.Machines.VazadIzudi;
using Trovala.Shell.GameEvents;
using Trovala.Shell;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

[Collection(ProcessSingletons.Name)]
public class VazadIzudiJackpotTests
{
    /// <summary>
    /// Takes the panel up to the start of its celebration. The defaults differ, 5000 won against a
    /// pool of 2000, so a label that shows the wrong one of the two is noticed.
    /// </summary>
    private static VazadIzudiJackpot WonRound(VazadIzudiWorld w, long won = 5000, double poolAfter = 2000)
    {
        var panel = w.World.FindObjectOfType<VazadIzudiJackpot>()!;
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["jackpot"] = 90_000.0, ["jackpot_min_bet"] = 0.0 }));
        // The pool starts again once paid: its new start comes first, then the win.
        w.Raise(new ServerJackpotUpdateEvent(new Dictionary<string, object> { ["jackpot"] = poolAfter }));
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpotWinAmount"] = won, ["jackpot"] = poolAfter }));
        w.RunSeconds(2.1);
        w.RoundOver(0);
        return panel;
    }

    [Fact]
    public void A_won_jackpot_plays_its_celebration_coins_and_cover_then_the_amount_won_in_its_own_label_until_stop()
    {
        using var w = new VazadIzudiWorld();
        w.Record<StopWinSoundEvent>();
        w.Frames(1);
        var panel = w.World.FindObjectOfType<VazadIzudiJackpot>()!;
        var live = panel.m_CurrentJackpotLabel.plainTextLabel!;
        Assert.False(panel.m_StopBtn!.Owner.ActiveSelf);
        // Two distinct labels are needed: the live one goes on showing the pool while the other
        // counts up the win.
        Assert.NotSame(live, panel.JackPotValue);

        WonRound(w, won: 5000, poolAfter: 2000);
        Assert.Equal(VazadIzudiJackpot.JackPotState, panel.m_Animator!.CurrentStateName);
        Assert.True(panel.m_StopBtn.Owner.ActiveSelf);
        // The flag is already down once the celebration has started, so a later round over does
        // not find the same win still pending.
        Assert.False(panel.m_WasJackpotWon);
        // The background fades in over a moment; after 0.15 seconds it must be at its shown alpha,
        // to two decimals.
        w.RunSeconds(0.15);
        Assert.Equal(VazadIzudiJackpot.ShownBgAlpha, panel.m_Bg!.Alpha, 2);

        // The animation starts the coins under a cover that darkens the screen beneath the panel, then the count.
        w.RunSeconds(VazadIzudiJackpot.CoinsAt);
        Assert.True(panel.CoinParticleSystem!.Emitting);
        var cover = panel.m_GreyBg!;
        Assert.True(cover.ActiveSelf);
        Assert.Equal(VazadIzudiJackpot.CoverAlpha, cover.GetComponent<Trovala.Engine.UI.Image>()!.Alpha, 2);
        // As siblings under one parent, a lower index is drawn first, so the cover darkens the
        // screen and stays beneath the panel.
        Assert.Same(panel.Owner.Parent, cover.Parent);
        Assert.True(cover.Transform.SiblingIndex < panel.Owner.Transform.SiblingIndex, "the cover darkens the panel too");
        Assert.False(panel.WonPlate!.ActiveSelf);
        // Subtracts the time already run, which puts the clock at ValueAt plus half the counting
        // time. The count should then be near 2500, and the range of 2000 to 3000 leaves room for
        // frame steps.
        w.RunSeconds(VazadIzudiJackpot.ValueAt - VazadIzudiJackpot.CoinsAt - 0.15 + panel.m_JackpotScoreAnimationTime / 2);
        Assert.True(panel.m_Coins!.ActiveSelf);
        Assert.True(panel.JackPotValue!.Owner.ActiveInHierarchy);
        Assert.InRange(panel.m_CurrentAmount, 0.4 * 5000, 0.6 * 5000);
        // The other half of the count plus a tenth of a second, so the label has reached the full
        // amount.
        w.RunSeconds(panel.m_JackpotScoreAnimationTime / 2 + 0.1);
        Assert.Equal(5000d.ConvertPtValueFormat(), panel.JackPotValue.Text);
        // The panel's own value shows the pool's new start all along.
        Assert.Equal(2000d.ConvertPtValueFormat(), live.Text);
        // The animation plays once: the count does not start again.
        w.RunSeconds(3);
        Assert.Equal(5000d.ConvertPtValueFormat(), panel.JackPotValue.Text);

        // Clicks the middle of the button on screen, so the test also covers the button being
        // reachable under the pointer and not just its handler.
        var stop = panel.m_StopBtn.GetComponent<Trovala.Engine.UI.RectTransform>()!.WorldRect.Center;
        w.Host.Click(stop.X, stop.Y);
        w.Frames(1);
        Assert.Equal(VazadIzudiJackpot.DefaultState, panel.m_Animator.CurrentStateName);
        Assert.False(panel.m_Coins.ActiveSelf || panel.WonPlate.ActiveSelf || panel.m_StopBtn.Owner.ActiveSelf);
        Assert.False(panel.CoinParticleSystem.Emitting);
        Assert.Single(w.Recorded<StopWinSoundEvent>());
        // The cover and the background fade out after the stop, so they are checked 1.2 seconds
        // later, while the coins and the plate are gone within a frame.
        w.RunSeconds(1.2);
        Assert.False(cover.ActiveSelf);
        Assert.Equal(0f, panel.m_Bg.Alpha, 2);
    }

    [Fact]
    public void A_spin_right_after_the_won_round_over_ends_the_celebration_and_leaves_the_background_clear()
    {
        using var w = new VazadIzudiWorld();
        w.Record<StopWinSoundEvent>();
        var panel = WonRound(w);
        w.Frames(2);
        // Spins two frames into the celebration, while the background is still fading in; a fade
        // left running would end with the panel's background visible.
        w.Spin([1, 2, 3]);
        w.RunSeconds(1.5);
        Assert.Equal(VazadIzudiJackpot.DefaultState, panel.m_Animator!.CurrentStateName);
        Assert.Equal(0f, panel.m_Bg!.Alpha, 2);
        Assert.False(panel.m_Coins!.ActiveSelf || panel.WonPlate!.ActiveSelf || panel.m_StopBtn!.Owner.ActiveSelf);
        Assert.False(panel.m_GreyBg!.ActiveSelf);
        // Ending by a spin raises no StopWinSoundEvent, unlike the stop button in the test above.
        Assert.Empty(w.Recorded<StopWinSoundEvent>());
    }

    /// <summary>
    /// The panel keeps the higher of the two values: 500 then 1000 gives 1000, but 500 then 200
    /// stays at 500.
    /// </summary>
    [Theory]
    [InlineData(500.0, 1000.0, 1000.0)]
    [InlineData(500.0, 200.0, 500.0)]
    public void The_round_over_s_minimum_bet_is_taken_only_when_higher(double before, double sent, double after)
    {
        using var w = new VazadIzudiWorld();
        var panel = w.World.FindObjectOfType<VazadIzudiJackpot>()!;
        panel.m_MinBet = before;
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["totalWin"] = 0, ["jackpot_min_bet"] = sent }));
        Assert.Equal(after, panel.m_MinBet);
    }

    [Fact]
    public void The_grey_look_tints_the_panel_and_the_normal_look_gives_its_colours_back()
    {
        using var w = new VazadIzudiWorld();
        var panel = w.World.FindObjectOfType<VazadIzudiJackpot>()!;
        // Copies the colours into a list before the change; a lazy query would read them again
        // later and compare the grey look with itself.
        var normal = panel.graphics.Select(g => g.Color).ToList();
        panel.SetGray(true);
        Assert.True(panel.IsGrey);
        Assert.Equal(panel.m_GreyColor, panel.m_JackPotText!.Color);
        Assert.All(panel.graphics.Zip(normal), p => Assert.NotEqual(p.Second, p.First.Color));
        panel.SetNormal();
        Assert.Equal(normal, panel.graphics.Select(g => g.Color));
    }
}

[Collection(ProcessSingletons.Name)]
public class VazadIzudiSoundsTests
{
    [Fact]
    public void The_machine_magic_and_bonus_music_and_the_voice_series_are_clips_of_the_machine_s_table()
    {
        using var w = new VazadIzudiWorld();
        var m = w.Machine;
        // Looks up the clips by their keys. Non-null and three distinct results show that no key
        // is missing and no two kinds of music share a clip.
        var music = new[] { m.m_MachineBgMusicAC, m.m_MagicBgMusicAC, m.m_BonusBg }.Select(m.GetSoundByKey).ToList();
        Assert.All(music, Assert.NotNull);
        Assert.Equal(3, music.Distinct().Count());
        Assert.Equal(m.m_BonusBg, w.Balls.m_BonusBg);
        Assert.NotNull(m.GetSoundByKey(m.m_MagicBallACKey));
        Assert.NotNull(m.GetSoundByKey(m.m_ClickNumberAC));
        var cards = (BigBonusCardManager)w.Cards;
        // One key for each step up to the cap, so the highest miss-one step still has a sound to
        // play.
        Assert.Equal(cards.MaxMissOneSfxId, cards.m_MissOneKeys.Count);
        Assert.All(cards.m_MissOneKeys, k => Assert.NotNull(m.GetSoundByKey(k)));
        // The magic music is made ahead with the stock clips, not on the frame the magic ball lands.
        Assert.Contains(Trovala.Audio.Library.GameSoundLibrary.VazadIzudiMagicBgm, Trovala.Machine.BingoMachineSounds.ClipNames(Trovala.Audio.Families.MachineFamilies.VazadIzudi));
    }
}

public class FreeSpinWaveTests
{
    /// <summary>
    /// With 24 strips, indices 0 and 23 are the two edges. At WaveLow both are hidden and at
    /// WaveHigh both are shown; at 0.4 the left edge is fully revealed while the right one is still
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(FreeSpinBanner.WaveLow, 0, 0f)]
    [InlineData(FreeSpinBanner.WaveLow, 23, 0f)]
    [InlineData(FreeSpinBanner.WaveHigh, 0, 1f)]
    [InlineData(FreeSpinBanner.WaveHigh, 23, 1f)]
    [InlineData(0.4f, 0, 1f)]
    [InlineData(0.4f, 23, 0f)]
    public void The_wave_reveals_the_strips_left_to_right_as_its_value_rises(float z, int strip, float shown)
    {
        Assert.Equal(shown, FreeSpinWave.Reveal(z, strip, 24), 3);
        // A hidden strip lies flat; a shown one moves with the wave.
        if (shown == 0) Assert.Equal(0f, FreeSpinWave.Rise(z, strip, 24));
    }
}
