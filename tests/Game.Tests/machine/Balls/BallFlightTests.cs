/*
 * Checks the flight of single balls: when they start and land, which events they raise and in what
 * order, and what stopping, speeding up or pooling does to them. Each test builds its own
 * BallsWorld, sends it a draw or another event, runs simulated seconds and then reads the recorded
 * events or the balls. Much rests on one timetable: at speed 10 and delay 0.1, ball i (from 0)
 * starts at 0.001 + 0.1 i seconds and lands 1 s later. The run lengths are chosen to fall between
 * or after those moments.
 */
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machine.Balls;

[Collection(ProcessSingletons.Name)]
public sealed class BallFlightTests
{
    [Fact]
    public void With_speed_10_and_delay_0_1_the_balls_start_0_1_s_apart_and_each_flies_1_s()
    {
        const double frame = 1.0 / 60;
        using var w = new BallsWorld(frameSeconds: frame);
        var start = w.Now;
        w.Spin([5, 20, 35]);
        // The third ball lands at 0.201 + 1 = 1.201 s, so 1.4 s covers the whole draw.
        w.RunSeconds(1.4);

        var moves = w.Of<GPBallMoveEvent>().Select(e => e.Time - start).ToArray();
        var arrivals = w.Of<GPBallArrivedEvent>().Select(e => e.Time - start).ToArray();
        var last = w.Of<GPLastBallArrivedEvent>().Select(e => e.Time - start).ToArray();
        double[] expectedMoves = [0.001, 0.101, 0.201];
        Assert.Equal(3, moves.Length);
        for (var i = 0; i < 3; i++)
        {
            // Events are raised on frames, so a start may be seen up to one frame after its exact
            // time but not before it; 1e-6 takes up rounding.
            Assert.InRange(moves[i], expectedMoves[i], expectedMoves[i] + frame + 1e-6);
            Assert.InRange(arrivals[i], expectedMoves[i] + 1, expectedMoves[i] + 1 + frame + 1e-6);
        }
        Assert.InRange(Assert.Single(last), 1.201, 1.201 + frame + 1e-6);
        Assert.Equal(["BallMove 5", "BallMove 20", "BallMove 35", "BallArrived 5", "BallArrived 20", "BallArrived 35", "LastBallArrived 35"], w.Story());

        // Every ball rests at its own place on the rail, the first at its far (left) end.
        var xs = w.Balls.Select(b => b.Transform.Position.X).ToArray();
        Assert.True(xs[0] < xs[1] && xs[1] < xs[2], string.Join(", ", xs));
        Assert.All(w.Balls, b => Assert.True(b.m_ImageBackgroundReference!.ActiveSelf));

        // A layout pass of the balls' parent (here: it grows) leaves them where they landed.
        var container = w.Manager.parent!.Owner.GetComponent<Trovala.Engine.UI.RectTransform>()!;
        container.SizeDelta += new System.Numerics.Vector2(10, 10);
        w.Frames();
        // EnsureLayout forces any pending layout before the position is read; otherwise the old
        // value could pass without the layout having run.
        Assert.Equal(xs, w.Balls.Select(b => { b.GetComponent<Trovala.Engine.UI.RectTransform>()!.EnsureLayout(); return b.Transform.Position.X; }));
    }

    [Fact]
    public void A_ball_keeps_one_payload_for_all_its_events_and_rounds_and_each_event_object_is_reused()
    {
        using var w = new BallsWorld();
        w.Spin([7]);
        w.RunSeconds(1.1);
        // Copied, because Clear empties the recording before the second round.
        var first = w.Events.ToList();
        w.Clear();
        // The pool hands the same ball out again next round.
        w.Spin([8]);
        w.RunSeconds(1.1);
        var second = w.Events.ToList();

        Assert.Equal(["GPBallMoveEvent", "GPBallArrivedEvent", "GPLastBallArrivedEvent"], second.Select(e => e.Name));
        Assert.Same(BallsWorld.BallOf(first[0].Event), BallsWorld.BallOf(second[0].Event));
        var payload = first[0].Event.param;
        Assert.All(first.Concat(second), e => Assert.Same(payload, e.Event.param));
        // Event i of both rounds is the same object, so a listener that keeps one will see it
        // change with the next ball.
        for (var i = 0; i < first.Count; i++) Assert.Same(first[i].Event, second[i].Event);
        Assert.Equal(8, BallsWorld.BallOf(second[0].Event).m_BallNumber);
    }

