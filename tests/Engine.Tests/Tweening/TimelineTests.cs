/*
 * Follows single tweens along their time axis: delay, loops, completion frame, start and end
 * values, and the value types that can be tweened. Most tests step a MotionHost in frames of 0.1 s
 * and compare with linear proportions; the rotation and world-move tests run one frame and then
 * use Goto to land on an exact time. Goto counts from the start of the delay, so a given time
 * includes it. The captured locals serve as the tweened state, read by the getter and written by
 * the setter.
 */
using System.Numerics;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Tests.Tweening;

public class TimelineTests
{
    // A linear tween of a float from 0 to 10 over 1 s; frames are 0.1 s.
    [Theory]
    [InlineData(0.0, 1, LoopType.Restart, 1, 1f)]
    [InlineData(0.0, 1, LoopType.Restart, 5, 5f)]
    [InlineData(0.0, 1, LoopType.Restart, 10, 10f)]
    [InlineData(0.0, 1, LoopType.Restart, 20, 10f)]
    [InlineData(0.5, 1, LoopType.Restart, 5, 0f)]
    [InlineData(0.5, 1, LoopType.Restart, 7, 2f)]
    [InlineData(0.5, 1, LoopType.Restart, 15, 10f)]
    [InlineData(0.0, 3, LoopType.Restart, 12, 2f)]
    [InlineData(0.0, 3, LoopType.Restart, 30, 10f)]
    [InlineData(0.0, 3, LoopType.Yoyo, 12, 8f)]
    [InlineData(0.0, 3, LoopType.Yoyo, 25, 5f)]
    [InlineData(0.0, 3, LoopType.Yoyo, 30, 10f)]
    [InlineData(0.0, 2, LoopType.Yoyo, 20, 0f)]
    [InlineData(0.5, 2, LoopType.Yoyo, 20, 5f)]
    [InlineData(0.0, 3, LoopType.Incremental, 12, 12f)]
    [InlineData(0.0, 3, LoopType.Incremental, 30, 30f)]
    [InlineData(0.0, -1, LoopType.Restart, 47, 7f)]
    [InlineData(0.0, -1, LoopType.Yoyo, 37, 3f)]
    [InlineData(0.0, -1, LoopType.Yoyo, 47, 7f)]
    [InlineData(0.0, -1, LoopType.Incremental, 47, 47f)]
    public void Value_follows_delay_and_loops(double delay, int loops, LoopType type, int frames, float expected)
    {
        using var m = new MotionHost();
        var value = 0f;
        m.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(delay).SetLoops(loops, type);
        m.Run(frames);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_is_over()
    {
        using var m = new MotionHost();
        var value = 0f;
        var tween = m.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5);
        m.Run(3);
        // Changed from outside during the delay. The tween must pick up 4 as its start, so halfway
        // through it stands at 4 + 6 * 0.5 = 7.
        value = 4f;
        m.Run(1);
        Assert.False(tween.HasStarted);
        m.Run(6);
        Assert.Equal(4f, tween.StartValue);
        Assert.Equal(4f + 6f * 0.5f, value, 3);
    }

    /// <summary>
    /// The end frame itself counts as complete, and a zero duration still needs one frame. As a
    /// float, 0.3 lies slightly above three tenths, so three loops come to a hair over 0.9 s, yet
    /// the tween must complete on frame 9 and not slip to frame 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 1, false)]
    [InlineData(1f, 9, 1, false)]
    [InlineData(1f, 10, 1, true)]
    [InlineData(0.7f, 7, 1, true)]
    [InlineData(0f, 1, 1, true)]
    [InlineData(0.3f, 9, 3, true)]
    [InlineData(0.3f, 8, 3, false)]
    public void Completes_on_the_frame_its_time_is_reached(float duration, int frames, int loops, bool complete)
    {
        using var m = new MotionHost();
        var value = 0f;
        var done = false;
        m.Tweens.To(() => value, v => value = v, 1f, duration).SetLoops(loops).OnComplete(() => done = true);
        m.Run(frames);
        Assert.Equal(complete, done);
    }

