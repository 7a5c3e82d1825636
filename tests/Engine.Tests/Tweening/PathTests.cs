/*
 * Tests tweens that move an object along a path of points, from the geometry of linear and curved
 * paths to the reuse of dead path tweens. The geometry tests mostly jump with Goto and read the
 * position, while timing, callbacks and allocation are tested by running 0.1 s frames. A path
 * begins at the object's own position when the tween starts, so the given points exclude it, and
 * moving the object beforehand changes the path. The later tests call Tweens.Path directly,
 * passing null for a new tween or an earlier tween to be set up again.
 */
using System.Numerics;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Tests.Tweening;

public class PathTests
{
    // From (0,0) through (10,0) and (10,10): 20 units in 2 s at constant speed.
    [Theory]
    [InlineData(0.0, 0f, 0f)]
    [InlineData(0.5, 5f, 0f)]
    [InlineData(1.0, 10f, 0f)]
    [InlineData(1.5, 10f, 5f)]
    [InlineData(2.0, 10f, 10f)]
    [InlineData(9.0, 10f, 10f)]
    public void Linear_path_moves_at_constant_speed(double at, float x, float y)
    {
        using var m = new MotionHost();
        var o = m.Object();
        var t = o.Transform.PathTo(new[] { new Vector2(10, 0), new Vector2(10, 10) }, 2f, PathType.Linear).SetEase(Ease.Linear);
        // No frame has run, so the jump itself has to start the tween and take up the start
        // position. A time past the 2 s is held at the last point.
        t.Goto(at);
        VectorAssert.Near(new Vector2(x, y), o.Transform.Position);
    }

    [Theory]
    [InlineData(0.25, 25f)]
    [InlineData(0.5, 50f)]
    [InlineData(0.8, 80f)]
    public void Curve_through_evenly_spaced_points_on_a_line_is_the_line(double at, float x)
    {
        using var m = new MotionHost();
        var o = m.Object();
        // With the start at the origin the five points are 25 apart, so a curve through them has
        // to run straight and at even speed; the small tolerance allows for its sampled length.
        var t = o.Transform.PathTo(new[] { new Vector2(25, 0), new Vector2(50, 0), new Vector2(75, 0), new Vector2(100, 0) }, 1f)
            .SetEase(Ease.Linear);
        t.Goto(at);
        VectorAssert.Near(new Vector2(x, 0), o.Transform.Position, 0.05f);
    }

    [Fact]
    public void Curve_passes_through_its_points_and_reports_each_once()
    {
        using var m = new MotionHost();
        var o = m.Object();
        var points = new[] { new Vector2(50, 50), new Vector2(100, 0) };
        var reached = new List<(int Index, Vector2 At)>();
        var t = o.Transform.PathTo(points, 1f, PathType.CatmullRom, resolution: 20).SetEase(Ease.Linear)
            .OnWaypoint(i => reached.Add((i, o.Transform.Position)));
        // Start, peak and end are symmetric, so half the length is reached exactly at the middle
        // point.
        t.Goto(0.5);
        VectorAssert.Near(new Vector2(50, 50), o.Transform.Position, 0.01f);
        t.Goto(0.25);
        // A straight line to the peak would be at (25, 25) here; the curve runs to the left of and
        // above that.
        Assert.True(o.Transform.Position.X < 25f && o.Transform.Position.Y > 25f, $"A curve bulges outward, got {o.Transform.Position}.");
        t.Restart();
        m.Run(12);
        // Index 0 is the start position and 1 and 2 are the given points. The list was never
        // cleared, so this also shows that the two jumps above reported nothing.
        Assert.Equal(new[] { 0, 1, 2 }, reached.Select(r => r.Index));
        // The tolerance is wide because the callback reads where the object is in that frame,
        // which may already be past the point.
        VectorAssert.Near(new Vector2(50, 50), reached[1].At, 12f);
        VectorAssert.Near(new Vector2(100, 0), o.Transform.Position);
    }

    [Fact]
    public void Delayed_path_starts_from_where_the_object_is_then_and_calls_back_in_order()
    {
        using var m = new MotionHost();
        var o = m.Object();
        var log = new Journal();
        o.Transform.LocalPathTo(new[] { new Vector2(100, 0) }, 1f, PathType.Linear).SetEase(Ease.Linear).SetDelay(0.5)
            .OnStart(() => log.Add($"start {m.World.Time.FrameCount} at {o.Transform.LocalPosition.X}"))
            .OnComplete(log.Note("complete")).OnKill(log.Note("kill"));
        m.Run(2);
        // Moving the object during the delay shifts the start. The tween starts in frame 5 at 50,
        // and by frame 10 it is half way to 100, at 75.
        o.Transform.LocalPosition = new Vector2(50, 0);
        m.Run(8);
        VectorAssert.Near(new Vector2(75, 0), o.Transform.LocalPosition);
        m.Run(5);
        Assert.Equal(new[] { "start 5 at 50", "complete", "kill" }, log.Lines);
        VectorAssert.Near(new Vector2(100, 0), o.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 100f, 90f)]
    [InlineData(100f, 0f, 0f)]
    [InlineData(-100f, 0f, 180f)]
    public void Orientation_faces_the_direction_of_travel(float dx, float dy, float degrees)
    {
        using var m = new MotionHost();
        var o = m.Object();
        var t = o.Transform.PathTo(new[] { new Vector2(dx, dy) }, 1f, PathType.Linear).OrientToPath();
        t.Goto(0.5);
        // Adding 360 after the remainder makes negative angles positive, so -180 and 180 count as
        // the same direction.
        Assert.Equal(degrees, ((o.Transform.LocalRotation % 360f) + 360f) % 360f, 2);
    }

