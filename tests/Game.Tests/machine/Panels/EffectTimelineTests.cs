/*
 * Checks the timing of the blinks, pulses, screen effects, mascot, chase lights and miss-one
 * label. Each test puts components on objects under one canvas, starts the effect by a method
 * call, an event or just by adding it, and steps the clock to moments close to each expected
 * change. The waits add up: a Seconds call moves on from where the last one stopped, so changing
 * one shifts all later checks in that test.
 */
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine.Blinks;
using Trovala.Machine.Decorations;
using Trovala.Machine.Effects;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machine.Panels;

/// <summary>The effects and decorations on the engine's clock (60 frames a second).</summary>
[Collection(ProcessSingletons.Name)]
public sealed class EffectTimelineTests : IDisposable
{
    private readonly CardsWorld _w = new();
    private readonly SceneObject _canvas;

    public EffectTimelineTests() => _canvas = Ui.CreateCanvas(_w.World, "Effects").Owner;

    public void Dispose() => _w.Dispose();

    private SceneObject Obj(string name) => Ui.CreateRect(_canvas, name).Owner;

    /// <summary>
    /// Rounds to whole frames, so a check can fall slightly off its written time: 0.23 s is 13.8
    /// frames and runs 14.
    /// </summary>
    private void Seconds(double s) => _w.Frames((int)Math.Round(s * 60));

    [Fact]
    public void A_blink_hides_at_0_25_s_shows_at_0_5_s_and_after_three_cycles_is_over_at_1_5_s()
    {
        var blink = Obj("Blink").AddComponent<GenericBlink>();
        _w.Frames();
        var over = 0;
        blink.m_Over.AddListener(() => over++);
        blink.Play();
        // The checks fall at 14, 17, 32, 88 and 91 frames, about 0.23, 0.28, 0.53, 1.47 and 1.52
        // s, around the changes at 0.25, 0.5 and 1.5 s.
        Seconds(0.23);
        Assert.Equal(1f, blink.m_Alpha!.Alpha);
        Seconds(0.05);
        Assert.Equal(0f, blink.m_Alpha.Alpha);
        Seconds(0.25);
        Assert.Equal(1f, blink.m_Alpha.Alpha);
        Seconds(0.94);
        Assert.Equal(0f, blink.m_Alpha.Alpha);
        Assert.Equal(0, over);
        Seconds(0.05);
        Assert.Equal(1f, blink.m_Alpha.Alpha);
        Assert.Equal(1, over);
        Assert.False(blink.IsPlaying());
    }

    [Fact]
    public void Stopping_a_marked_cells_blink_completes_it_with_its_callbacks_and_stopping_a_pulse_kills_it()
    {
        var o = Obj("Mark");
        var blink = o.AddComponent<GenericBlink>();
        var pulse = o.AddComponent<GenericPulse>();
        _w.Frames();
        var over = 0;
        blink.m_Over.AddListener(() => over++);
        blink.Play();
        // 0.3 s is inside the hidden half, so the full alpha and the single callback after Stop
        // show that the blink was completed and not frozen where it stood.
        Seconds(0.3);
        blink.Stop();
        Assert.Equal(1, over);
        Assert.Equal(1f, blink.m_Alpha!.Alpha);

        var scales = new List<float>();
        pulse.m_TurnsSmaller.AddListener(scales.Add);
        pulse.Pulse((1.0f, 0.9f), 2.7f);
        // A requested 2.7 s holds two whole cycles of 1.3 s; the remaining 0.1 s is dropped.
        Assert.Equal(2, pulse.m_PulseSequence!.Loops);
        Assert.Equal(1.3, pulse.m_PulseSequence.Duration, 3);
        Seconds(0.2);
        Assert.Contains(0.9f, scales);
        pulse.Stop();
        Assert.False(pulse.IsPlaying());
    }

    [Fact]
    public void A_pulse_of_2_7_runs_two_cycles()
    {
        var pulse = Obj("Pulse").AddComponent<GenericPulse>();
        _w.Frames();
        pulse.Pulse((1.0f, 1.1f), 2.7f);
        // Two cycles of 1.3 s end at 2.6 s, between the checks at 2.5 and 2.7 s.
        Seconds(2.5);
        Assert.True(pulse.IsPlaying());
        Seconds(0.2);
        Assert.False(pulse.IsPlaying());
    }

    [Fact]
    public void A_blinking_object_with_delay_0_3_and_wait_0_5_shows_for_0_8_s_hides_until_its_timer_passes_1_then_restarts()
    {
        var body = Obj("Body");
        var child = Ui.CreateRect(body, "Child").Owner;
        var blink = body.AddComponent<BlinkingObject>(b => { b.delayTime = 0.3f; b.waitTime = 0.5f; });
        // The checks come at 0.75, 0.85, 1.25, 1.35 and 1.95 s. The child returns after 1.25 s and
        // is hidden again by 1.95 s, so its second showing is under 0.7 s, shorter than the first
        // 0.8 s.
        Seconds(0.75);
        Assert.True(child.ActiveSelf);
        Seconds(0.1);
        Assert.False(child.ActiveSelf);
        Seconds(0.4);
        Assert.False(child.ActiveSelf);
        Seconds(0.1);
        Assert.True(child.ActiveSelf);
        Seconds(0.6);
        Assert.False(child.ActiveSelf);
        // Destroyed while the child is hidden, so this shows that the component turns its children
        // back on when it goes.
        _w.World.Destroy(blink);
        _w.Frames();
        Assert.True(child.ActiveSelf);
    }

