/*
 * Checks which callbacks a tween fires, how often and in what order, when it runs to its end or is
 * killed, completed, paused or restarted on the way. The tests hang Journal notes on a tween's
 * callbacks, advance a MotionHost by 0.1 s frames with Run, and compare the lines written. Control
 * calls sit between two runs, so they act at a known time on the tween's clock. The table-driven
 * test compares folded lines because its number of updates is irrelevant; the others compare raw
 * lines or counts.
 */
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Tests.Tweening;

public class CallbackOrderTests
{
    public enum Action { None, Kill, KillComplete, Complete, CompleteSilently, PauseThenPlay, Restart }

    /// <summary>
    /// The getter returns 0 and the setter drops its value, so the journal is the sole outcome of
    /// this tween. Notes are hung on seven events, which lets an unexpected callback show up as an
    /// extra line.
    /// </summary>
    private static Tweener<float> Logged(MotionHost m, Journal log, float seconds = 0.5f, double delay = 0) =>
        m.Tweens.To(() => 0f, _ => { }, 1f, seconds).SetDelay(delay)
            .OnStart(log.Note("start")).OnPlay(log.Note("play")).OnUpdate(log.Note("update"))
            .OnStepComplete(log.Note("step")).OnComplete(log.Note("complete")).OnKill(log.Note("kill"))
            .OnPause(log.Note("pause"));

    // What happens after 2 frames (0.2 s) of a 0.5 s tween, then 10 more frames.
    [Theory]
    [InlineData(Action.None, "start,play,update,step,complete,kill")]
    [InlineData(Action.Kill, "start,play,update,kill")]
    [InlineData(Action.KillComplete, "start,play,update,step,complete,kill")]
    [InlineData(Action.Complete, "start,play,update,step,complete,kill")]
    [InlineData(Action.CompleteSilently, "start,play,update,kill")]
    [InlineData(Action.PauseThenPlay, "start,play,update,pause,play,update,step,complete,kill")]
    [InlineData(Action.Restart, "start,play,update,play,update,step,complete,kill")]
    public void Callbacks_fire_in_order(Action action, string expected)
    {
        using var m = new MotionHost();
        var log = new Journal();
        var t = Logged(m, log);
        m.Run(2);
        switch (action)
        {
            case Action.Kill: t.Kill(); break;
            case Action.KillComplete: t.Kill(complete: true); break;
            case Action.Complete: t.Complete(); break;
            case Action.CompleteSilently: t.Complete(withCallbacks: false); break;
            // The three paused frames must leave no trace: an update during the pause would put an
            // extra "update" between "pause" and "play".
            case Action.PauseThenPlay: t.Pause(); m.Run(3); t.Play(); break;
            case Action.Restart: t.Restart(); break;
        }
        // Ten frames outlast even the restarted tween, which needs five for its 0.5 s, so the
        // tween has ended in each case.
        m.Run(10);
        Assert.Equal(expected, string.Join(",", log.Folded()));
        Assert.False(t.IsActive);
        // Folding would hide two kills in a row, so the raw lines are counted here.
        Assert.Equal(1, log.Count("kill"));
    }

    [Fact]
    public void Start_waits_for_the_delay_and_fires_once_while_play_fires_on_every_resume()
    {
        using var m = new MotionHost();
        var log = new Journal();
        var t = Logged(m, log, seconds: 1f, delay: 0.3);
        m.Run(2);
        Assert.Empty(log.Lines);
        // The third frame ends at 0.3 s, just as the delay runs out, and that same frame already
        // starts, plays and updates the tween.
        m.Run(1);
        Assert.Equal(new[] { "start", "play", "update" }, log.Lines);
        t.Pause();
        t.Play();
        t.Pause();
        t.Play();
        // Both resumes fall between two frames and together add one "play" to the first one, hence
        // a count of 2 and not 3.
        m.Run(1);
        Assert.Equal(1, log.Count("start"));
        Assert.Equal(2, log.Count("play"));
    }

