using Trovala.Machine.Balls;
using Trovala.Machines.Rure;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Balls;
using Trovala.Toolkit.Utilities;
using Xunit;

namespace Trovala.Tests.Machines.Rure;

/// <summary>The Rure and VazEzev ball managers in their scenes: flight times, free extra balls, the extra-ball icons, a win's pause.</summary>
[Collection(ProcessSingletons.Name)]
public class RureBallManagerTests
{
    private static Dictionary<string, object> Spin(int[] numbers, int[]? free = null)
    {
        var p = new Dictionary<string, object> { ["numbers"] = numbers, ["free"] = -1, ["isExtraBallPendding"] = true, ["isWonWheel"] = false };
        if (free is not null) p["FreeEBBallIndexes"] = free;
        return p;
    }

    private static RureBingoBallManager Balls() => (RureBingoBallManager)BingoBallsManager.GetInstance()!;

    // A drawn VazEzev ball flies for 1 s whatever speed the machine gives, an extra one for 0.4 s at its speed of 25;
    // the Rure balls fly the core's 10 / speed seconds.
    [Theory]
    [InlineData(true, 40f, 1.0, 0.4)]
    [InlineData(true, 5f, 1.0, 0.4)]
    [InlineData(false, 20f, 0.5, 0.5)]
    public void Flights_take_the_ball_s_own_time(bool vazEzev, float speed, double drawn, double extra)
    {
        using var w = new RureWorld(vazEzev);
        w.Login();
        var balls = Balls();
        balls.m_MachineConfig.ballSpeed = speed;
        w.Record<GPBallMoveEvent>();
        w.Record<GPBallArrivedEvent>();
        w.Raise(new ServerSpinEvent(Spin([7])));
        w.RunSeconds(2);
        balls.onServerEBEvent(null, BallsWorld.ExtraBall(44, pending: false));
        w.RunSeconds(2);
        var moves = w.Of<GPBallMoveEvent>().Select(e => e.Time).ToArray();
        var lands = w.Of<GPBallArrivedEvent>().Select(e => e.Time).ToArray();
        Assert.Equal(2, lands.Length);
        Assert.InRange(lands[0] - moves[0], drawn - 0.02, drawn + 0.04);
        Assert.InRange(lands[1] - moves[1], extra - 0.02, extra + 0.04);
        if (vazEzev) Assert.Equal(VazezevBingoBall.TurnDegrees, BingoBallOf(w.Of<GPBallArrivedEvent>().First().Event).Transform.LocalRotation % 3600, 1);
    }

    private static BingoBall BingoBallOf(GameEvent e) => (BingoBall)e.param!["bingoBall"];

    // [2, 4]: two placeholders at the first extra ball, where extra balls 2 and 4 come to rest; those two fly free,
    // and each placeholder's label goes with the reply of its own ball. A placeholder for ball 1 keeps its label:
    // the labels are looked at before the placeholders are laid.
    [Theory]
    [InlineData(new[] { 2, 4 }, new[] { false, true, false, true })]
    [InlineData(new[] { 1 }, new[] { true, false, false, false })]
    public void Free_extra_balls_get_labelled_placeholders_where_they_land_and_fly_free(int[] free, bool[] freeBalls)
    {
        using var w = new RureWorld();
        w.Login();
        var balls = Balls();
        w.Raise(new ServerSpinEvent(Spin([7], free)));
        w.RunSeconds(1.5);
        Assert.Empty(balls.m_FreeBallPlaceHolders);
        var flown = new List<BingoBall>();
        for (var i = 0; i < freeBalls.Length; i++)
        {
            balls.onServerEBEvent(null, BallsWorld.ExtraBall(40 + i));
            w.Frames(1);
            flown.Add(balls.m_BallsCurrentlyOnScene[^1].GetComponent<BingoBall>()!);
            Assert.Equal(free.Length, balls.m_FreeBallPlaceHolders.Count);
            var labels = balls.m_FreeBallPlaceHolders.Select(p => p.GetComponent<VazEzevFreeBall>()!).ToList();
            Assert.Equal(free, labels.Select(l => l.m_FreeBallIndex));
            // A label is gone once its ball was asked for, except the first ball's own.
            Assert.All(labels, l => Assert.Equal(l.m_FreeBallIndex > i + 1 || l.m_FreeBallIndex == 1, l.m_FreeBallTextobj!.ActiveSelf));
            w.RunSeconds(0.6);
        }
        Assert.Equal(freeBalls, flown.Select(b => b.isFree));
        for (var k = 0; k < free.Length; k++)
            Assert.Equal(TransformUtils.GetWorldPosition(flown[free[k] - 1].Owner), TransformUtils.GetWorldPosition(balls.m_FreeBallPlaceHolders[k]));

        w.Raise(new ServerSpinEvent(Spin([8])));
        w.Frames(1);
        Assert.Empty(balls.m_FreeBallPlaceHolders);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_icons_show_with_the_first_offer_the_current_one_turns_and_each_extra_ball_takes_one(bool vazEzev)
    {
        using var w = new RureWorld(vazEzev);
        w.Login();
        var balls = Balls();
        var icons = balls.m_ExtraBallImage;
        Assert.Equal(w.Machine.m_NumberOfExtraBalls, icons.Count);
        Assert.All(icons, i => Assert.False(i.Owner.ActiveSelf));
        w.Raise(new ServerSpinEvent(Spin([7])));
        w.Raise(new GPExtraBallExpected(new Dictionary<string, object>()));
        w.RunSeconds(0.75);
        Assert.All(icons, i => Assert.True(i.Owner.ActiveSelf));
        Assert.InRange(icons[0].LocalRotation, 80, 100);
        Assert.Equal(0, icons[1].LocalRotation);

        // The machine offers the next ball as this one lands: the next icon turns, a quarter turn in 0.75 s.
        balls.onServerEBEvent(null, BallsWorld.ExtraBall(40));
        w.RunSeconds(1.5);
        Assert.False(icons[0].Owner.ActiveSelf);
        var turned = icons[1].LocalRotation;
        w.RunSeconds(0.75);
        Assert.InRange(icons[1].LocalRotation - turned, 85, 95);
        Assert.True(icons[2].Owner.ActiveSelf);
        Assert.Equal(0, icons[2].LocalRotation);

        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.All(icons, i => Assert.False(i.Owner.ActiveSelf));
        Assert.Equal(0, balls.m_ExtraBallIndex);
    }

    [Fact]
    public void A_won_pattern_s_pause_holds_the_balls_even_after_stop()
    {
        using var w = new RureWorld();
        w.Login();
        w.Record<GPBallArrivedEvent>();
        w.Raise(new ServerSpinEvent(Spin([7])));
        w.RunSeconds(0.3);
        w.Raise(new GBStop(new Dictionary<string, object>()));
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = new Paytable { prize = 12, interuptDuration = 2 } }));
        w.RunSeconds(1.5);
        Assert.Equal(0, w.Count<GPBallArrivedEvent>());
        w.RunSeconds(1.5);
        Assert.Equal(1, w.Count<GPBallArrivedEvent>());
    }
}
