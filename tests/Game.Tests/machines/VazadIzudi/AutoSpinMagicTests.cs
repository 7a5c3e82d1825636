/*
 * Plays rounds whose last ball is the magic one and checks that the magic reply, not the spin
 * reply, settles the extra-ball offer. Both classes follow the same path: raise the spin, run
 * until OnMagicBallMoved, pick a cell, raise OnServerMagicEvent with the offer, then
 * OnMagicBallNumberUpdate with the new number. The offer goes in before the number because the
 * number lets the ball land, and the landing reads the offer.
 */
using Trovala.Machine;
using Trovala.Machines.VazadIzudi;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

[Collection(ProcessSingletons.Name)]
public class AutoSpinMagicTests
{
    [Fact]
    public void Auto_spin_with_extra_balls_buys_the_offer_the_magic_reply_opens_and_spins_on_after_the_round()
    {
        using var w = new VazadIzudiWorld();
        w.Record<OnMagicBallMoved>();
        w.Raise(new OnButtonSelected(PlayButtonType.AutoSpinWithExtraBall));
        w.Frames(2);
        Assert.Equal(1, w.Protocol.Calls.Count(c => c == "spin"));
        // Index 3 is the fourth and last ball, 99, so the round cannot finish before the pick is
        // answered.
        w.Spin([1, 2, 3, 99], magicAt: 3);
        w.Host.RunUntil(() => w.Recorded<OnMagicBallMoved>().Any(), 1200);
        w.Cell(5).GetComponent<BigBonusSelectMagicBallNumber>()!.SelectBall();
        w.Raise(new OnServerMagicEvent(new Dictionary<string, object> { ["EBPrice"] = 100.0, ["isExtraBallPendding"] = true, ["isMegaBallPending"] = false, ["win"] = 0.0 }));
        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["NewBallNumber"] = 5, ["numbers"] = new[] { 1, 2, 3, 5 } }));
        // Auto spin has to ask for the extra ball by itself in these six seconds, as the test
        // presses nothing more.
        w.RunSeconds(6);
        Assert.Contains("callGetEB", w.Protocol.Core.Calls);
    }
}

[Collection(ProcessSingletons.Name)]
public class MagicReplyExtraBallTrackTests
{
    /// <summary>
    /// The two flags differ in both rows, so a handler that kept the spin's offer would fail either
    /// way: with (false, true) the round must turn to extra balls, with (true, false) it must not.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_magic_reply_s_offer_decides_whether_the_last_ball_turns_the_track_to_the_extra_balls(bool spinOffer, bool magicOffer)
    {
        using var w = new VazadIzudiWorld();
        w.Record<OnMagicBallMoved>();
        w.Record<GPPenddingEBEvent>();
        w.Record<GPLastBallArrivedEvent>();
        var p = new Dictionary<string, object> { ["numbers"] = new[] { 1, 2, 3, 99 }, ["isExtraBallPendding"] = spinOffer, ["EBPrice"] = "100", ["win"] = "0",
            ["free"] = -1, [VazadIzudiBallManager.MagicBallPosKey] = 3 };
        w.Raise(new ServerSpinEvent(p));
        w.Host.RunUntil(() => w.Recorded<OnMagicBallMoved>().Any(), 1200);
        w.Cell(5).GetComponent<BigBonusSelectMagicBallNumber>()!.SelectBall();
        w.Raise(new OnServerMagicEvent(new Dictionary<string, object> { ["EBPrice"] = 100.0, ["isExtraBallPendding"] = magicOffer, ["win"] = 0.0 }));
        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["NewBallNumber"] = 5, ["numbers"] = new[] { 1, 2, 3, 5 } }));
        w.Frames(2);
        Assert.Single(w.Recorded<GPLastBallArrivedEvent>());
        Assert.Equal(magicOffer, w.Balls.isExtraBallRound);
        Assert.Equal(magicOffer, w.Recorded<GPPenddingEBEvent>().Any());
    }
}
