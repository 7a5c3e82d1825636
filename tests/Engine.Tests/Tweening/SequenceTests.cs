/*
 * Checks how a sequence lays child tweens, intervals and callbacks on one timeline, and what
 * happens when it loops, jumps, nests or is killed. Each test builds a sequence on its own
 * MotionHost, steps it with Run in frames of 0.1 s, then compares frame numbers, journal lines or
 * tweened values with figures worked out by hand. Time advances only through Run, and a second Run
 * goes on from where the first stopped, so the order of building, stepping and asserting matters.
 * Linear easing keeps the expected values plain proportions of elapsed time.
 */
using System.Numerics;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// The getter is fixed at 0 and the setter discards its value, so this tween takes up time
    /// without changing any state. It suits tests where just start frames, durations or ownership
    /// count.
    /// </summary>
    private static Tweener<float> Hold(MotionHost m, float seconds) =>
        m.Tweens.To(() => 0f, _ => { }, 1f, seconds);

    [Fact]
    public void Append_join_insert_and_intervals_lay_children_out_in_time()
    {
        using var m = new MotionHost();
        var started = new Dictionary<string, long>();
        // The frame is recorded when OnStart fires, which is after the child's own delay: f sits
        // at 2.0, waits 0.4 and is shifted by 0.2, so it is logged on frame 26, not 22.
        Tweener<float> Child(string name, float seconds) =>
            Hold(m, seconds).OnStart(() => started[name] = m.World.Time.FrameCount);

        var s = m.Tweens.Sequence()
            .Append(Child("a", 1f))            // 0.0 .. 1.0
            .Join(Child("b", 0.5f))            // 0.0 .. 0.5
            .Append(Child("c", 0.5f))          // 1.0 .. 1.5
            .Insert(0.3, Child("d", 0.2f))     // 0.3 .. 0.5
            .AppendInterval(0.5)               // 1.5 .. 2.0
            .Append(Child("e", 0.3f))          // 2.0 .. 2.3
            .Join(Child("f", 0.1f).SetDelay(0.4)) // 2.0 + 0.4 .. 2.5
            .PrependInterval(0.2);             // everything 0.2 later

        // The child that finishes last sets the length, not the last one appended: e ends at 2.3,
        // f at 2.0 + 0.4 + 0.1 = 2.5, and the prepended 0.2 makes 2.7.
        Assert.Equal(2.7, s.Duration, 6);
        m.Run(30);
        // Frame n ends at n/10 s; a child starting at t starts on frame ceil(t*10).
        Assert.Equal(new Dictionary<string, long> { ["a"] = 2, ["b"] = 2, ["d"] = 5, ["c"] = 12, ["e"] = 22, ["f"] = 26 }, started);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Prepend_puts_a_tween_before_everything_and_join_follows_the_last_added()
    {
        using var m = new MotionHost();
        var log = new Journal();
        // Prepend takes time 0 and pushes "second" to 0.3. Join then lines up with the child added
        // last, the prepended one, so it starts at 0 and the total is 0.3 + 0.5 = 0.8.
        var s = m.Tweens.Sequence()
            .Append(Hold(m, 0.5f).OnStart(log.Note("second")))
            .Prepend(Hold(m, 0.3f).OnStart(log.Note("first")))
            .Join(Hold(m, 0.1f).OnStart(log.Note("with first")));
        Assert.Equal(0.8, s.Duration, 6);
        m.Run(1);
        Assert.Equal(new[] { "first", "with first" }, log.Lines);
        m.Run(3);
        Assert.Equal("second", log.Lines[^1]);
    }

    [Fact]
    public void Chained_moves_on_one_target_start_where_the_previous_ended()
    {
        using var m = new MotionHost();
        var o = m.Object();
        m.Tweens.Sequence()
            .Append(o.Transform.LocalMoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear))
            .Append(o.Transform.LocalMoveTo(new Vector2(10, 20), 1f).SetEase(Ease.Linear))
            .Join(o.Transform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear));
        // At 1.5 s the second move is half done. It must have read its start as (10, 0) when its
        // turn came; a start captured while building would be (0, 0) and give x = 5 here.
        m.Run(15);
        VectorAssert.Near(new Vector2(10, 10), o.Transform.LocalPosition);
        VectorAssert.Near(new Vector2(2, 2), o.Transform.LocalScale);
    }

    /// <summary>
    /// A yoyo loop runs backwards the second time, so its callbacks come in reverse order, and
    /// "end" at the turning point is logged once, not once for each direction.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { "at 0", "at 0.5", "end", "at 0", "at 0.5", "end" })]
    [InlineData(LoopType.Yoyo, new[] { "at 0", "at 0.5", "end", "at 0.5", "at 0" })]
    public void Callbacks_fire_once_per_crossing_in_each_loop(LoopType type, string[] expected)
    {
        using var m = new MotionHost();
        var log = new Journal();
        var value = 0f;
        m.Tweens.Sequence()
            .AppendCallback(log.Note("at 0"))
            .Append(m.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5, log.Note("at 0.5"))
            .AppendCallback(log.Note("end"))
            .SetLoops(2, type);
        m.Run(25);
        Assert.Equal(expected, log.Lines);
        Assert.Equal(type == LoopType.Restart ? 10f : 0f, value, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restarting_or_jumping_to_the_start_fires_callbacks_at_time_zero_again(bool jump)
    {
        using var m = new MotionHost();
        var log = new Journal();
        var nested = m.Tweens.Sequence().AppendCallback(log.Note("inner 0")).AppendInterval(0.2);
        // The sequence is over after 0.2 s but five frames are run, so auto-kill has to be off for
        // it to be still usable by Goto or Restart.
        var s = m.Tweens.Sequence().AppendCallback(log.Note("outer 0")).Append(nested).SetAutoKill(false);
        m.Run(5);
        if (jump) s.Goto(0, andPlay: true); else s.Restart();
        m.Run(1);
        Assert.Equal(new[] { "outer 0", "inner 0", "outer 0", "inner 0" }, log.Lines);
    }

    [Fact]
    public void A_callback_that_jumps_its_sequence_ends_the_pass_it_was_called_from()
    {
        using var m = new MotionHost();
        var a = m.Object("a");
        var b = m.Object("b");
        var jumps = 0;
        // Declared before the build so that the callback can capture it; the callback runs during
        // Run, by which time s is assigned.
        Sequence? s = null;
        s = m.Tweens.Sequence()
            .Append(a.Transform.LocalMoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear))
            .InsertCallback(0.45, () => { if (jumps++ == 0) s!.Goto(0.2, andPlay: true); })
            .Insert(0.45, b.Transform.LocalMoveTo(new Vector2(0, 10), 0.5f).SetEase(Ease.Linear));
        // The fifth frame steps from 0.4 to 0.5 and crosses 0.45, where the callback jumps back to
        // 0.2. The rest of that step must be dropped: a stays at 2, and b, due at the same 0.45,
        // has not moved.
        m.Run(5);
        VectorAssert.Near(new Vector2(2, 0), a.Transform.LocalPosition);
        Assert.Equal(Vector2.Zero, b.Transform.LocalPosition);
        // Three frames lead from 0.2 to 0.5 again. The callback fires a second time without
        // jumping, so b now gets 0.05 s of its 0.5 s, which is 1 of 10.
        m.Run(3);
        VectorAssert.Near(new Vector2(5, 0), a.Transform.LocalPosition);
        VectorAssert.Near(new Vector2(0, 1), b.Transform.LocalPosition);
        Assert.Equal(2, jumps);
    }

    [Fact]
    public void Restart_loops_put_children_back_to_their_start_values()
    {
        using var m = new MotionHost();
        var o = m.Object();
        m.Tweens.Sequence()
            .Append(o.Transform.LocalMoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear))
            .Append(o.Transform.LocalMoveTo(new Vector2(10, 10), 1f).SetEase(Ease.Linear))
            .SetLoops(-1);
        // One loop lasts 2 s, so 2.5 s is halfway through the first move of loop two. A y of 0
        // proves that the second move's result was undone; otherwise it would still be 10.
        m.Run(25);
        VectorAssert.Near(new Vector2(5, 0), o.Transform.LocalPosition);
        m.Run(10);
        VectorAssert.Near(new Vector2(10, 5), o.Transform.LocalPosition);
    }

    [Fact]
    public void Nested_sequence_runs_at_its_offset_with_its_own_delay_and_loops()
    {
        using var m = new MotionHost();
        var log = new Journal();
        var value = 0f;
        var inner = m.Tweens.Sequence()
            .Append(m.Tweens.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"inner end {m.World.Time.FrameCount}"))
            .SetDelay(0.5)
            .SetLoops(2, LoopType.Yoyo);
        var outer = m.Tweens.Sequence()
            .AppendInterval(1)
            .Append(inner)
            .AppendCallback(() => log.Add($"outer end {m.World.Time.FrameCount}"));
        // The inner length counts its delay once and both loops: 0.5 + 2 * 0.5 = 1.5, after the
        // outer interval of 1.
        Assert.Equal(2.5, outer.Duration, 6);
        // At 1.7 s the inner sequence is 0.7 s in, 0.2 s past its delay, so the value is 4. At 2.0
        // s it peaks and turns, and at 2.5 s it is back at 0.
        m.Run(17);
        Assert.Equal(4f, value, 3);
        m.Run(3);
        Assert.Equal(10f, value, 3);
        m.Run(5);
        Assert.Equal(new[] { "inner end 20", "outer end 25" }, log.Lines);
        Assert.Equal(0f, value, 3);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_delay_on_its_clock()
    {
        using var m = new MotionHost();
        var fired = new List<long>();
        m.World.Time.TimeScale = 0.5f;
        m.Tweens.DelayedCall(0.3f, () => fired.Add(m.World.Time.FrameCount));
        // The negative sign marks the unscaled call in the shared list. At half speed 0.3 s of
        // game time takes 6 frames, while the unscaled call needs 3 and so comes first.
        m.Tweens.DelayedCall(0.3f, () => fired.Add(-m.World.Time.FrameCount), unscaled: true);
        m.Run(10);
        Assert.Equal(new long[] { -3, 6 }, fired);
    }

    [Fact]
    public void Building_mistakes_are_refused()
    {
        using var m = new MotionHost();
        var started = Hold(m, 1f);
        // This frame starts the lone tween before s exists, so the refusals below are due to the
        // child passed in and not to s having begun.
        m.Run(1);
        var s = m.Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => s.Append(started));
        Assert.Throws<InvalidOperationException>(() => s.Append(Hold(m, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
        var child = Hold(m, 1f);
        s.Append(child);
        Assert.Throws<InvalidOperationException>(() => m.Tweens.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1));
        // Now s itself has started, and from then on its timeline may not grow, whether by a child
        // or by an interval.
        m.Run(1);
        Assert.Throws<InvalidOperationException>(() => s.Append(Hold(m, 1f)));
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1));
    }

    [Fact]
    public void Nested_tweens_are_driven_only_by_their_sequence()
    {
        using var m = new MotionHost();
        var o = m.Object();
        var move = o.Transform.LocalMoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear);
        var s = m.Tweens.Sequence().AppendInterval(1).Append(move);
        m.Run(5);
        Assert.Equal(Vector2.Zero, o.Transform.LocalPosition);
        // A child answers to its sequence alone: KillTweens on the target counts 0 and Kill on the
        // child changes nothing, so at 1.5 s the move is half done as planned. Killing the
        // sequence does end the child.
        Assert.Equal(0, o.Transform.KillTweens());
        move.Kill();
        Assert.True(move.IsActive);
        m.Run(10);
        VectorAssert.Near(new Vector2(5, 0), o.Transform.LocalPosition);
        s.Kill();
        Assert.False(move.IsActive);
    }
}