    [Fact]
    public void An_extra_ball_that_is_also_last_raises_arrived_then_extra_then_last()
    {
        using var w = new BallsWorld();
        // A reply with one extra ball makes that ball the last of its batch as well, which is why
        // all three landing events come from it.
        w.Manager.onServerEBEvent(null, BallsWorld.ExtraBall(44));
        w.RunSeconds(1.1);
        Assert.Equal(["BallMove 44", "BallArrived 44", "EBArrived 44", "LastBallArrived 44"], w.Story());
        Assert.True(w.Balls[0].isExtra);
    }

    [Fact]
    public void Stop_lands_a_flying_ball_at_once_with_its_spin_at_the_end()
    {
        using var w = new BallsWorld();
        w.Spin([3, 4]);
        // At 0.3 s both balls have started (0.001 and 0.101) and neither has landed.
        w.RunSeconds(0.3);
        var ball = w.Balls[0];
        var spinStart = ball.Transform.LocalRotation;
        Assert.InRange(spinStart, 1, 719);
        Assert.Equal(["BallMove 3", "BallMove 4"], w.Story());

        ball.Stop();

        // Only the stopped ball has arrived. Ball 4 flies on, so no last-ball event is raised yet.
        Assert.Equal(["BallMove 3", "BallMove 4", "BallArrived 3"], w.Story());
        Assert.Equal(ball.path[^1], ball.Transform.Position);
        Assert.Equal(BingoBall.SpinDegrees, ball.Transform.LocalRotation, 3);
        Assert.False(ball.m_BallTween!.IsActive);
    }

    [Fact]
    public void Speed_20_halves_the_flight_and_the_stop_button_speeds_every_flying_ball_up()
    {
        using var w = new BallsWorld();
        // Set before the spin, as the duration is read right after it. Speed 10 gives 1 s, so
        // speed 20 gives 0.5 s.
        w.Manager.m_MachineConfig = new() { ballSpeed = 20, ballDelay = 0.1f };
        w.Spin([1]);
        Assert.Equal(0.5f, w.Balls[0].m_FinalDuration, 5);
        w.RunSeconds(0.2);
        // At 0.2 s the ball is still in flight, so there is a running tween to speed up.
        w.Raise(new GBStop(null));
        Assert.Equal(2f, w.Balls[0].m_BallTween!.TimeScale);
        Assert.True(w.Manager.m_StopClicked);
    }

    [Fact]
    public void A_missed_ball_flies_with_its_cross_and_raises_nothing()
    {
        using var w = new BallsWorld();
        w.Manager.showMissedEB([9, 10], false);
        var balls = w.Balls;
        // Half a second of flight plus the second ball's later start fit into 0.7 s, so both have
        // landed and their silence covers the landing too.
        w.RunSeconds(0.7);
        Assert.Empty(w.Events);
        Assert.All(balls, b => Assert.True(b.cross!.ActiveSelf));
        Assert.All(balls, b => Assert.Equal(b.path[^1], b.Transform.Position));
        // Twice the speed: half a second. The first one carries the free flag.
        Assert.Equal(0.5f, balls[0].m_FinalDuration, 5);
        Assert.True(balls[0].isFree);
        Assert.False(balls[1].isFree);
    }

    [Fact]
    public void A_ball_sent_back_to_the_pool_mid_flight_never_lands()
    {
        using var w = new BallsWorld();
        w.Spin([1, 2, 3]);
        // All three balls are in the air: the last started at 0.201 and the first would land at
        // 1.001.
        w.RunSeconds(0.5);
        w.Raise(new ServerChangeNumberEvent(null));
        // Runs to 2 s in all, well past the last landing at 1.201, so that a flight still alive
        // would show itself.
        w.RunSeconds(1.5);
        Assert.Empty(w.Of<GPBallArrivedEvent>());
        Assert.Empty(w.Manager.m_BallsCurrentlyOnScene);
    }