    [Fact]
    public void Relative_from_and_change_end_value()
    {
        using var m = new MotionHost();
        var o = m.Object();
        o.Transform.LocalPosition = new Vector2(10, 10);
        o.Transform.MoveBy(new Vector2(5, -5), 1f).SetEase(Ease.Linear);
        var a = 2f;
        // From swaps the ends: the current 2 becomes the target and 8 the start, and a is set to 8
        // at once, before any frame has run.
        var from = m.Tweens.To(() => a, v => a = v, 8f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(8f, a);
        var b = 0f;
        var changed = m.Tweens.To(() => b, v => b = v, 10f, 1f).SetEase(Ease.Linear);
        m.Run(5);
        // Changed halfway, at b = 5. The tween keeps its 1 s duration and must arrive at the new
        // end of 20 on frame 10.
        changed.ChangeEndValue(20f);
        m.Run(5);
        VectorAssert.Near(new Vector2(15, 5), o.Transform.LocalPosition);
        Assert.Equal(2f, a);
        Assert.Equal(8f, from.StartValue);
        Assert.Equal(20f, b, 3);
    }

    /// <summary>
    /// Fast takes the smaller turn and leaves the angle unwrapped: 10 to 350 is a turn of -20 and
    /// ends at -10. FastBeyond360 uses the plain difference, so the same pair is at 180 halfway,
    /// and -720 is two full turns backwards.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, RotateMode.Fast, 1.0, -10f)]
    [InlineData(10f, 350f, RotateMode.FastBeyond360, 0.5, 180f)]
    [InlineData(0f, -720f, RotateMode.FastBeyond360, 0.25, -180f)]
    [InlineData(170f, -170f, RotateMode.Fast, 0.5, 180f)]
    public void Rotation_takes_the_short_way_unless_beyond_360(float start, float end, RotateMode mode, double at, float expected)
    {
        using var m = new MotionHost();
        var o = m.Object();
        o.Transform.LocalRotation = start;
        var t = o.Transform.LocalRotateTo(end, 1f, mode).SetEase(Ease.Linear);
        m.Run(1);
        t.Goto(at);
        Assert.Equal(expected, o.Transform.LocalRotation, 2);
    }

    [Theory]
    [InlineData(0.0, 5f)]
    [InlineData(0.5, 5f)]
    [InlineData(1.0, 7.5f)]
    [InlineData(1.5, 10f)]
    public void World_move_under_a_moved_parent_lands_on_world_points(double at, float expectedX)
    {
        using var m = new MotionHost();
        var parent = m.Object("parent");
        parent.Transform.LocalPosition = new Vector2(100, 0);
        var child = m.Object("child", parent);
        // Puts the child at world x = 100 - 95 = 5. The target of 10 is a world point too, so at
        // 1.0 s, half a second past the delay, x is 7.5; taken as a local position the move would
        // end at 110.
        child.Transform.LocalPosition = new Vector2(-95, 0);
        var t = child.Transform.MoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5);
        m.Run(1);
        t.Goto(at);
        VectorAssert.Near(new Vector2(expectedX, 0), child.Transform.Position);
    }

    [Fact]
    public void Int_long_double_vector_and_colour_values_tween()
    {
        using var m = new MotionHost();
        int i = 0; long l = 0; double d = 0; var v = Vector2.Zero;
        var g = m.Object().AddComponent<FakeGraphic>();
        g.Color = new Rendering.Color(0, 0, 0, 255);
        m.Tweens.To(() => i, x => i = x, 100, 1f).SetEase(Ease.Linear);
        m.Tweens.To(() => l, x => l = x, 10_000_000_000L, 1f).SetEase(Ease.Linear);
        m.Tweens.To(() => d, x => d = x, 0.3, 1f).SetEase(Ease.Linear);
        m.Tweens.To(() => v, x => v = x, new Vector2(4, 8), 1f).SetEase(Ease.Linear);
        // Both tweens work on one graphic without disturbing each other: the fade changes Alpha,
        // while the colour's own alpha component stays at 255.
        g.ColorTo(new Rendering.Color(200, 100, 50, 255), 1f).SetEase(Ease.Linear);
        g.FadeTo(0f, 1f).SetEase(Ease.Linear);
        m.Run(5);
        Assert.Equal(50, i);
        // Midway the long, whose end is too large for an int, may be off by up to 1000. At the end
        // the comparisons for the int, long and double are exact, so the last write has to be the
        // given end value and not a rounded interpolation.
        Assert.Equal(5_000_000_000L, l, 1000.0);
        VectorAssert.Near(new Vector2(2, 4), v);
        Assert.Equal(new Rendering.Color(100, 50, 25, 255), g.Color);
        Assert.Equal(0.5f, g.Alpha, 3);
        m.Run(5);
        Assert.Equal(100, i);
        Assert.Equal(10_000_000_000L, l);
        Assert.Equal(0.3, d);
        Assert.Equal(0f, g.Alpha);
    }
}
