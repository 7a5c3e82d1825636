/*
 * Checks how an Animator picks, times and leaves its states. Rig builds a controller with three
 * states and four parameters, lets the test add transitions, and returns the host with the
 * animator that plays it. A test then sets parameters or calls Play, steps the host with Run, and
 * reads the state name and normalized time. Clips last 1 s and frames 0.1 s, so ten frames at
 * normal speed make one pass and frame counts can be read as tenths of a clip.
 */
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Tests.Tweening;

namespace Trovala.Engine.Tests.Animation;

public class AnimatorTests
{
    // Frames are 0.1 s. "Idle" loops a 1 s clip; "Play" runs a 1 s clip once; "Open" loops.
    private static (MotionHost M, Animator A) Rig(Action<AnimatorController>? configure = null)
    {
        // The callback runs once the states exist, so it can look them up, and before the animator
        // receives the controller, so the first state already has its transitions. With no
        // DefaultState set, the animator starts in "Idle", the state added first. "Open" names
        // both a state and a bool.
        var m = new MotionHost();
        var c = new AnimatorController().AddTrigger("Go").AddBool("Open").AddInt("Level").AddFloat("Speed");
        c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        c.AddState("Play", new AnimationClip("play", 1f));
        c.AddState("Open", new AnimationClip("open", 1f, loop: true));
        configure?.Invoke(c);
        var a = m.Object("animated").AddComponent<Animator>(x => x.Controller = c);
        return (m, a);
    }