    [Fact]
    public void The_cards_mark_each_ball_when_it_starts_to_fly_and_a_missed_ball_marks_nothing()
    {
        using var w = new BallsWorld();
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = CardsWorld.DistinctNumbers(), ["cardQtd"] = "4" }));
        var card = w.Machine.CardManagerReference!.CardList[0];
        // Card 0 holds 1 to 25: cells 0, 1 and 2.
        w.Spin([1, 2, 3]);
        // The spin reply alone marks nothing; the marks wait for the balls' starts.
        Assert.Equal(0, card.Marks.MarkedCount);
        // At 0.05 s only the first ball has started; the second follows at 0.101. After 0.2 s more
        // the third, due at 0.201, has started as well.
        w.RunSeconds(0.05);
        Assert.True(card.Marks.IsMarked(0));
        Assert.False(card.Marks.IsMarked(1));
        w.RunSeconds(0.2);
        Assert.Equal(3, card.Marks.MarkedCount);

        // Number 4 would be cell 3 of this card, so a missed ball that marked like a drawn one
        // would be caught.
        w.Manager.showMissedEB([4], false);
        w.RunSeconds(0.6);
        Assert.False(card.Marks.IsMarked(3));
    }

    [Fact]
    public void A_no_spin_ball_flies_without_turning_and_a_ball_hiding_its_siblings_shows_them_again_when_it_goes()
    {
        using var w = new BallsWorld();
        var holder = w.World.CreateObject("holder", w.Manager.Owner);
        var sibling = w.World.CreateObject("sibling", holder);
        var o = w.World.CreateObject("plain", holder, active: false);
        var face = w.World.CreateObject(BingoBall.k_BallImageBackground, o);
        var ball = o.AddComponent<NoSpinBingoBall>();
        o.SetActive(true);
        ball.move(10, [new(0, 0), new(100, 0)], 0.001f, true, true, false, null, hideSibilingsOnStart: true);
        w.RunSeconds(0.5);
        Assert.Equal(0f, o.Transform.LocalRotation);
        Assert.False(sibling.ActiveSelf);
        Assert.True(face.ActiveSelf);
        // Half of a 1 s flight over 100 units is about 50; the range leaves room for the start
        // delay and the frame step.
        Assert.InRange(o.Transform.Position.X, 40, 60);
        o.Destroy();
        // A frame has to pass after Destroy before the siblings are looked at.
        w.Frames();
        Assert.True(sibling.ActiveSelf);
    }

    [Fact]
    public void Once_warm_a_draw_flies_lands_and_marks_the_cards_without_allocating()
    {
        using var w = new BallsWorld();
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = CardsWorld.DistinctNumbers(), ["cardQtd"] = "4" }));
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 10 }));
        // Near wins on the first card's top row and corners (arrows, near-win effects, potential wins), no win.
        var draw = new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = new[] { 1, 2, 3, 4, 21, 30, 47, 66, 88 }, ["free"] = -1 });
        void Round()
        {
            w.Clear();
            w.Raise(draw);
            w.RunSeconds(2.2);
        }
        // Two full rounds first, so that pools, caches and other things made on first use are not
        // counted against the measured one.
        Round();
        Round();
        // The reply is handled before the count starts: the test covers the flight, the landings
        // and the marks, not the spawning.
        w.Raise(draw);
        w.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The ninth ball starts at 0.801 and lands at 1.801, so 2.2 s holds the whole draw.
        w.RunSeconds(2.2);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked after the bytes were read, as these queries allocate. They show that the
        // measured span really held a complete draw.
        Assert.Single(w.Of<GPLastBallArrivedEvent>());
        Assert.Equal(9, w.Of<GPBallMoveEvent>().Count());
        Assert.Equal(0, bytes);
    }
}
