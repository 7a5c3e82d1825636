/*
 * Checks what a playing clip does to its object: the events it fires, the properties its curves
 * write and the blend between two states. Most tests build a clip, give it to an animator through
 * Animate or a controller of their own, step a MotionHost in 0.1 s frames and compare the object's
 * values with the curves at that time. Listener and Glow are small components that stand at the
 * receiving end, one for event messages and one for a custom animated property.
 */
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tests.Tweening;

namespace Trovala.Engine.Tests.Animation;

public class ClipTests
{
    /// <summary>
    /// Writes each message down with its argument and frame number, so a test can check what
    /// arrived and when.
    /// </summary>
    private sealed class Listener : Component, IMessageHandler
    {
        public readonly List<string> Messages = new();
        public void OnMessage(string message, object? argument) =>
            Messages.Add($"{message}:{argument}@{World.Time.FrameCount}");
    }

    private sealed class Glow : Component, IAnimatable
    {
        public float Strength;
        /// <summary>
        /// Offers a setter for "glow" alone; null means the component has no such property.
        /// </summary>
        public Action<float>? GetAnimatedSetter(string property) => property == "glow" ? v => Strength = v : null;
    }

    /// <summary>
    /// With a single state and no transitions, the clip starts with the first frame and nothing can
    /// interrupt it.
    /// </summary>
    private static Animator Animate(MotionHost m, SceneObject o, AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState("Only", clip);
        return o.AddComponent<Animator>(a => a.Controller = c);
    }

    // Events at 0, 0.5 and 1 s of a 1 s clip, played for 2.5 s at 0.1 s frames.
    [Theory]
    [InlineData(false, "start@1,half@5,end@10")]
    [InlineData(true, "start@1,half@5,end@10,start@10,half@15,end@20,start@20,half@25")]
    public void Clip_events_fire_once_per_pass_on_the_right_frame(bool loop, string expected)
    {
        using var m = new MotionHost();
        var o = m.Object();
        var listener = o.AddComponent<Listener>();
        // The events are added out of time order but must fire in time order. In the loop, frame
        // 10 ends one pass and begins the next, so "end" and then "start" both fire there.
        var clip = new AnimationClip("c", 1f, loop).AddEvent(0.5f, "half", 7).AddEvent(1f, "end").AddEvent(0f, "start");
        var a = Animate(m, o, clip);
        var fired = new List<string>();
        a.EventFired += (_, e) => fired.Add($"{e.Name}@{m.World.Time.FrameCount}");
        m.Run(25);
        Assert.Equal(expected, string.Join(",", fired));
        // Every event must reach the object's message handler as well as EventFired, so the two
        // counts agree.
        Assert.Equal(expected.Split(',').Length, listener.Messages.Count);
        Assert.Contains("half:7@5", listener.Messages);
    }

    [Fact]
    public void A_fast_state_fires_every_pass_it_crosses_in_one_frame()
    {
        using var m = new MotionHost();
        // Two frames cover 0.2 s, or five passes of 0.04 s, with ticks at 0.02, 0.06, 0.10, 0.14
        // and 0.18.
        var clip = new AnimationClip("c", 0.04f, loop: true).AddEvent(0.02f, "tick");
        var a = Animate(m, m.Object(), clip);
        var n = 0;
        a.EventFired += (_, _) => n++;
        m.Run(2);
        Assert.Equal(5, n);
    }

