/*
 * Checks how the manager turns server replies into balls: their numbers and flags, their return to
 * the pool, the extra-ball rail, missed balls, pauses and the free-ball marker. A test builds a
 * BallsWorld, spins or hands an extra-ball reply to onServerEBEvent, and reads the manager's state
 * at once or after some simulated seconds. Two counts carry through a round:
 * m_CurrentEBBallAmount, the extra balls so far, decides which ball is free or completes the
 * round, and m_ExtraBallPause delays the next extra ball. The last test measures a rail built by
 * MachineBallsBuilder instead.
 */
using Trovala.Machine.Balls;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machine.Balls;

[Collection(ProcessSingletons.Name)]
public sealed class BallsManagerTests
{
    /// <summary>
    /// Builds a card win whose paytable carries only the interruption, in seconds; 0 means a win
    /// that holds nothing up.
    /// </summary>
    private static GPCardWinEvent Win(float interruption) =>
        new(new Dictionary<string, object> { ["paytable"] = new Paytable { interuptDuration = interruption } });

    /// <summary>
    /// The free index counts from 0 and -1 means no free ball: index 2 of 11, 12, 13 flags 13. In
    /// the draw of one number the same ball is first and last.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 11, 12, 13 }, "---")]
    [InlineData(0, new[] { 11, 12, 13 }, "F--")]
    [InlineData(2, new[] { 11, 12, 13 }, "--F")]
    [InlineData(-1, new[] { 11 }, "-")]
    public void A_spin_reply_numbers_one_pooled_ball_per_number_first_last_and_free_as_given(int free, int[] numbers, string freeFlags)
    {
        using var w = new BallsWorld();
        w.Spin(numbers, free);
        var balls = w.Balls;
        Assert.Equal(numbers, balls.Select(b => b.m_BallNumber));
        Assert.Equal(freeFlags, new string(balls.Select(b => b.isFree ? 'F' : '-').ToArray()));
        Assert.True(balls[0].isFirstBall);
        Assert.True(balls[^1].isLastBall);
        Assert.Single(balls, b => b.isLastBall);
        Assert.All(balls, b => Assert.False(b.isExtra || b.isMissed));
        // The third ball starts at about 0.2 s, so by 1.5 s the move count has reached the size of
        // the draw.
        w.RunSeconds(1.5);
        Assert.Equal(numbers.Length, w.Manager.ballMoveCount);
    }

    [Fact]
    public void An_empty_draw_spawns_nothing_and_no_last_ball_arrives()
    {
        using var w = new BallsWorld();
        w.Spin([]);
        w.RunSeconds(0.5);
        Assert.Empty(w.Balls);
        Assert.Empty(w.Events);
    }

    [Fact]
    public void The_next_round_gives_the_balls_back_and_takes_them_again_from_the_pool()
    {
        using var w = new BallsWorld();
        w.Spin([1, 2, 3]);
        // Copied, because the manager's own list changes when the next round starts.
        var first = w.Manager.m_BallsCurrentlyOnScene.ToList();
        w.RunSeconds(1.5);
        w.Spin([4, 5, 6]);
        var second = w.Manager.m_BallsCurrentlyOnScene.ToList();
        // Compared as sets: the pool must return the same three objects, but may do so in another
        // order.
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
        Assert.False(w.Manager.m_StopClicked);
    }

    [Fact]
    public void In_an_extra_ball_round_the_last_ball_switches_to_the_extra_rail_and_each_extra_ball_lands_there()
    {
        using var w = new BallsWorld();
        // Recorded on request, and before the spin, so that the event raised by the last ball is
        // not missed.
        w.Record<GPPenddingEBEvent>();
        w.Spin([1, 2], extraBallPending: true);
        // The second ball lands at about 1.1 s, and the switch to the extra rail comes with that
        // landing.
        w.RunSeconds(1.3);
        Assert.True(w.Manager.Paths!.ebMode);
        Assert.Same(w.Balls[^1], BallsWorld.BallOf(Assert.Single(w.Of<GPPenddingEBEvent>()).Event));

        w.Manager.onServerEBEvent(null, BallsWorld.ExtraBall(50));
        w.RunSeconds(1.1);
        var extra = w.Balls[^1];
        Assert.Equal(1, w.Manager.m_CurrentEBBallAmount);
        var extraRail = w.Manager.Paths.m_EBCheckPoints[0].UpdatedPositions!;
        // The first extra ball rests at the far end of the extra rail, which is the last entry of
        // its positions.
        Assert.Equal(extraRail[^1], extra.Transform.Position);
    }

