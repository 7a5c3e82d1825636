/*
 * Checks how Dedize cards celebrate a full card and how they draw wins and near wins. The
 * constructor builds the machine, deals 1 to 100 over four cards and starts recording events. One
 * test sends a whole draw and follows the pause it causes in the balls manager, while the other
 * marks numbers directly through the card manager. The recorded bar and stop events show what the
 * celebration told the rest of the scene, and when.
 */
using Trovala.Machine;
using Trovala.Machine.Blinks;
using Trovala.Machines.Dedize;
using Trovala.Machines.Kit;
using Trovala.Shell.GameEvents;
using Xunit;

namespace Trovala.Tests.Machines.Dedize;

[Collection(ProcessSingletons.Name)]
public sealed class DedizeCardTests : IDisposable
{
    private readonly FamilyWorld _w = new();
    private readonly Trovala.Machines.Dedize.Dedize _machine;
    private readonly DedizeBingoBallsManager _balls;
    private readonly AnimationBingoCard[] _cards;

    /// <summary>
    /// The balls manager is fetched from its static instance after the build, so that it is the one
    /// of this scene. The cards are cast to their animated type, which throws if the scene holds
    /// another. Recording comes last to keep set-up events out of the counts.
    /// </summary>
    public DedizeCardTests()
    {
        _machine = MachineDedize.Build(_w.World, 1);
        _w.Frames(2);
        _w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = Enumerable.Range(1, 100).ToArray(), ["cardQtd"] = "4" }));
        _w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 10 }));
        _w.Frames();
        _balls = (DedizeBingoBallsManager)Trovala.Machine.Balls.BingoBallsManager.GetInstance()!;
        _cards = _machine.CardManagerReference!.CardList.Cast<AnimationBingoCard>().ToArray();
        _w.Record<SetBarLayerEvent>();
        _w.Record<StopBingoAnimationEvent>();
    }

    public void Dispose() => _w.Dispose();

    // The first card's 25 numbers and then others: the full card is won at the 25th ball.
    private void DrawFullCard() =>
        _w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([.. Enumerable.Range(1, 25), .. Enumerable.Range(60, 5)])));

    [Theory]
    // Left to run, the celebration holds the draw 8.5 s; the close button ends it at once and nothing follows.
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_card_greys_the_other_cards_lifts_the_bar_and_holds_the_draw_until_it_ends(bool close)
    {
        DrawFullCard();
        // The draw has 30 balls and the 25th fills the card, so five are still waiting when the
        // pause sets in. Times below count from this moment.
        _w.Host.RunUntil(() => _balls.ReleasedCount == 25 && _balls.ballPause, 2000);
        var start = _w.Now;
        Assert.False(_cards[0].m_CardGreyMask!.ActiveSelf);
        // The winning card stays clear while the other three go grey.
        Assert.All(_cards.Skip(1), c => Assert.True(c.m_CardGreyMask!.ActiveSelf));
        Assert.True(_cards[0].m_CloseBingoBtn!.ActiveSelf);
        var lifted = Assert.Single(_w.Of<SetBarLayerEvent>()).Event;
        Assert.Equal((DedizeBingoCard.BarLayer, DedizeBingoCard.BarOrder), (lifted.LayerName, lifted.OrderID));
        if (close)
        {
            // Three seconds is well inside the 8.5 s celebration, so the end must come from the
            // close call.
            _w.RunSeconds(3);
            _cards[0].StopBingoAnimation();
        }
        else
        {
            // 8.4 s is just before the end and 8.6 s just after it, which pins the hold to 8.5 s
            // from both sides.
            _w.RunSeconds(8.4);
            Assert.True(_balls.ballPause);
            _w.RunSeconds(0.2);
        }
        Assert.False(_balls.ballPause);
        Assert.All(_cards, c => Assert.False(c.m_CardGreyMask!.ActiveSelf));
        var stopped = Assert.Single(_w.Of<StopBingoAnimationEvent>()).Time - start;
        Assert.InRange(stopped, close ? 3 - 0.05 : 8.5 - 0.05, close ? 3 + 0.05 : 8.5 + 0.05);
        // For the closed case this reaches 9 s, past the 8.5 s where the celebration would have
        // ended by itself. A timer left running would raise a second stop event.
        _w.RunSeconds(6);
        Assert.Single(_w.Of<StopBingoAnimationEvent>());
    }

    [Fact]
    public void Wins_are_drawn_on_the_card_s_win_layer_without_arrows_and_near_wins_show_number_and_potential_win()
    {
        var manager = _machine.CardManagerReference!;
        // 99 lies on the fourth card, so the draw itself marks nothing on the card checked here.
        _w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([99])));
        // The first row of the first card, then four of the second row: a row won, cell 9 one short.
        foreach (var n in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }) manager.applyPatternMarking(n, false, false);
        var card = _cards[0];
        Assert.NotEmpty(card.m_WinEffectLayer!.Transform.Children);
        // The arrow slots exist on the card but stay empty, since the win is drawn on the effect
        // layer instead.
        Assert.All(card.m_Arrows, a => Assert.Null(a));
        var near = card.bingoNumbers[9];
        var label = near.effect?.GetComponent<DedizeMissoneEffect>();
        Assert.NotNull(label);
        // Cell 9 holds number 10. The win text is worked out from the cell's own potential win, so
        // the check follows the paytable and does not fix a prize.
        Assert.Equal(("10", RariDede3MissOneNumberEffect.WinText(near.OptWin)), (label.NumberShown, label.WinShown));
        Assert.Contains(label, card.CardEffects);
    }
}
