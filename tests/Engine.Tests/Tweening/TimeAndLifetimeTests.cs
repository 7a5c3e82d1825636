/*
 * Covers which clock a tween follows and when it ends without having finished. The first test
 * multiplies time scales; the others destroy a target, a sequence child's target or the whole
 * world partway through and check that values stop changing and callbacks stay silent. The last
 * one checks that the host registers the tween and animator systems. Tests run some frames before
 * destroying anything, so the tweens are under way at that point.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Tests.Tweening;

public class TimeAndLifetimeTests
{
    // A 1 s linear tween to 10 after 4 frames of 0.1 s real time.
    [Theory]
    [InlineData(1f, false, 1f, 1f, 4f)]
    [InlineData(0.5f, false, 1f, 1f, 2f)]
    [InlineData(0.5f, true, 1f, 1f, 4f)]
    [InlineData(0f, false, 1f, 1f, 0f)]
    [InlineData(0f, true, 1f, 1f, 4f)]
    [InlineData(1f, false, 2f, 1f, 8f)]
    [InlineData(0.5f, true, 1f, 0.5f, 2f)]
    [InlineData(2f, false, 0.5f, 0.5f, 2f)]
    public void Game_time_follows_the_time_scale_and_unscaled_time_does_not(
        float worldScale, bool unscaled, float tweenScale, float managerScale, float expected)
    {
        using var m = new MotionHost();
        var value = 0f;
        m.World.Time.TimeScale = worldScale;
        m.Tweens.TimeScale = managerScale;
        m.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled).SetTimeScale(tweenScale);
        m.Run(4);
        Assert.Equal(expected, value, 3);
    }

    public enum Victim { Object, Parent, Component }

    [Theory]
    [InlineData(Victim.Object)]
    [InlineData(Victim.Parent)]
    [InlineData(Victim.Component)]
    public void Tweens_of_destroyed_targets_are_killed_quietly(Victim victim)
    {
        using var m = new MotionHost();
        var parent = m.Object("parent");
        var o = m.Object("child", parent);
        var g = o.AddComponent<FakeGraphic>();
        var transformLog = new Journal();
        var componentLog = new Journal();
        // Three tweens hang on the object in different ways: move through its transform, tagged
        // through SetTarget, and fade through a component. The two journals show which of them
        // went on to report anything.
        var move = o.Transform.MoveTo(new Vector2(10, 0), 1f).OnComplete(transformLog.Note("complete")).OnKill(transformLog.Note("kill"));
        var value = 0f;
        var tagged = m.Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(o).OnKill(transformLog.Note("kill"));
        var fade = g.FadeTo(0f, 1f).OnComplete(componentLog.Note("complete")).OnKill(componentLog.Note("kill"));
        m.Run(3);
        switch (victim)
        {
            case Victim.Object: o.Destroy(); break;
            case Victim.Parent: parent.Destroy(); break;
            case Victim.Component: m.World.Destroy(g); break;
        }
        // Read after the destruction and compared ten frames later, so a tween that still wrote to
        // its dead target would show up as a difference.
        var position = o.Transform.Position;
        var alpha = g.Alpha;
        m.Run(10);
        Assert.False(fade.IsActive);
        Assert.Empty(componentLog.Lines);
        Assert.Equal(alpha, g.Alpha);
        if (victim == Victim.Component)
        {
            // Tweens of the object's transform are untouched by the loss of one of its components.
            Assert.Equal(new[] { "complete", "kill", "kill" }, transformLog.Lines);
            return;
        }
        Assert.False(move.IsActive);
        Assert.False(tagged.IsActive);
        Assert.Empty(transformLog.Lines);
        Assert.Equal(position, o.Transform.Position);
    }

    [Fact]
    public void A_sequence_goes_on_past_a_child_whose_target_died()
    {
        using var m = new MotionHost();
        var doomed = m.Object("doomed");
        var keeper = m.Object("keeper");
        var done = false;
        m.Tweens.Sequence()
            .Append(doomed.Transform.LocalMoveTo(new Vector2(10, 0), 0.5f))
            .Append(keeper.Transform.LocalMoveTo(new Vector2(0, 10), 0.5f))
            .OnComplete(() => done = true);
        // The target dies 0.2 s into its 0.5 s move. The sequence must still reach the second
        // child at its planned time and complete at 1.0 s, within the 12 frames run.
        m.Run(2);
        doomed.Destroy();
        m.Run(10);
        Assert.True(done);
        VectorAssert.Near(new Vector2(0, 10), keeper.Transform.LocalPosition);
    }

    [Fact]
    public void Shutting_down_the_world_kills_tweens_without_callbacks()
    {
        // Not a using declaration, because Dispose is the step under test and the assertions have
        // to come after it.
        var m = new MotionHost();
        var killed = false;
        var t = m.Object().Transform.ScaleTo(2f, 1f).OnKill(() => killed = true);
        m.Run(1);
        m.Dispose();
        Assert.False(t.IsActive);
        Assert.False(killed);
    }

    [Fact]
    public void Host_installs_the_tween_and_animator_systems()
    {
        using var m = new MotionHost();
        Assert.Same(m.World.Tweens, m.World.Get<TweenManager>());
        Assert.NotNull(m.World.GetSystem<TweenManager>());
        Assert.NotNull(m.World.GetSystem<Trovala.Engine.Animation.AnimatorSystem>());
        // This world is built without a host. Reading Tweens twice must give one and the same
        // manager, or tweens made through separate reads would be spread over several managers.
        var bare = new World(Path.GetTempPath());
        Assert.Same(bare.Tweens, bare.Tweens);
    }
}