    /// <summary>
    /// The counterpart of the test above: the same draw without a pending extra ball must leave the
    /// paths alone.
    /// </summary>
    [Fact]
    public void A_last_ball_in_a_round_without_extra_balls_changes_no_paths()
    {
        using var w = new BallsWorld();
        w.Record<GPPenddingEBEvent>();
        w.Spin([1, 2]);
        w.RunSeconds(1.3);
        Assert.False(w.Manager.Paths!.ebMode);
        Assert.Empty(w.Of<GPPenddingEBEvent>());
    }

    /// <summary>
    /// The last missed ball goes to the display only if lastSpecial is set and bought plus missed
    /// reach 10: 7 + 3 and 9 + 1 do, 6 + 3 = 9 does not. In the other cases all of them fly.
    /// </summary>
    [Theory]
    // bought, missed numbers, lastSpecial, flying numbers, shown on the display
    [InlineData(7, new byte[] { 31, 32, 33 }, true, new[] { 31, 32 }, 33)]
    [InlineData(9, new byte[] { 33 }, true, new int[0], 33)]
    [InlineData(7, new byte[] { 31, 32, 33 }, false, new[] { 31, 32, 33 }, 0)]
    [InlineData(6, new byte[] { 31, 32, 33 }, true, new[] { 31, 32, 33 }, 0)]
    public void Missed_extra_balls_fly_except_the_last_one_that_completes_the_extra_balls_with_last_special(
        int bought, byte[] missed, bool lastSpecial, int[] flying, int shown)
    {
        using var w = new BallsWorld();
        // Set directly, in place of buying that many extra balls one by one.
        w.Manager.m_CurrentEBBallAmount = bought;
        // The display starts from 0, so a 0 at the end means that no missed ball was shown there.
        w.Display!.setNumber(0, false, false);
        w.Manager.showMissedEB(missed, lastSpecial);
        Assert.Equal(flying, w.Balls.Select(b => b.m_BallNumber));
        Assert.All(w.Balls, b => Assert.True(b.isMissed && b.isExtra));
        Assert.Equal(shown, w.Display.m_BallNumber);
        Assert.Equal(shown != 0, w.Display.isMissed);
        w.RunSeconds(0.7);
        Assert.Empty(w.Events);
    }

    [Fact]
    public void A_win_with_an_interruption_holds_every_ball_for_that_time_unless_stopped()
    {
        using var w = new BallsWorld();
        w.Spin([1, 2]);
        // Both balls are in the air by now, so unchanged positions can only come from the hold.
        w.RunSeconds(0.3);
        var at = w.Balls.Select(b => b.Transform.Position).ToArray();
        w.Raise(Win(0.5f));
        // 0.4 s lies inside the 0.5 s hold and 0.2 s more lies past it.
        w.RunSeconds(0.4);
        Assert.Equal(at, w.Balls.Select(b => b.Transform.Position));
        w.RunSeconds(0.2);
        Assert.NotEqual(at, w.Balls.Select(b => b.Transform.Position));
        // Outside auto mode a win leaves no pause for the next extra ball.
        Assert.Equal(0, w.Manager.m_ExtraBallPause);

        // After stop the balls fly on; a win of no interruption changes nothing either.
        w.Raise(new GBStop(null));
        var moving = w.Balls.Select(b => b.Transform.Position).ToArray();
        w.Raise(Win(0.5f));
        w.Raise(Win(0));
        w.RunSeconds(0.1);
        Assert.NotEqual(moving, w.Balls.Select(b => b.Transform.Position));
    }

    [Fact]
    public void In_auto_mode_a_win_makes_the_next_extra_ball_wait_even_after_stop()
    {
        using var w = new BallsWorld();
        w.Fake.AutoMode = true;
        w.Spin([1], extraBallPending: true);
        w.Raise(new GBStop(null));
        w.Raise(Win(0.5f));
        Assert.Equal(0.5f, w.Manager.m_ExtraBallPause);
        // The flight does not use the pause up: the extra ball below still waits its full 0.5 s,
        // counted from its own reply.
        w.RunSeconds(1.1);

        w.Manager.onServerEBEvent(null, BallsWorld.ExtraBall(60));
        Assert.Equal(0, w.Manager.m_CurrentEBBallAmount);
        // 0.45 s is just short of the pause and 0.1 s more is just past it. The count rises only
        // when the ball is really spawned, and the pause is then back at 0.
        w.RunSeconds(0.45);
        Assert.Equal(0, w.Manager.m_CurrentEBBallAmount);
        w.RunSeconds(0.1);
        Assert.Equal(1, w.Manager.m_CurrentEBBallAmount);
        Assert.Equal(0, w.Manager.m_ExtraBallPause);
    }

