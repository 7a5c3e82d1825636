using Trovala.Machine;
using Trovala.Machines.Rure;
using Trovala.Shell.GameEvents;
using Trovala.Tests;
using Xunit;

namespace Trovala.Tests.Machines.Rure;

[Collection(ProcessSingletons.Name)]
public class DozarIdevTests
{
    [Fact]
    public void A_won_wheel_holds_the_last_ball_for_the_bell_and_the_wheel_then_goes_on()
    {
        using var w = new RureWorld();
        w.Login();
        w.Record<GPLastBallArrivedEvent>();
        w.Spin(won: true, bonus: 0);
        var start = w.Now;
        w.LastBall();
        Assert.Equal(0, w.Count<GPLastBallArrivedEvent>());
        Assert.True(w.Machine.m_CenterBell!.ActiveSelf);
        w.RunSeconds(1.9);
        Assert.False(w.Machine.m_VazEzevSlot!.IsSpinning);
        w.RunSeconds(0.2);
        Assert.True(w.Machine.m_VazEzevSlot.IsSpinning);
        for (var i = 0; i < 1000 && w.Count<GPLastBallArrivedEvent>() == 0; i++) w.Frames(1);
        var (at, e) = Assert.Single(w.Of<GPLastBallArrivedEvent>());
        Assert.Equal("last", e.param!["bingoBall"]);
        // bell 2 s, at least 11 steps of 0.1 s, then 2 s after the stop
        Assert.InRange(at - start, 2 + 1.1 + 2 - 0.05, 2 + 1.5 + 2 + 0.1);
        Assert.Contains(w.Protocol.Calls, c => c.StartsWith("CallRoundOver", StringComparison.Ordinal));
    }
}
