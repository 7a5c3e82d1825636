using Trovala.Machines.Rure;
using Trovala.Shell.GameEvents;
using Xunit;

namespace Trovala.Tests.Machines.Rure;

[Collection(ProcessSingletons.Name)]
public class RureBallsTests
{
    // The VazEzev balls end the draw with their own event, which the machine passes on as the core's last ball;
    // the Rure balls raise the core's at once, so a won wheel never shows there.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_draw_ends_through_the_machine_only_with_the_VazEzev_balls(bool vazEzev, int vazEzevEvents)
    {
        using var w = new RureWorld(vazEzev);
        w.Login();
        w.Record<VazEzevLastBallArrivedEvent>();
        w.Record<GPLastBallArrivedEvent>();
        w.Raise(new ServerSpinEvent(new Dictionary<string, object>
        {
            ["numbers"] = new[] { 1, 2, 3 }, ["free"] = -1, ["isExtraBallPendding"] = false, ["isWonWheel"] = true, ["bonusID"] = 0,
        }));
        for (var i = 0; i < 60 * 15 && w.Count<GPLastBallArrivedEvent>() == 0; i++) w.Frames(1);
        Assert.Equal(vazEzevEvents, w.Count<VazEzevLastBallArrivedEvent>());
        var (_, last) = Assert.Single(w.Of<GPLastBallArrivedEvent>());
        Assert.Equal(vazEzev, last.param!["bingoBall"] is VazezevBingoBall);
        Assert.Equal(vazEzev, w.Machine.wheelShowed);
        Assert.Equal(vazEzev ? 1 : 0, w.Machine.m_VazEzevSlot!.Steps > 0 ? 1 : 0);
    }
}