    /// <summary>
    /// Ball 4 is the last in the list and 99 is not in it, so neither leaves a ball to hold.
    /// </summary>
    [Theory]
    [InlineData(2, "FFPP")]
    [InlineData(4, "FFFF")]
    [InlineData(99, "FFFF")]
    public void Pausing_after_a_ball_holds_only_the_balls_listed_after_it(int number, string expected)
    {
        using var w = new BallsWorld();
        w.Spin([1, 2, 3, 4]);
        // The fourth ball starts at about 0.3 s, so at 0.35 s all four are moving and a P marks a
        // ball that was held in flight.
        w.RunSeconds(0.35);
        w.Manager.pause(number);
        var at = w.Balls.Select(b => b.Transform.Position).ToArray();
        w.RunSeconds(0.1);
        var now = w.Balls.Select(b => b.Transform.Position).ToArray();
        // Compares each ball's place before and after 0.1 s: P has stayed where it was, F has
        // flown on.
        Assert.Equal(expected, new string(at.Zip(now, (a, b) => a == b ? 'P' : 'F').ToArray()));
    }

    [Fact]
    public void The_free_ball_marker_shows_while_the_free_ball_is_to_come_and_goes_when_it_is_spawned_or_the_round_ends()
    {
        using var w = new BallsWorld();
        // Registered and set as the template before the extra-ball reply, which is when the marker
        // is made.
        w.World.Assets.RegisterPrefab("Test/free_marker", o => o.AddComponent<Trovala.Engine.UI.RectTransform>());
        w.Manager.m_FreeBallTemplate = new Trovala.Framework.Resources.PrefabAsset("Test/free_marker");
        w.Spin([1], extraBallPending: true);
        w.RunSeconds(1.1);

        w.Manager.onServerEBEvent(null, BallsWorld.ExtraBall(40, freeIndex: 3));
        var marker = w.Manager.m_FreeBallPlaceHolder;
        Assert.NotNull(marker);
        // The single extra rail: the marker waits on the free ball's resting place, the third from the far end.
        var places = w.Manager.Paths!.m_EBCheckPoints[0].positionsGO!;
        // Free index 3 counts extra balls from 1, so the marker lies on the third place, which has
        // index 2.
        Assert.Equal(Trovala.Toolkit.Utilities.TransformUtils.GetWorldPosition(places[2]), marker!.Transform.Position);
        w.Manager.onServerEBEvent(null, BallsWorld.ExtraBall(41));
        Assert.Same(marker, w.Manager.m_FreeBallPlaceHolder);
        Assert.False(w.Balls[^1].isFree);

        // The third extra ball is the free one announced with the first reply: it takes the flag,
        // and the marker is destroyed.
        w.Manager.onServerEBEvent(null, BallsWorld.ExtraBall(42));
        Assert.Null(w.Manager.m_FreeBallPlaceHolder);
        Assert.False(marker.IsAlive);
        Assert.True(w.Balls[^1].isFree);

        // This is the fourth extra ball and the free one is now the sixth, so a marker appears
        // again.
        w.Manager.onServerEBEvent(null, BallsWorld.ExtraBall(43, freeIndex: 6));
        Assert.NotNull(w.Manager.m_FreeBallPlaceHolder);
        var second = w.Manager.m_FreeBallPlaceHolder!;
        // The free ball never came; the new round must remove its marker all the same.
        w.Spin([2]);
        Assert.Null(w.Manager.m_FreeBallPlaceHolder);
        Assert.False(second.IsAlive);
    }