    /// <summary>
    /// Stands in for the object an effect reports to. The effect gets the method's name as text,
    /// and nameof keeps that text right if the method is renamed.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Ended;

        public void OnEffectEnded() => Ended++;
    }

    [Fact]
    public void A_timed_screen_effect_ends_at_5_s_telling_its_target_and_one_without_a_time_lives_until_ended()
    {
        var target = Obj("Target");
        var listener = target.AddComponent<Listener>();
        var timed = Obj("Timed").AddComponent<ScreenEffect>(e => { e.destroyBYTime = true; e.target = target; e.message = nameof(Listener.OnEffectEnded); });
        var kept = Obj("Kept").AddComponent<ScreenEffect>();
        // The timed effect is checked at 4.95 and 5.05 s. The kept one is checked past 10 s, twice
        // that lifetime, before end() is called.
        Seconds(4.95);
        Assert.True(timed.IsAlive);
        Seconds(0.1);
        Assert.False(timed.IsAlive);
        Assert.Equal(1, listener.Ended);
        Seconds(5);
        Assert.True(kept.IsAlive);
        kept.end();
        _w.Frames();
        Assert.False(kept.IsAlive);
    }

    [Fact]
    public void The_mascot_fades_for_1_s_then_jumps_and_cheers_until_11_s()
    {
        var o = Obj("Mascot");
        var controller = new AnimatorController();
        controller.AddState("idle", new AnimationClip("idle", 1f, loop: true));
        controller.AddState(RoleConteroller.JumpState, new AnimationClip("jump", 1f));
        controller.AddBool(RoleConteroller.BingoTrigger);
        var animator = o.AddComponent<Animator>(a => a.Controller = controller);
        var group = o.AddComponent<CanvasGroup>();
        o.AddComponent<RoleConteroller>(r => { r.m_RoleAnimator = animator; r.m_RoleCanvasGroup = group; });
        _w.Frames();
        _w.Raise(new PlayBingoAnimationEvent());
        // Halfway through the fade the alpha is only known to lie between its ends. The later
        // checks are at 1.05, 10.9 and 11.1 s, around the end of the 1 s fade and of the cheering
        // at 11 s.
        Seconds(0.5);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        Assert.True(animator.GetBool(RoleConteroller.BingoTrigger));
        Seconds(0.55);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(RoleConteroller.JumpState, animator.CurrentStateName);
        Seconds(9.85);
        Assert.True(animator.GetBool(RoleConteroller.BingoTrigger));
        Seconds(0.2);
        Assert.False(animator.GetBool(RoleConteroller.BingoTrigger));
    }

    [Fact]
    public void Chase_lights_swap_between_full_and_0_6_every_0_5_s()
    {
        var groups = Enumerable.Range(0, 4).Select(i => Obj("Light " + i).AddComponent<CanvasGroup>()).ToArray();
        Obj("Lights").AddComponent<LightBallsController>(l => l.m_CanvasGroups = groups);
        // The first value is the wait since the previous check, not a time from the start: the
        // checks fall at 0.25, 0.75, 1.25 and 1.75 s, the middle of each half second. Odd lights
        // hold the opposite value to even ones.
        foreach (var (at, even) in new[] { (0.25, 1f), (0.5, 0.6f), (0.5, 1f), (0.5, 0.6f) })
        {
            Seconds(at);
            Assert.Equal([even, even == 1f ? 0.6f : 1f, even, even == 1f ? 0.6f : 1f], groups.Select(g => g.Alpha));
        }
    }

    [Fact]
    public void A_miss_one_label_blinks_in_a_1_2_s_loop_stops_shown_and_blinks_again_when_played_after_a_stop()
    {
        var o = Obj("Miss One");
        var group = o.AddComponent<CanvasGroup>();
        var number = Ui.CreateLabel(o, "Number", "");
        var effect = o.AddComponent<RariDede3MissOneNumberEffect>(e => { e.m_CanvasGroup = group; e.m_Number = number; });
        _w.Frames();
        effect.SetNumber(5.ToString("D2"));
        Assert.Equal("05", number.Text);
        effect.PlayIdleAnimation();
        var first = effect.sequence;
        Seconds(0.8);
        Assert.Equal(0f, group.Alpha);
        // Playing again while the loop runs keeps the same sequence but starts it over, which is
        // why the label is fully shown at once although it was hidden a moment before.
        effect.PlayIdleAnimation();
        Assert.Same(first, effect.sequence);
        Assert.Equal(1f, group.Alpha);
        Seconds(0.4);
        Assert.Equal(1f, group.Alpha);
        effect.StopIdleAnimation();
        Seconds(1);
        Assert.Equal(1f, group.Alpha);
        // After a stop the label has to blink anew, so 0.8 s later it is hidden just as on the
        // first run.
        effect.PlayIdleAnimation();
        Seconds(0.8);
        Assert.Equal(0f, group.Alpha);
    }
}
