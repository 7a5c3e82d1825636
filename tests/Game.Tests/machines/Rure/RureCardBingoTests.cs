using Trovala.Machine.Blinks;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Machines.Rure;
using Trovala.Shell.GameEvents;
using Xunit;

namespace Trovala.Tests.Machines.Rure;

/// <summary>What a Rure or VazEzev card does with the draw: its bingo celebration, its near-win labels, a stop before a magic ball.</summary>
[Collection(ProcessSingletons.Name)]
public class RureCardBingoTests
{
    private static Dictionary<string, object> Draw(int[] numbers, int? magic = null)
    {
        var p = new Dictionary<string, object> { ["numbers"] = numbers, ["free"] = -1, ["isExtraBallPendding"] = false, ["isWonWheel"] = false };
        if (magic is { } m) p["magic_ball_pos"] = m;
        return p;
    }

    private static RureBingoCard[] Cards(RureWorld w) => w.Cards.CardList.Cast<RureBingoCard>().ToArray();

    // Card 0 holds 1 to 25: its full card is won by the 25th ball, which holds the rest of the draw for 8.5 s.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_card_greys_the_others_lifts_the_bar_pulses_on_its_win_layer_and_holds_the_balls_for_8_5_s(bool vazEzev)
    {
        using var w = new RureWorld(vazEzev);
        w.Login();
        w.Record<SetBarLayerEvent>();
        w.Record<GPBallMoveEvent>();
        var cards = Cards(w);
        var balls = (ReleasingBallsManager)BingoBallsManager.GetInstance()!;
        w.Raise(new ServerSpinEvent(Draw([.. Enumerable.Range(1, 25), .. Enumerable.Range(90, 5)])));
        w.Host.RunUntil(() => cards[0].Presentation.IsRunning, 60 * 10);
        var start = w.Now;

        Assert.True(balls.ballPause);
        Assert.False(cards[0].m_CardGreyMask!.ActiveSelf);
        Assert.All(cards.Skip(1), c => Assert.True(c.m_CardGreyMask!.ActiveSelf));
        Assert.True(cards[0].m_CloseBingoBtn!.ActiveSelf && cards[0].m_GreyMask!.ActiveSelf);
        var lifted = Assert.Single(w.Of<SetBarLayerEvent>()).Event;
        Assert.Equal((RureBingoCard.BarLayer, RureBingoCard.BarOrder), (lifted.LayerName, lifted.OrderID));
        Assert.NotEmpty(cards[0].m_WinEffectLayer!.Transform.Children);
        Assert.Same(cards[0].m_BingoPaytable, cards[0].i_Current);

        // At most one more ball leaves (the one whose pause was running); the rest wait for the end.
        w.RunSeconds(RureBingoCard.BingoSeconds - 0.1);
        Assert.True(balls.ballPause);
        Assert.InRange(w.Count<GPBallMoveEvent>(), 25, 26);
        w.RunSeconds(0.2);
        Assert.False(balls.ballPause);
        Assert.All(cards, c => Assert.False(c.m_CardGreyMask!.ActiveSelf));
        Assert.False(cards[0].m_CloseBingoBtn!.ActiveSelf);
        var back = w.Of<SetBarLayerEvent>().Last().Event;
        Assert.Equal((BingoPresentation.BarLayer, BingoPresentation.BarOrder), (back.LayerName, back.OrderID));
        w.RunSeconds(3);
        Assert.Equal(30, w.Count<GPBallMoveEvent>());
        Assert.InRange(w.Now - start, RureBingoCard.BingoSeconds, 20);
    }

    [Fact]
    public void A_near_win_label_shows_its_number_and_win_and_blinks_again_when_the_draw_s_last_ball_lands()
    {
        using var w = new RureWorld();
        w.Login();
        var card = Cards(w)[0];
        w.Record<GPLastBallArrivedEvent>();
        // Cells 0 to 3 of card 0: cell 4 (number 5) finishes the first row.
        w.Raise(new ServerSpinEvent(Draw([1, 2, 3, 4, 99])));
        w.Host.RunUntil(() => card.bingoNumbers[4].effect?.GetComponent<RariDede3MissOneNumberEffect>() is not null, 60 * 5);
        var label = card.bingoNumbers[4].effect!.GetComponent<RariDede3MissOneNumberEffect>()!;
        Assert.Equal(("05", "x12"), (label.NumberShown, label.WinShown));
        Assert.True(label.sequence is { IsActive: true });

        label.StopIdleAnimation();
        Assert.False(label.sequence is { IsActive: true });
        w.Host.RunUntil(() => w.Count<GPLastBallArrivedEvent>() > 0, 60 * 5);
        Assert.True(label.sequence is { IsActive: true });
        // Round over stops them; the card manager leaves that to the next spin's reset.
        card.RoundOver();
        Assert.False(label.sequence is { IsActive: true });
    }

    // A stop shows the draw at once but the magic ball's place and what follows it, which the magic ball's update brings.
    [Fact]
    public void A_stop_marks_the_draw_up_to_the_magic_ball_and_the_magic_ball_s_update_marks_the_rest()
    {
        using var w = new RureWorld();
        w.Login();
        var card = Cards(w)[0];
        int[] draw = [.. Enumerable.Range(1, 30)];
        w.Raise(new ServerSpinEvent(Draw(draw, magic: 20)));
        w.Raise(new UIStopClicked(null));
        w.Frames(1);
        Assert.All(card.bingoNumbers.Take(20), c => Assert.True(c.isMarked));
        Assert.All(card.bingoNumbers.Skip(20), c => Assert.False(c.isMarked));

        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["numbers"] = draw }));
        w.Frames(1);
        Assert.All(card.bingoNumbers, c => Assert.True(c.isMarked));
    }
}
