using Trovala.Machines.VazadIzudi;
using Trovala.Shell.GameEvents;
using Trovala.Shell;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

[Collection(ProcessSingletons.Name)]
public class VazadIzudiJackpotTests
{
    [Fact]
    public void A_won_jackpot_shows_at_round_over_and_its_stop_button_ends_the_show()
    {
        using var w = new VazadIzudiWorld();
        w.Record<StopWinSoundEvent>();
        var panel = w.World.FindObjectOfType<VazadIzudiJackpot>()!;
        w.Frames(1);
        Assert.False(panel.m_StopBtn!.Owner.ActiveSelf);
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpotWinAmount"] = 5000.0, ["jackpot"] = 100000.0 }));
        w.RoundOver(0);
        Assert.Equal(VazadIzudiJackpot.JackPotState, panel.m_Animator!.CurrentStateName);
        Assert.True(panel.m_StopBtn.Owner.ActiveSelf);
        Assert.False(panel.m_WasJackpotWon);

        panel.PlayCoinParticleSystem();
        panel.PlayJackPotValueAnimation();
        Assert.True(panel.m_Coins!.ActiveSelf);
        w.RunSeconds(panel.m_JackpotScoreAnimationTime / 2);
        Assert.InRange(panel.m_CurrentAmount, 0.4 * panel.m_TotalWinAmount, 0.6 * panel.m_TotalWinAmount);
        w.RunSeconds(panel.m_JackpotScoreAnimationTime / 2 + 0.1);
        Assert.Equal(panel.m_TotalWinAmount.ConvertPtValueFormat(), panel.JackPotValue!.Text);

        panel.m_StopBtn.OnClick.Invoke();
        Assert.Equal(VazadIzudiJackpot.DefaultState, panel.m_Animator.CurrentStateName);
        Assert.False(panel.m_Coins.ActiveSelf);
        Assert.False(panel.m_StopBtn.Owner.ActiveSelf);
        Assert.Single(w.Recorded<StopWinSoundEvent>());
        w.RunSeconds(1.2);
        Assert.False(panel.m_GreyBg?.ActiveSelf ?? false);
    }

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
        var music = new[] { m.m_MachineBgMusicAC, m.m_MagicBgMusicAC, m.m_BonusBg }.Select(m.GetSoundByKey).ToList();
        Assert.All(music, Assert.NotNull);
        Assert.Equal(3, music.Distinct().Count());
        Assert.Equal(m.m_BonusBg, w.Balls.m_BonusBg);
        Assert.NotNull(m.GetSoundByKey(m.m_MagicBallACKey));
        Assert.NotNull(m.GetSoundByKey(m.m_ClickNumberAC));
        var cards = (BigBonusCardManager)w.Cards;
        Assert.Equal(cards.MaxMissOneSfxId, cards.m_MissOneKeys.Count);
        Assert.All(cards.m_MissOneKeys, k => Assert.NotNull(m.GetSoundByKey(k)));
        // The magic music is made ahead with the stock clips, not on the frame the magic ball lands.
        Assert.Contains(Trovala.Audio.GameSoundLibrary.VazadIzudiMagicBgm, Trovala.Machine.BingoMachineSounds.ClipNames(Trovala.Audio.MachineFamilies.VazadIzudi));
    }
}

public class FreeSpinWaveTests
{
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