    [Fact]
    public void Curves_drive_bound_properties_of_the_object_and_its_children()
    {
        using var m = new MotionHost();
        var o = m.Object("root");
        var icon = m.Object("Icon", o);
        var badge = m.Object("Badge", icon);
        var graphic = icon.AddComponent<FakeGraphic>();
        var glow = badge.AddComponent<Glow>();
        var custom = 0f;
        var clip = new AnimationClip("c", 1f)
            .AddCurve("Icon/alpha", KeyframeCurve.Linear((0, 1), (1, 0)))
            .AddCurve("Icon/color.r", KeyframeCurve.Linear((0, 0), (1, 1)))
            .AddCurve("scale", KeyframeCurve.Linear((0, 1), (1, 3)))
            .AddCurve("position.x", KeyframeCurve.Smooth((0, 0), (1, 100)))
            .AddCurve("rotation", KeyframeCurve.Linear((0, 0), (1, 90)))
            .AddCurve("Icon/Badge/glow", KeyframeCurve.Linear((0, 0), (1, 10)))
            .AddCurve("Icon/Badge/active", KeyframeCurve.Stepped((0, 1), (0.7f, 0)))
            .AddCurve("Icon/extra", KeyframeCurve.Linear((0, 0), (1, 4)));
        var a = Animate(m, o, clip);
        // "Icon/extra" is written through this callback, which receives the curve's value: 2
        // halfway from 0 to 4.
        a.SetBinding("Icon/extra", v => custom = v);
        m.Run(5);
        Assert.Equal(0.5f, graphic.Alpha, 3);
        // Colour curves run from 0 to 1 and are scaled to a byte: 0.5 gives 127.5, rounded to 128.
        Assert.Equal(128, graphic.Color.R);
        VectorAssert.Near(new Vector2(2, 2), o.Transform.LocalScale);
        Assert.Equal(50f, o.Transform.LocalPosition.X, 2);
        Assert.Equal(45f, o.Transform.LocalRotation, 2);
        Assert.Equal(5f, glow.Strength, 3);
        Assert.Equal(2f, custom, 3);
        Assert.True(badge.ActiveSelf);
        // Frame 7 reaches the step at 0.7, where the "active" curve drops to 0 and switches the
        // badge off.
        m.Run(2);
        Assert.False(badge.ActiveSelf);
        // This runs past the end of a clip that does not loop, so the properties stay at their
        // last keys.
        m.Run(10);
        Assert.Equal(0f, graphic.Alpha);
        Assert.Equal(100f, o.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_missing_binding_warns_once_and_the_rest_still_plays()
    {
        using var m = new MotionHost();
        var o = m.Object();
        using var log = EngineLog.Capture();
        // The first curve names a child that does not exist, and the second a property this object
        // lacks. Five frames still give two warnings, one for each binding, and "scale.y" reaches
        // 1.5.
        var clip = new AnimationClip("c", 1f)
            .AddCurve("Nobody/alpha", KeyframeCurve.Linear((0, 0), (1, 1)))
            .AddCurve("alpha", KeyframeCurve.Linear((0, 0), (1, 1)))
            .AddCurve("scale.y", KeyframeCurve.Linear((0, 1), (1, 2)));
        Animate(m, o, clip);
        m.Run(5);
        Assert.Equal(1.5f, o.Transform.LocalScale.Y, 3);
        var warnings = log.At(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Nobody/alpha'"));
    }

    [Fact]
    public void Cross_fade_blends_shared_properties_and_takes_the_new_state_at_the_end()
    {
        using var m = new MotionHost();
        var o = m.Object();
        var c = new AnimatorController().AddTrigger("Go");
        // Only "position.x" is in both clips, so only it is blended; "position.y" and "scale" each
        // belong to one clip and take its value in full.
        var low = c.AddState("Low", new AnimationClip("low", 1f, loop: true)
            .AddCurve("position.x", KeyframeCurve.Linear((0, 0), (1, 0)))
            .AddCurve("position.y", KeyframeCurve.Linear((0, 5), (1, 5))));
        var high = c.AddState("High", new AnimationClip("high", 1f, loop: true)
            .AddCurve("position.x", KeyframeCurve.Linear((0, 100), (1, 100)))
            .AddCurve("scale", KeyframeCurve.Linear((0, 3), (1, 3))));
        low.AddTransition(high).When("Go").WithCrossFade(0.4f);
        var a = o.AddComponent<Animator>(x => x.Controller = c);
        m.Run(1);
        a.SetTrigger("Go");
        m.Run(1);
        Assert.True(a.IsInTransition);
        Assert.Equal("High", a.NextStateName);
        // Two frames are 0.2 s of the 0.4 s fade, so x stands halfway between 0 and 100.
        m.Run(2);
        Assert.Equal(50f, o.Transform.LocalPosition.X, 2);
        Assert.Equal(5f, o.Transform.LocalPosition.Y, 3);
        Assert.Equal(3f, o.Transform.LocalScale.X, 3);
        m.Run(2);
        Assert.False(a.IsInTransition);
        Assert.Equal("High", a.CurrentStateName);
        Assert.Equal(100f, o.Transform.LocalPosition.X, 3);
        // The new state's clock starts with the fade, not after it, so it already stands at 0.4.
        Assert.Equal(0.4f, a.NormalizedTime, 3);
    }

    [Fact]
    public void An_event_handler_that_switches_state_stops_the_rest_of_the_pass()
    {
        using var m = new MotionHost();
        var o = m.Object();
        var c = new AnimatorController();
        // "jump" and "after" share one time and fire in the order added. The handler leaves state
        // A during "jump", so "after" must not fire, while B still fires its own event at 0.
        c.AddState("A", new AnimationClip("a", 1f).AddEvent(0.2f, "jump").AddEvent(0.2f, "after"));
        c.AddState("B", new AnimationClip("b", 1f).AddEvent(0f, "b start"));
        var a = o.AddComponent<Animator>(x => x.Controller = c);
        var fired = new List<string>();
        a.EventFired += (self, e) =>
        {
            fired.Add(e.Name);
            if (e.Name == "jump") self.Play("B");
        };
        m.Run(4);
        Assert.Equal(new[] { "jump", "b start" }, fired);
        Assert.Equal("B", a.CurrentStateName);
    }

    [Fact]
    public void Length_defaults_to_the_last_key_or_event_and_bindings_split_at_the_last_slash()
    {
        // The last key is at 0.8 and the last event at 1.2, so the later one sets the length.
        var clip = new AnimationClip("c").AddCurve("A/B/scale.x", KeyframeCurve.Linear((0, 0), (0.8f, 1))).AddEvent(1.2f, "e");
        Assert.Equal(1.2f, clip.Length);
        Assert.Equal(("A/B", "scale.x"), (clip.Tracks[0].Path, clip.Tracks[0].Property));
        Assert.Equal("A/B/scale.x", clip.Tracks[0].Binding);
        // Nothing follows the slash, so there is no property to bind.
        Assert.Throws<ArgumentException>(() => clip.AddCurve("A/", KeyframeCurve.Linear((0, 0))));
    }
}
