/*
 * Plays rounds on a machine with a real ball display and checks extra balls that arrive several at
 * a time. A test presses the play button, raises the server's reply as an event and lets frames
 * run until the draw is in, then reads the round state, the total price, the marked numbers and
 * the protocol calls. Login must come first and is done in the constructor. The tests also cover
 * awarded columns and rewarded positions, which are held as pending until their moment in the
 * round and then marked.
 */
using Trovala.Machine.Bar;
using Trovala.Shell.GameEvents;
using S = Trovala.Machine.MachineRoundState;
using T = Trovala.Shell.PlayButtonType;

namespace Trovala.Tests.Machine.Round;

/// <summary>Extra balls that one reply brings as a batch: every ball flies and marks, the batch costs one price.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class ExtraBallBatchTests : IDisposable
{
    private readonly MachineWorld _w = new(balls: true);

    public ExtraBallBatchTests() => _w.Login();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Raises an extra-ball reply. The pending flag decides whether another offer follows the
    /// batch, and nextPrice is the price of that offer, not of the balls in this reply.
    /// </summary>
    private void Batch(List<int> numbers, bool pending, long nextPrice) =>
        _w.Raise(new ServerEBEvent(new Dictionary<string, object>
        {
            ["number"] = numbers, ["isExtraBallPendding"] = pending, ["isMegaBallPending"] = false, ["EBPrice"] = (double)nextPrice, ["isLast"] = false,
            ["awarded_extra_balls"] = new List<int>(),
        }));

    /// <summary>
    /// Gathers the marked numbers of all cards in ascending order, so the expected lists do not
    /// depend on the order in which balls land.
    /// </summary>
    private List<int> Marked() =>
        _w.Machine.CardManagerReference!.m_CardList.SelectMany(c => c.bingoNumbers).Where(c => c.isMarked).Select(c => c.number).Order().ToList();

    [Fact]
    public void Each_batch_flies_and_marks_every_ball_costs_one_price_and_the_bar_offers_the_next_at_its_new_price()
    {
        var w = _w;
        // Recording has to start before the spin, or the offer after the draw would be missed in
        // the count.
        w.Record<GPExtraBallExpected>();
        w.Click(T.Play);
        w.SpinReply(ebPending: true, ebPrice: 100, numbers: [1, 2]);
        w.UntilDrawn();
        Assert.Equal((S.ExtraBallOffer, T.ExtraBall), (w.Machine.Round, w.Bar.VisibleButton));

        w.Click(T.ExtraBall);
        Batch([61, 7, 33], pending: true, nextPrice: 150);
        // The round costs 40 to play, and the batch adds the 100 offered before it: 140 for three
        // balls, not 340. The 150 is already stored for the next purchase.
        Assert.Equal((S.Drawing, 140L, 150L), (w.Machine.Round, w.Machine.currentTotalPrice, w.Machine.currentEBPrice));
        w.UntilDrawn();
        Assert.Equal((S.ExtraBallOffer, T.ExtraBall), (w.Machine.Round, w.Bar.VisibleButton));
        Assert.Equal(3, w.Balls!.m_CurrentEBBallAmount);
        Assert.Equal([1, 2, 7, 33, 61], Marked());
        // One offer per draw and per batch, not per ball, showing the price the batch's reply quoted.
        Assert.Equal(2, w.Recorded<GPExtraBallExpected>().Count());
        Assert.Equal("150", ((ExtraButton)w.Button(T.ExtraBall)).m_PriceText!.Text);

        w.Click(T.ExtraBall);
        Batch([90, 91], pending: false, nextPrice: 0);
        // The second batch is charged at the 150 quoted by the first reply: 140 + 150 = 290. The 0
        // in its own reply does not matter here.
        Assert.Equal(290L, w.Machine.currentTotalPrice);
        w.UntilDrawn();
        // With nothing more pending, the round ends after the last ball and asks for the
        // round-over once.
        Assert.Equal(S.Finishing, w.Machine.Round);
        Assert.Equal(5, w.Balls.m_CurrentEBBallAmount);
        Assert.Equal(1, w.Protocol.Count("CallRoundOver"));
        Assert.Equal([1, 2, 7, 33, 61, 90, 91], Marked());
    }

    [Fact]
    public void Extra_balls_in_the_spin_s_own_reply_follow_the_draw_cost_nothing_and_the_round_ends_once_after_the_last()
    {
        var w = _w;
        w.Record<GPLastBallArrivedEvent>();
        w.Record<GPBallMoveEvent>();
        w.Click(T.Play);
        // One table for both events, the extra-ball values written over the spin's offer, as the reply makes it.
        var table = new Dictionary<string, object>
        {
            ["numbers"] = new[] { 1, 2, 3 }, ["free"] = -1, ["isExtraBallPendding"] = true, ["isMegaBallPending"] = false, ["EBPrice"] = 100d, ["win"] = 0d,
        };
        w.Raise(new ServerSpinEvent(table));
        // The same dictionary is changed and raised again before any frame has run, so both
        // replies are in before the first ball has flown. The second one withdraws the offer, and
        // the round can end without another click.
        table["number"] = new List<int> { 40, 41 };
        table["isExtraBallPendding"] = false;
        table["EBPrice"] = 0d;
        table["isLast"] = false;
        w.Raise(new ServerEBEvent(table));
        w.UntilDrawn();

        var moved = w.Recorded<GPBallMoveEvent>().Select(e => ((Trovala.Machine.Balls.BingoBall)e.param!["bingoBall"]).m_BallNumber).ToList();
        Assert.Equal([1, 2, 3, 40, 41], moved);
        // The last-ball event must come once, for 41, and not also for 3 at the end of the spin's
        // own balls.
        var last = Assert.Single(w.Recorded<GPLastBallArrivedEvent>());
        Assert.Equal(41, ((Trovala.Machine.Balls.BingoBall)last.param!["bingoBall"]).m_BallNumber);
        // The total stays at the 40 of the play itself, because these extra balls were not bought.
        Assert.Equal((S.Finishing, 40L), (w.Machine.Round, w.Machine.currentTotalPrice));
        Assert.Equal(1, w.Protocol.Count("CallRoundOver"));
        Assert.Equal([1, 2, 3, 40, 41], Marked());
        // The batch landed on the extra-ball rail.
        Assert.True(w.Balls!.Paths!.ebMode);
    }

    [Fact]
    public void A_spin_s_awarded_columns_are_marked_once_its_draw_is_in_before_the_round_is_priced()
    {
        var w = _w;
        w.Click(T.Play);
        w.Raise(new ServerSpinEvent(new Dictionary<string, object>
        {
            ["numbers"] = new[] { 1, 2 }, ["free"] = -1, ["isExtraBallPendding"] = false, ["EBPrice"] = 0d, ["win"] = 0d,
            // Positions over all cards: 10 is card 0's 11th cell (number 11), 30 card 1's 6th (number 31).
            ["awarded_column_positions"] = new List<int> { 10, 30 },
        }));
        // Half a second is enough for both balls to be marked, yet the awarded cells still wait
        // for the draw to finish.
        w.Frames(30);
        Assert.Equal([1, 2], Marked());
        w.UntilDrawn();
        Assert.Equal([1, 2, 11, 31], Marked());
        // The waiting list is emptied once the columns are marked, so they cannot carry over into
        // a later round.
        Assert.Empty(w.Machine.CardManagerReference!.PendingColumnPositions);
    }

    [Theory]
    // balls of the draw, then of the one batch; the rewards are marked only when the round's balls total 60
    [InlineData(30, 30, true)]
    [InlineData(30, 29, false)]
    [InlineData(30, 31, false)]
    public void Rewarded_positions_are_marked_when_the_round_s_60th_ball_has_arrived(int draw, int batch, bool marked)
    {
        var w = _w;
        w.Click(T.Play);
        // The draw and the batch use consecutive numbers up to 61 at most, so 96 and 98 can only
        // be marked through the rewards.
        w.SpinReply(ebPending: true, ebPrice: 100, numbers: Enumerable.Range(1, draw).ToArray());
        w.UntilDrawn();
        w.Click(T.ExtraBall);
        w.Raise(new ServerEBEvent(new Dictionary<string, object>
        {
            ["number"] = Enumerable.Range(draw + 1, batch).ToList(), ["isExtraBallPendding"] = false, ["isMegaBallPending"] = false, ["EBPrice"] = 0d,
            ["awarded_extra_balls"] = new List<int> { 95, 97 },
        }));
        w.UntilDrawn();
        Assert.Equal(draw + batch, w.Machine.CardManagerReference!.ArrivedBallCount);
        // Positions count from 0 and numbers from 1, so positions 95 and 97 are the numbers 96 and
        // 98.
        Assert.Equal(marked, Marked().Contains(96) && Marked().Contains(98));
        // The round ends with one call whether or not the rewards were marked.
        Assert.Equal(1, w.Protocol.Count("CallRoundOver"));
        // The round-over reply forgets what was not marked.
        w.RoundOver();
        Assert.Empty(w.Machine.CardManagerReference.PendingRewardPositions);
    }
}