    [Fact]
    public void Complete_before_the_start_still_starts_then_completes()
    {
        using var m = new MotionHost();
        var log = new Journal();
        var value = 0f;
        var t = m.Tweens.To(() => value, v => value = v, 5f, 1f).SetDelay(1)
            .OnStart(log.Note("start")).OnUpdate(log.Note("update")).OnComplete(log.Note("complete")).OnKill(log.Note("kill"));
        // No frame has run and the 1 s delay is still ahead, so Complete itself must start the
        // tween, write the end value 5 and then kill it.
        t.Complete();
        Assert.Equal(new[] { "start", "update", "complete", "kill" }, log.Lines);
        Assert.Equal(5f, value);
    }

    [Fact]
    public void A_tween_kept_alive_completes_without_kill_and_can_restart()
    {
        using var m = new MotionHost();
        var log = new Journal();
        var value = 0f;
        var t = m.Tweens.To(() => value, v => value = v, 1f, 0.2f).SetAutoKill(false)
            .OnComplete(log.Note("complete")).OnKill(log.Note("kill"));
        m.Run(5);
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        // Restart writes the start value back at once; the next assertion reads 0 before another
        // frame runs.
        t.Restart();
        Assert.Equal(0f, value);
        m.Run(5);
        t.Kill();
        Assert.Equal(new[] { "complete", "complete", "kill" }, log.Lines);
    }

    [Fact]
    public void Step_complete_fires_per_loop_before_the_final_complete()
    {
        using var m = new MotionHost();
        var log = new Journal();
        m.Tweens.To(() => 0f, _ => { }, 1f, 0.2f).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => log.Add($"step {m.World.Time.FrameCount}")).OnComplete(log.Note("complete"));
        // A loop lasts two frames, so the steps land on frames 2, 4 and 6, and the last one
        // precedes "complete" within frame 6.
        m.Run(10);
        Assert.Equal(new[] { "step 2", "step 4", "step 6", "complete" }, log.Lines);
    }

    [Fact]
    public void Sequence_children_callbacks_come_before_the_sequence_and_kill_reaches_children_first()
    {
        using var m = new MotionHost();
        var log = new Journal();
        m.Tweens.Sequence()
            .Append(m.Tweens.To(() => 0f, _ => { }, 1f, 0.2f)
                .OnStart(log.Note("child start")).OnComplete(log.Note("child complete")).OnKill(log.Note("child kill")))
            .OnStart(log.Note("seq start")).OnComplete(log.Note("seq complete")).OnKill(log.Note("seq kill"));
        // The child ends after two frames but is not killed then: its kill note waits until the
        // sequence itself has completed.
        m.Run(5);
        Assert.Equal(new[] { "seq start", "child start", "child complete", "seq complete", "child kill", "seq kill" }, log.Lines);
    }

    [Fact]
    public void A_callback_may_kill_or_restart_its_own_tween()
    {
        using var m = new MotionHost();
        var value = 0f;
        var restarts = 0;
        Tweener<float>? t = null;
        // The variable is declared first because the callback captures it. The counter rises at
        // every completion: the first two see 0 and 1 and restart, the third sees 2 and lets the
        // tween die, leaving 3. Three runs of five frames fit into the 20 below.
        t = m.Tweens.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => { if (restarts++ < 2) t!.Restart(); });
        var killer = m.Tweens.To(() => 0f, _ => { }, 1f, 1f);
        killer.OnUpdate(() => killer.Kill());
        m.Run(20);
        Assert.Equal(3, restarts);
        Assert.False(t.IsActive);
        Assert.Equal(10f, value);
        Assert.False(killer.IsActive);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_other_tweens_keep_running()
    {
        using var m = new MotionHost();
        var value = 0f;
        m.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        m.Tweens.To(() => value, v => value = v, 1f, 0.3f);
        // The exception surfaces from Run as a HookException carrying the original message, yet
        // the host must stay usable for the frames that follow.
        var e = Assert.Throws<Trovala.Engine.Core.HookException>(() => m.Run(1));
        Assert.Contains("boom", e.Message);
        m.Run(3);
        Assert.Equal(1f, value);
    }
}
