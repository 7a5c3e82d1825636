/*
 * Exercises control of running tweens, both on a single tween and through the manager, which
 * selects tweens by target or id and returns how many it touched. Tests start tweens in a
 * MotionHost, run a few 0.1 s frames, apply an operation and then check values, flags and counts.
 * Mostly linear eases keep the expected values readable, since progress then equals elapsed time
 * over duration. The last tests cover a routine waiting for a tween and tweens restarted during
 * the manager's own pass.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Tests.Tweening;

public class ControlTests
{
    public enum Op { Kill, KillComplete, Complete, Pause }

    // Four tweens: t0 on A id "x", t1 on A, t2 on B id "x", t3 on B id 7. Each runs a value from 0 to 1 in 1 s.
    [Theory]
    [InlineData(Op.Kill, "A", 2, "dead,dead,run,run")]
    [InlineData(Op.Kill, "x", 2, "dead,run,dead,run")]
    [InlineData(Op.Kill, "7", 1, "run,run,run,dead")]
    [InlineData(Op.KillComplete, "B", 2, "run,run,end+dead,end+dead")]
    [InlineData(Op.Complete, "x", 2, "end+dead,run,end+dead,run")]
    [InlineData(Op.Pause, "A", 2, "paused,paused,run,run")]
    [InlineData(Op.Kill, "none", 0, "run,run,run,run")]
    public void Operations_find_tweens_by_target_or_id(Op op, string key, int touched, string expected)
    {
        using var m = new MotionHost();
        var a = m.Object("A");
        var b = m.Object("B");
        var values = new float[4];
        var killed = new bool[4];
        // The index ties a tween to its slot in values and killed, so the outcome of four tweens
        // can be read back after they are dead.
        Tweener<float> Make(int i, object target, object? id) =>
            m.Tweens.To(() => values[i], v => values[i] = v, 1f, 1f).SetEase(Ease.Linear)
                .SetTarget(target).SetId(id).OnKill(() => killed[i] = true);
        var tweens = new[] { Make(0, a, "x"), Make(1, a, null), Make(2, b, "x"), Make(3, b, 7) };
        m.Run(3);
        // The attribute can carry only constants, so the key names are turned into objects here.
        // The 7 is boxed apart from the one given to SetId, so it can match by equality but not by
        // reference. "x" falls through and is used as the string itself.
        object k = key switch { "A" => a, "B" => b, "7" => 7, "none" => new object(), _ => key };
        var n = op switch
        {
            Op.Kill => m.Tweens.Kill(k),
            Op.KillComplete => m.Tweens.Kill(k, complete: true),
            Op.Complete => m.Tweens.Complete(k),
            _ => m.Tweens.Pause(k),
        };
        // Two more frames show that the untouched tweens go on and the paused ones stay put.
        m.Run(2);
        Assert.Equal(touched, n);
        // The value tells a completed tween from one merely killed: completion leaves exactly 1,
        // while a kill at 0.3 s leaves about 0.3.
        var states = tweens.Select((t, i) =>
            !t.IsActive ? (values[i] == 1f ? "end+dead" : "dead")
            : !t.IsPlaying ? "paused" : "run");
        Assert.Equal(expected, string.Join(",", states));
        // The kill callback must have fired for exactly those tweens that are no longer active.
        Assert.Equal(tweens.Select(t => !t.IsActive), killed);
    }

    [Fact]
    public void All_operations_and_queries()
    {
        using var m = new MotionHost();
        var o = m.Object();
        var move = o.Transform.LocalMoveTo(new Vector2(10, 0), 1f);
        var scale = o.Transform.ScaleTo(3f, 1f);
        m.Run(1);
        Assert.True(o.Transform.IsTweening());
        Assert.Equal(2, m.Tweens.PlayingCount);
        m.Tweens.PauseAll();
        // A paused tween still counts as tweening its target unless the query asks for playing
        // ones, while PlayingCount drops to 0.
        Assert.False(o.Transform.IsTweening(alsoCheckIfPlaying: true));
        Assert.True(o.Transform.IsTweening());
        Assert.Equal(0, m.Tweens.PlayingCount);
        m.Tweens.PlayAll();
        Assert.Equal(2, m.Tweens.CompleteAll());
        VectorAssert.Near(new Vector2(10, 0), o.Transform.LocalPosition);
        VectorAssert.Near(new Vector2(3, 3), o.Transform.LocalScale);
        Assert.False(move.IsActive || scale.IsActive);
        m.Tweens.To(() => 0f, _ => { }, 1f, 1f);
        m.Tweens.Sequence().AppendInterval(1);
        // No frame has run since these two were made, so they count at once, and the completed
        // move and scale no longer do. A sequence holding nothing but an interval counts as well.
        Assert.Equal(2, m.Tweens.ActiveCount);
        Assert.Equal(2, m.Tweens.KillAll());
        Assert.Equal(0, m.Tweens.ActiveCount);
    }

    [Fact]
    public void Go_to_and_look_up_by_target_or_id_touch_only_the_matching_tweens()
    {
        using var m = new MotionHost();
        var a = new object();
        float x = 0, y = 0;
        var first = m.Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetTarget(a);
        var second = m.Tweens.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear).SetId("y");
        m.Run(1);
        // The jump by target lands at 0.5 of 1 s, giving 5, and leaves the tween paused because
        // andPlay is not set.
        Assert.Equal(1, m.Tweens.Goto(a, 0.5));
        Assert.Equal(5f, x, 3);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);

        var found = new List<Tween>();
        Assert.Equal(1, m.Tweens.GetTweens("y", found));
        Assert.Same(second, Assert.Single(found));
        Assert.Equal(0, m.Tweens.GetTweens(new object(), found));
        // With andPlay the tween keeps playing after the jump; 0.25 of the way to 10 gives 2.5.
        Assert.Equal(1, m.Tweens.Goto("y", 0.25, andPlay: true));
        Assert.Equal(2.5f, y, 3);
        Assert.True(second.IsPlaying);
        Assert.Equal(5f, x, 3);
    }

    [Fact]
    public void Rewind_restores_start_values_and_pauses_goto_jumps_silently()
    {
        using var m = new MotionHost();
        var value = 0f;
        var log = new Journal();
        var t = m.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(log.Note("complete"));
        m.Run(4);
        t.Rewind();
        Assert.Equal(0f, value);
        // These frames prove that Rewind also paused the tween, as a playing one would have
        // reached 3.
        m.Run(3);
        Assert.Equal(0f, value);
        t.Goto(0.25);
        Assert.Equal(2.5f, value, 3);
        Assert.False(t.IsPlaying);
        // A time beyond the 1 s duration is held at the end: the tween is complete at 10, yet no
        // "complete" is noted because the jump is silent.
        t.Goto(5);
        Assert.True(t.IsComplete);
        Assert.Equal(10f, value);
        Assert.Empty(log.Lines);
        // Played on from the middle, the finished tween reaches its end by running, and this time
        // the callback fires once.
        t.Goto(0.5, andPlay: true);
        m.Run(5);
        Assert.Equal(new[] { "complete" }, log.Lines);
    }

    [Theory]
    [InlineData(LoopType.Restart, 15, 10f)]
    [InlineData(LoopType.Yoyo, 15, 0f)]
    [InlineData(LoopType.Yoyo, 25, 10f)]
    [InlineData(LoopType.Incremental, 15, 20f)]
    public void Completing_an_endless_tween_ends_its_current_loop(LoopType type, int frames, float expected)
    {
        using var m = new MotionHost();
        var value = 0f;
        var completed = 0;
        var t = m.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, type)
            .OnComplete(() => completed++);
        m.Run(frames);
        // Frame 15 is 1.5 s, inside the second loop. That loop ends at 10 for Restart, back at 0
        // for Yoyo and at 20 for Incremental; frame 25 lies in the third loop, where Yoyo heads
        // for 10 again.
        t.Complete();
        Assert.Equal(expected, value, 3);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Time_scale_of_a_target_speeds_its_tweens()
    {
        using var m = new MotionHost();
        var o = m.Object();
        o.Transform.LocalMoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear);
        var other = 0f;
        m.Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);
        m.Run(2);
        Assert.Equal(1, m.Tweens.SetTimeScale(o.Transform, 2f));
        // The object's tween gains 0.2 s at normal speed and 0.4 s at double speed, so it stands
        // at 6 of 10, while the other has had 0.4 s and stands at 4.
        m.Run(2);
        VectorAssert.Near(new Vector2(6, 0), o.Transform.LocalPosition);
        Assert.Equal(4f, other, 3);
    }

    [Fact]
    public void Routine_can_wait_for_a_tween()
    {
        using var m = new MotionHost();
        var owner = m.Object().AddComponent<Waiter>();
        var t = m.Tweens.To(() => 0f, _ => { }, 1f, 0.5f);
        owner.StartRoutine(owner.Body(t));
        m.Run(10);
        // The tween completes late in frame 5, after the routines of that frame ran.
        Assert.Equal(6, owner.DoneFrame);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays at -1 if the routine is never resumed, which no real frame count can match.
        /// </summary>
        public long DoneFrame = -1;

        public System.Collections.IEnumerator Body(Tween t)
        {
            yield return t.WaitForCompletion();
            DoneFrame = World.Time.FrameCount;
        }
    }

    [Fact]
    public void Tweens_restarted_together_by_one_callback_stay_in_step_whatever_their_order_in_the_manager()
    {
        using var m = new MotionHost();
        var values = new float[2];
        // Endless loops keep both tweens active however the callback is timed.
        Tweener<float> Loop(int i) => m.Tweens.To(() => values[i], v => values[i] = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        // One loop listed before the callback's tween and one after it: the pass has reached the first already
        // and has the second still ahead when the callback restarts both.
        var before = Loop(0);
        Tweener<float>? after = null;
        m.Tweens.DelayedCall(0.25f, () => { before.Restart(); after!.Restart(); });
        after = Loop(1);
        // The 0.25 s call fires in frame 3. Both values must still be 0 after that frame, so a
        // restarted tween does not advance in the pass that restarted it, even if its turn is yet
        // to come.
        m.Run(3);
        Assert.Equal([0f, 0f], values);
        m.Run(2);
        Assert.Equal(0.2f, values[0], 4);
        Assert.Equal(values[0], values[1], 4);
    }
}
