/*
 * Covers the effects that accompany a round: the bingo banner on each card, the stage display with
 * its two animators, the scene captions and the big-win overlay. Most steps raise an event or call
 * the display directly and then read the animator's state name, which saves playing a full draw.
 * Several effects remember that they have played, so the order of the steps matters: a spin
 * re-arms the banners and OnInitData re-arms the extra-ball stage.
 */
using Trovala.Machines.VazadIzudi;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

[Collection(ProcessSingletons.Name)]
public class BigBonusEffectsTests
{
    /// <summary>
    /// Sorts the banners by card ID because the search gives no order to rely on; index 0 is then
    /// the banner of CardList[0] and index 1 that of CardList[1].
    /// </summary>
    private static List<BigBonusCardBingoEffect> Banners(VazadIzudiWorld w)
    {
        var all = new List<BigBonusCardBingoEffect>();
        w.World.FindObjectsOfType(all);
        return all.OrderBy(b => b.m_BingoCard!.m_CardID).ToList();
    }

    [Fact]
    public void The_banner_shows_once_per_round_on_its_own_card_only_and_the_next_spin_hides_it()
    {
        using var w = new VazadIzudiWorld();
        w.Record<GPLastBallArrivedEvent>();
        // Card 1's two top rows: a row, then the double row that shows the banner.
        w.Spin([1, 2, 3, 4, 5, 6, 7, 8, 9, 10]);
        w.Host.RunUntil(() => w.Recorded<GPLastBallArrivedEvent>().Any(), 1800);
        var banners = Banners(w);
        Assert.True(banners[0].Showing);
        Assert.Equal(1f, banners[0].m_CanvasGroup!.Alpha);
        Assert.All(banners.Skip(1), b => Assert.False(b.Showing));

        // A second listed pattern on the same card in the round does not show it again.
        banners[0].m_CanvasGroup!.Alpha = 0;
        // The last pattern of the paytable serves as a second win. The alpha was just set to 0 by
        // hand, so a banner that played again would give itself away by raising it.
        var full = w.Machine.m_GamePaytablePatterns.Last();
        w.Raise(new GPPaytableWinMarking(new Dictionary<string, object> { ["paytable"] = full, ["card"] = w.Cards.CardList[0] }));
        Assert.Equal(0f, banners[0].m_CanvasGroup!.Alpha);

        // 70 is not on card 1, so the spin hides the banner and makes it playable again without
        // winning anything new there.
        w.Spin([70]);
        Assert.False(banners[0].Showing);
        Assert.True(banners[0].CanPlay);
        // Another card's win leaves this card's banner hidden.
        w.Raise(new GPPaytableWinMarking(new Dictionary<string, object> { ["paytable"] = full, ["card"] = w.Cards.CardList[1] }));
        Assert.False(banners[0].Showing);
        Assert.True(banners[1].Showing);
    }

    [Fact]
    public void The_extra_ball_stage_plays_once_until_the_data_is_reset()
    {
        using var w = new VazadIzudiWorld();
        var display = w.World.FindObjectOfType<BigBonusGameLobbyEffect>()!;
        var behind = display.m_BehindExtraBallAnimator!;
        display.PlayLobbyEffect(AnimatonType.ExtraBall);
        Assert.Equal(BigBonusGameLobbyEffect.ExtraBallState, behind.CurrentStateName);
        // Stopping returns the animator to its default state. The next play request must leave it
        // there, since the stage has already played.
        display.StopExtraBallAnimation();
        display.PlayLobbyEffect(AnimatonType.ExtraBall);
        Assert.Equal(BigBonusGameLobbyEffect.ExtraBallDefaultState, behind.CurrentStateName);
        // Resetting the data is what lets the stage play again; stopping it alone does not.
        display.OnInitData();
        display.PlayLobbyEffect(AnimatonType.ExtraBall);
        Assert.Equal(BigBonusGameLobbyEffect.ExtraBallState, behind.CurrentStateName);
    }

    /// <summary>
    /// From Default there is nothing to return from, so AnimationComplete stays unraised. From
    /// Bingo or BonusBeforeWin the display goes back to Default and raises it, which is the signal
    /// that resumes the balls.
    /// </summary>
    [Theory]
    [InlineData(AnimatonType.Default, "Default", false)]
    [InlineData(AnimatonType.Bingo, "Default", true)]
    [InlineData(AnimatonType.BonusBeforeWin, "Default", true)]
    public void Returning_the_display_resumes_the_balls_only_when_it_was_not_at_default(AnimatonType from, string after, bool resumed)
    {
        using var w = new VazadIzudiWorld();
        w.Record<AnimationComplete>();
        var display = w.World.FindObjectOfType<BigBonusGameLobbyEffect>()!;
        display.PlayLobbyEffect(from);
        Assert.Equal(BigBonusGameLobbyEffect.StateOf(from), display.m_BeforeExtraBallAnimator!.CurrentStateName);
        display.StopmBeforeExtraBallAnimator();
        Assert.Equal(after, display.m_BeforeExtraBallAnimator.CurrentStateName);
        Assert.Equal(resumed, w.Recorded<AnimationComplete>().Any());
    }

    [Fact]
    public void The_scene_shows_free_play_while_free_spins_are_left_the_extra_ball_stage_on_an_offer_and_a_big_win_at_round_over()
    {
        using var w = new VazadIzudiWorld();
        var display = w.World.FindObjectOfType<VazadIzudiDisplay>()!;
        var before = display.m_Display!.m_BeforeExtraBallAnimator!;
        w.RoundOver(2);
        w.Frames(1);
        Assert.Equal("FreePlay", before.CurrentStateName);
        Assert.Equal("vazadizudi_stage_free_play", display.CaptionKey);
        w.RoundOver(0);
        // The free-play stage is left once no free spins remain and a new round starts; 70 keeps
        // card 1 free of wins.
        w.Spin([70]);
        Assert.Equal("Default", before.CurrentStateName);
        w.Raise(new GPExtraBallExpected(new Dictionary<string, object>()));
        Assert.Equal("vazadizudi_stage_extra_ball", display.CaptionKey);

        var big = display.m_BigWin!;
        // Picks the first pattern whose prize reaches the big-win threshold, so the test follows
        // the paytable if prizes change.
        var doubleRow = w.Machine.m_GamePaytablePatterns.First(p => p.prize >= VazadIzudiDisplay.BigWinPrize);
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = doubleRow, ["card"] = w.Cards.CardList[0] }));
        // The win event alone is not checked for an overlay; the big win is expected once the
        // round is over.
        w.RoundOver(0);
        Assert.True(big.m_BigWinObj!.ActiveSelf);
        Assert.Equal(BigBonusEffect.BigWinState, big.m_Animator!.CurrentStateName);
        // The overlay closes by itself: 3.5 seconds later it is inactive with no further event.
        w.RunSeconds(3.5);
        Assert.False(big.m_BigWinObj.ActiveSelf);
    }
}
