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

    private void Batch(List<int> numbers, bool pending, long nextPrice) =>
        _w.Raise(new ServerEBEvent(new Dictionary<string, object>
        {
            ["number"] = numbers, ["isExtraBallPendding"] = pending, ["isMegaBallPending"] = false, ["EBPrice"] = (double)nextPrice, ["isLast"] = false,
            ["awarded_extra_balls"] = new List<int>(),
        }));

    private List<int> Marked() =>
        _w.Machine.CardManagerReference!.m_CardList.SelectMany(c => c.bingoNumbers).Where(c => c.isMarked).Select(c => c.number).Order().ToList();

    [Fact]
    public void Each_batch_flies_and_marks_every_ball_costs_one_price_and_the_bar_offers_the_next_at_its_new_price()
    {
        var w = _w;
        w.Record<GPExtraBallExpected>();
        w.Click(T.Play);
        w.SpinReply(ebPending: true, ebPrice: 100, numbers: [1, 2]);
        w.UntilDrawn();
        Assert.Equal((S.ExtraBallOffer, T.ExtraBall), (w.Machine.Round, w.Bar.VisibleButton));

        w.Click(T.ExtraBall);
        Batch([61, 7, 33], pending: true, nextPrice: 150);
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
        Assert.Equal(290L, w.Machine.currentTotalPrice);
        w.UntilDrawn();
        Assert.Equal(S.Finishing, w.Machine.Round);
        Assert.Equal(5, w.Balls.m_CurrentEBBallAmount);
        Assert.Equal(1, w.Protocol.Count("CallRoundOver"));
        Assert.Equal([1, 2, 7, 33, 61, 90, 91], Marked());
    }
}