    [Fact]
    public void Incremental_path_loops_carry_on_from_the_last_point()
    {
        using var m = new MotionHost();
        var o = m.Object();
        var t = o.Transform.LocalPathTo(new[] { new Vector2(10, 0) }, 1f, PathType.Linear).SetEase(Ease.Linear)
            .SetLoops(3, LoopType.Incremental);
        // Two full loops have moved the object 20 and half of the third adds 5.
        t.Goto(2.5);
        VectorAssert.Near(new Vector2(25, 0), o.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void Delayed_paths_starting_mid_animation_allocate_nothing(PathType type)
    {
        using var m = new MotionHost();
        var points = new[] { new Vector2(10, 0), new Vector2(10, 10), new Vector2(30, 10) };
        void Start(int count)
        {
            // The delays of 0.05, 0.15 and so on make one tween start in each successive frame,
            // part way through it. With eight of them the last starts in frame 8 and ends at 1.75
            // s, within the 20 measured frames.
            for (var i = 0; i < count; i++)
                m.Object().Transform.PathTo(points, 1f, type, 10).SetDelay(0.05 + 0.1 * i).OnWaypoint(_ => { });
        }
        // Warm: one of each kind runs to its end.
        Start(1);
        m.Run(15);
        Start(8);
        // The eight tweens are created before this reading, so their creation is not counted,
        // whereas their starts, movement, waypoint calls and ends are.
        var before = GC.GetAllocatedBytesForCurrentThread();
        m.Run(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_killed_path_tween_set_up_again_flies_its_new_path_as_a_new_one_would_and_forgets_its_old_life()
    {
        using var m = new MotionHost();
        var o = m.Object();
        var log = new Journal();
        Vector2[] longPath = [new(0, 0), new(10, 0), new(20, 0), new(30, 0)];
        // AsSpan(1) skips the first point because the object already stands there. After 15 frames
        // the tween is half a second past its 1 s delay, so it is killed in mid-path.
        var first = m.Tweens.Path(null, o.Transform, longPath.AsSpan(1), 3f, PathType.Linear).SetEase(Ease.Linear).SetDelay(1)
            .OnWaypoint(i => log.Add($"old point {i}")).OnComplete(log.Note("old complete")).OnKill(log.Note("old kill"));
        m.Run(15);
        first.Kill();
        // Drops the notes of the first life, so an "old" line found later can only come from a
        // callback that survived the reuse.
        log.Clear();

        // A shorter path on the same buffers: the old, longer path's points and distances must not show through.
        o.Transform.Position = new Vector2(0, 50);
        var second = m.Tweens.Path(first, o.Transform, [new Vector2(0, 60)], 1f, PathType.Linear)
            .OnWaypoint(i => log.Add($"point {i}")).OnComplete(log.Note("complete"));
        Assert.Same(first, second);
        // The linear ease and the 1 s delay of the first life must be gone, replaced by the
        // defaults.
        Assert.True(second is { IsActive: true, IsPlaying: true, HasStarted: false, Delay: 0, Ease: Ease.OutQuad, Loops: 1 });
        m.Run(11);
        Assert.Equal(new[] { "point 0", "point 1", "complete" }, log.Lines);
        VectorAssert.Near(new Vector2(0, 60), o.Transform.Position);
        // The length is just that of the new path, from (0, 50) to (0, 60).
        Assert.Equal(10f, second.PathLength, 3);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_path_tween_killed_and_set_up_again_by_a_callback_in_one_frame_advances_once_a_frame_from_the_next()
    {
        using var m = new MotionHost();
        var o = m.Object();
        PathTween? flight = null;
        PathTween? again = null;
        // Listed before the flight, so the flight is set up again while the frame's pass has it still ahead, and
        // while the manager still lists its killed old life.
        m.Tweens.DelayedCall(0.05f, () =>
        {
            flight!.Kill();
            again = m.Tweens.Path(flight, o.Transform, [new Vector2(100, 100)], 1f, PathType.Linear).SetEase(Ease.Linear);
        });
        flight = m.Tweens.Path(null, o.Transform, [new Vector2(-100, 0)], 10f, PathType.Linear);
        m.Run(1);
        Assert.Same(flight, again);
        // The path set up again in frame 1 must not move in that frame, although its turn in the
        // pass is still to come.
        VectorAssert.Near(Vector2.Zero, o.Transform.Position);
        m.Run(5);
        // Five frames give half the path. A tween listed twice would advance twice a frame and
        // already be at the end.
        VectorAssert.Near(new Vector2(50, 50), o.Transform.Position);
        m.Run(5);
        VectorAssert.Near(new Vector2(100, 100), o.Transform.Position);
        Assert.False(flight.IsActive);
    }

    [Fact]
    public void A_path_tween_still_running_is_not_taken_over_and_a_new_one_is_made()
    {
        using var m = new MotionHost();
        var o = m.Object();
        var running = m.Tweens.Path(null, o.Transform, [new Vector2(100, 0)], 1f, PathType.Linear);
        // The tween handed over is still active, so a separate one must be returned, and the first
        // goes on to finish its own path undisturbed.
        var other = m.Tweens.Path(running, m.Object("other").Transform, [new Vector2(0, 100)], 1f, PathType.Linear);
        Assert.NotSame(running, other);
        m.Run(20);
        VectorAssert.Near(new Vector2(100, 0), o.Transform.Position);
    }
}