    [Fact]
    public void Starts_in_the_default_state()
    {
        var (m, a) = Rig(c => c.DefaultState = c.GetState("Open"));
        using var _ = m;
        Assert.Equal("Open", a.CurrentStateName);
        m.Run(5);
        Assert.Equal(0.5f, a.NormalizedTime, 3);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        // Both states leave on the same trigger. If the first transition did not use it up, "Play"
        // would go back to "Idle" on the next frame, which the five further frames would show.
        var (m, a) = Rig(c =>
        {
            c.GetState("Idle").AddTransition("Play").When("Go");
            c.GetState("Play").AddTransition("Idle").When("Go");
        });
        using var _ = m;
        m.Run(2);
        a.SetTrigger("Go");
        Assert.True(a.GetTrigger("Go"));
        m.Run(1);
        Assert.Equal("Play", a.CurrentStateName);
        Assert.False(a.GetTrigger("Go"));
        m.Run(5);
        Assert.Equal("Play", a.CurrentStateName);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_unless_reset()
    {
        var (m, a) = Rig(c =>
        {
            c.GetState("Idle").AddTransition("Play").When("Go");
            c.GetState("Play").AddTransition("Idle").AtExitTime(1f);
        });
        using var _ = m;
        // "Play" can only leave at its end, so the trigger stays set through frame 9. Frame 10
        // reaches 1.0 and moves to "Idle", and frame 11 uses the waiting trigger to enter "Play"
        // again.
        a.Play("Play");
        a.SetTrigger("Go");
        m.Run(9);
        Assert.Equal("Play", a.CurrentStateName);
        Assert.True(a.GetTrigger("Go"));
        m.Run(1);
        Assert.Equal("Idle", a.CurrentStateName);
        m.Run(1);
        Assert.Equal("Play", a.CurrentStateName);

        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        // Ten frames finish the clip and return to "Idle"; the eleventh would enter "Play" again
        // if the reset trigger were still set.
        m.Run(11);
        Assert.Equal("Idle", a.CurrentStateName);
        m.Run(5);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    public enum Kind { Bool, IntEqual, IntGreater, FloatLess }

    [Theory]
    [InlineData(Kind.Bool)]
    [InlineData(Kind.IntEqual)]
    [InlineData(Kind.IntGreater)]
    [InlineData(Kind.FloatLess)]
    public void Parameters_move_the_state_there_and_back(Kind kind)
    {
        var (m, a) = Rig(c =>
        {
            var there = c.GetState("Idle").AddTransition("Open");
            var back = c.GetState("Open").AddTransition("Idle");
            // In each pair no value meets both conditions, so the state cannot swing back by
            // itself. For IntGreater, 3 is above 2 and goes there, while 1 is below 3 and comes
            // back.
            switch (kind)
            {
                case Kind.Bool: there.When("Open"); back.WhenNot("Open"); break;
                case Kind.IntEqual: there.WhenEqual("Level", 3); back.WhenNotEqual("Level", 3); break;
                case Kind.IntGreater: there.WhenGreater("Level", 2); back.WhenLess("Level", 3); break;
                case Kind.FloatLess: there.WhenLess("Speed", -0.5f); back.WhenGreater("Speed", -0.5f); break;
            }
        });
        using var _ = m;
        void Set(bool on)
        {
            switch (kind)
            {
                case Kind.Bool: a.SetBool("Open", on); break;
                case Kind.IntEqual or Kind.IntGreater: a.SetInteger("Level", on ? 3 : 1); break;
                case Kind.FloatLess: a.SetFloat("Speed", on ? -1f : 0f); break;
            }
        }
        m.Run(1);
        Set(true);
        m.Run(1);
        Assert.Equal("Open", a.CurrentStateName);
        // Unlike a trigger, these parameters keep their value, and the state must hold while they
        // do.
        m.Run(3);
        Assert.Equal("Open", a.CurrentStateName);
        Set(false);
        m.Run(1);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    // Leaving "Idle" (a looping 1 s state) or "Play" (once) at an exit time, optionally also on the bool "Open"
    // set at a given frame. Expected: the frame on which the state becomes "Open".
    [Theory]
    [InlineData("Play", 1.0f, -1, 10)]
    [InlineData("Play", 0.5f, -1, 5)]
    [InlineData("Play", 0.5f, 8, 8)]
    [InlineData("Play", 1.0f, 20, 20)]
    [InlineData("Idle", 0.5f, -1, 5)]
    [InlineData("Idle", 0.5f, 7, 15)]
    [InlineData("Idle", 2.0f, -1, 20)]
    [InlineData("Idle", 1.5f, 17, 17)]
    public void Exit_time_transitions_fire_on_the_right_frame(string from, float exitTime, int boolFrame, int expected)
    {
        var (m, a) = Rig(c =>
        {
            // A state played once may leave on any frame from the exit time on: "Play" at 0.5 with
            // the bool set at frame 8 leaves at 8. In a loop, an exit time below 1 comes round
            // once per pass, so "Idle" at 0.5 with the bool at frame 7 has missed 0.5 and leaves
            // at 1.5, frame 15. An exit time above 1 counts passes and is met once: 1.5 with the
            // bool at 17 leaves at 17.
            var t = c.GetState(from).AddTransition("Open").AtExitTime(exitTime);
            if (boolFrame >= 0) t.When("Open");
        });
        using var _ = m;
        a.Play(from, 0f);
        var frame = -1;
        for (var i = 1; i <= 40 && frame < 0; i++)
        {
            // The bool is set before the frame runs, so that same frame can already act on it. If
            // nothing fires within 40 frames, `frame` stays -1 and the assertion fails.
            if (i == boolFrame) a.SetBool("Open", true);
            m.Run(1);
            if (a.CurrentStateName == "Open") frame = i;
        }
        Assert.Equal(expected, frame);
    }

    [Fact]
    public void Any_state_transitions_come_first_and_skip_their_own_destination()
    {
        var (m, a) = Rig(c =>
        {
            c.AnyState.AddTransition("Play").When("Go");
            c.GetState("Idle").AddTransition("Open").When("Go");
        });
        using var _ = m;
        a.SetTrigger("Go");
        // Frame 1 makes the switch and leaves "Play" at 0; two more frames bring it to 0.2.
        m.Run(3);
        Assert.Equal("Play", a.CurrentStateName);
        Assert.Equal(0.2f, a.NormalizedTime, 3);
        // "Play" is already current, so its any-state transition is skipped: time runs on to 0.3
        // instead of restarting, and the trigger stays set.
        a.SetTrigger("Go");
        m.Run(1);
        Assert.Equal(0.3f, a.NormalizedTime, 3);
        Assert.True(a.GetTrigger("Go"));
    }

    [Fact]
    public void Play_without_a_time_goes_on_and_with_a_time_starts_there()
    {
        var (m, a) = Rig();
        using var _ = m;
        m.Run(3);
        a.Play("Idle");
        Assert.Equal(0.3f, a.NormalizedTime, 3);
        a.Play("Idle", 0f);
        Assert.Equal(0f, a.NormalizedTime);
        a.Play("Play", 0.5f);
        m.Run(2);
        Assert.Equal(0.7f, a.NormalizedTime, 3);
        using var log = EngineLog.Capture();
        a.Play("Nowhere");
        Assert.Equal("Play", a.CurrentStateName);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("no state 'Nowhere'"));
    }

    [Theory]
    [InlineData(false, "Idle", false)]
    [InlineData(true, "Open", true)]
    public void Reactivation_starts_over_unless_told_to_keep_the_state(bool keep, string state, bool open)
    {
        // Without KeepStateOnDeactivate the parameters are reset along with the state. Were "Open"
        // still true, the animator would leave "Idle" again on the next frame.
        var (m, a) = Rig(c => c.GetState("Idle").AddTransition("Open").When("Open"));
        using var _ = m;
        a.KeepStateOnDeactivate = keep;
        a.SetBool("Open", true);
        m.Run(3);
        a.Owner.SetActive(false);
        m.Run(2);
        a.Owner.SetActive(true);
        Assert.Equal(state, a.CurrentStateName);
        Assert.Equal(open, a.GetBool("Open"));
    }

    [Fact]
    public void Play_while_inactive_takes_effect_on_activation()
    {
        var (m, a) = Rig();
        using var _ = m;
        a.Owner.SetActive(false);
        // No frame runs after activation, so the requested state must be in place as soon as the
        // object is active.
        a.Play("Open", 0f);
        a.Owner.SetActive(true);
        Assert.Equal("Open", a.CurrentStateName);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.4f)]
    [InlineData(false, 0.5f, 0.2f)]
    public void Speeds_and_clocks(bool unscaled, float timeScale, float expected)
    {
        // State speed 0.5 times animator speed 2 gives 1, so four frames make 0.4 on the unscaled
        // clock. On the scaled clock a time scale of 0.5 gives 0.2, and 0 stops it.
        var (m, a) = Rig(c => c.GetState("Idle").Speed = 0.5f);
        using var _ = m;
        m.World.Time.TimeScale = timeScale;
        a.UnscaledTime = unscaled;
        a.Speed = 2f;
        m.Run(4);
        Assert.Equal(expected, a.NormalizedTime, 3);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_and_change_nothing()
    {
        var (m, a) = Rig();
        using var _ = m;
        using var log = EngineLog.Capture();
        a.SetBool("Missing", true);
        // "Go" exists but is a trigger, so setting it as a bool is refused with a warning, just
        // like the undeclared name before it.
        a.SetBool("Go", true);
        Assert.False(a.GetTrigger("Go"));
        Assert.Equal(2, log.At(LogLevel.Warning).Count());
    }
}