    [Theory]
    // The batch as the reply carries it: a list (one reply of several balls) or an array.
    [InlineData(false)]
    [InlineData(true)]
    public void An_extra_ball_batch_flies_every_ball_in_order_spaced_as_a_draw_and_only_its_last_ends_it(bool asArray)
    {
        using var w = new BallsWorld();
        // The login deals the cards, which the check of the marks at the end needs.
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = CardsWorld.DistinctNumbers(), ["cardQtd"] = "4" }));
        w.Spin([1], extraBallPending: true);
        w.RunSeconds(1.1);
        // Drops the events of the draw, so that the story below holds the batch alone.
        w.Clear();
        var start = w.Now;
        var p = BallsWorld.ExtraBall(0);
        p["number"] = asArray ? new[] { 61, 7, 33 } : new List<int> { 61, 7, 33 };
        w.Manager.onServerEBEvent(null, p);

        // The whole batch is counted when the reply is handled, before any of its balls has
        // landed.
        Assert.Equal(3, w.Manager.m_CurrentEBBallAmount);
        // The first ball in the list is the one from the draw.
        var batch = w.Balls.Skip(1).ToList();
        Assert.Equal([61, 7, 33], batch.Select(b => b.m_BallNumber));
        Assert.All(batch, b => Assert.True(b.isExtra && !b.isMissed && !b.isFree));
        Assert.Equal("--L", new string(batch.Select(b => b.isLastBall ? 'L' : '-').ToArray()));
        w.RunSeconds(1.4);
        Assert.Equal(["BallMove 61", "BallMove 7", "BallMove 33", "BallArrived 61", "EBArrived 61", "BallArrived 7", "EBArrived 7",
            "BallArrived 33", "EBArrived 33", "LastBallArrived 33"], w.Story());
        var moves = w.Of<GPBallMoveEvent>().Select(e => e.Time - start).ToArray();
        // Both starts are seen on frames, so their distance may be off by one frame either way
        // from 0.1 s.
        Assert.InRange(moves[1] - moves[0], 0.1 - 1.0 / 60 - 1e-6, 0.1 + 1.0 / 60 + 1e-6);
        // Each ball of the batch marked every card that holds it.
        var cells = w.Machine.CardManagerReference!.m_CardList.SelectMany(c => c.bingoNumbers).ToList();
        // Makes sure that some card holds one of the numbers; otherwise the check below would pass
        // with nothing to look at.
        Assert.Contains(cells, c => c.number is 61 or 7 or 33);
        Assert.All(cells.Where(c => c.number is 61 or 7 or 33), c => Assert.True(c.isMarked, $"{c.number} unmarked"));
    }

    /// <summary>
    /// The free ball stands at freeIndex - before - 1 in the batch: 2 - 0 - 1 = 1 is the middle
    /// ball and 4 - 3 - 1 = 0 the first. With 3 before and index 3 the result is -1: that ball has
    /// already been played, and none is flagged.
    /// </summary>
    [Theory]
    // extra balls before, batch size, free index (from 1), flag per ball of the batch
    [InlineData(0, 3, 2, "-F-")]
    [InlineData(3, 3, 4, "F--")]
    [InlineData(3, 3, 3, "---")]
    [InlineData(0, 1, 1, "F")]
    public void The_free_ball_of_a_batch_is_the_one_the_free_index_counts_to(int before, int size, int freeIndex, string flags)
    {
        using var w = new BallsWorld();
        w.Manager.m_CurrentEBBallAmount = before;
        var p = BallsWorld.ExtraBall(0, freeIndex: freeIndex);
        p["number"] = Enumerable.Range(40, size).ToList();
        w.Manager.onServerEBEvent(null, p);
        Assert.Equal(flags, new string(w.Balls.Select(b => b.isFree ? 'F' : '-').ToArray()));
        Assert.Equal(before + size, w.Manager.m_CurrentEBBallAmount);
    }

    [Fact]
    public void An_extra_ball_reply_whose_number_is_unreadable_spawns_nothing_and_counts_nothing()
    {
        using var w = new BallsWorld();
        var p = BallsWorld.ExtraBall(0);
        // A string of numbers is not read as a batch, and the empty list below gives no ball
        // either.
        p["number"] = "61,7";
        w.Manager.onServerEBEvent(null, p);
        p["number"] = new List<int>();
        w.Manager.onServerEBEvent(null, p);
        Assert.Empty(w.Balls);
        Assert.Equal(0, w.Manager.m_CurrentEBBallAmount);
    }

    [Theory]
    // extra balls a round allows, the least room each resting ball gets on the rail
    [InlineData(10, 40f)]
    [InlineData(30, 24f)]
    public void The_extra_ball_rail_grows_for_many_extra_balls_and_stays_left_of_the_drawn_ball_display(int extraBalls, float pitch)
    {
        using var w = new BallsWorld(display: false);
        // Takes the first catalogue machine with that limit, so the catalogue must hold one for
        // each case; First throws otherwise.
        var rules = MachineCatalogue.LoadDefault().Machines.First(m => m.MaxExtraBalls == extraBalls);
        // The rail under test stands on a canvas of its own, apart from the balls that BallsWorld
        // has built.
        var canvas = Trovala.Engine.UI.Ui.CreateCanvas(w.World, "Second").Owner;
        var manager = MachineBallsBuilder.Build(canvas, BallsWorld.Family, rules, BallsLayout.Fitting(extraBalls));
        // One frame passes before the world positions are read.
        w.Frames(1);
        var xs = manager.Paths!.m_EBCheckPoints[0].positionsGO!.Select(o => Trovala.Toolkit.Utilities.TransformUtils.GetWorldPosition(o).X).ToArray();
        // One place more than there are extra balls, since a path begins at place 0 and balls fill
        // the rail from the other end.
        Assert.Equal(extraBalls + 1, xs.Length);
        // The far end lies to the left, so X falls as the index rises and the difference is taken
        // from the earlier place.
        for (var i = 1; i < xs.Length; i++) Assert.True(xs[i - 1] - xs[i] >= pitch, $"places {i - 1} and {i}: {xs[i - 1] - xs[i]}");
        // The rail's rightmost place is place 0. Half a ball's width is added, so that the ball's
        // edge and not its centre stays clear of the display.
        Assert.True(xs[0] + BallTemplates.BallSize.X / 2 < Trovala.Machine.Panels.MachineLayout.DisplayCentre.X - 50, $"the rail reaches {xs[0]}");
    }
}
