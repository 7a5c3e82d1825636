/*
 * Checks when routines and timers run, wait and stop, counted in frames of a headless host.
 * RoutineTests uses Setup, whose fixed step of 0.1 s turns waits into whole numbers of frames. The
 * two later classes use components that start routines on themselves, one from inside a tick and
 * one that deactivates its own object. A routine runs to its first yield inside the starting call,
 * and the frames the tests run afterwards resume it.
 */
using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;

namespace Trovala.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Adds nothing to Component; it exists to start routines and timers. Its inherited Owner
    /// property is the object it sits on, hence owner.Owner below.
    /// </summary>
    private sealed class Owner : Component;

    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (HeadlessHost Host, Owner Owner) Setup()
    {
        var host = new HeadlessHost(new HostOptions
        {
            DataFolder = TempFolder.NewPath(),
            HeadlessFrameSeconds = 0.1,
        });
        var owner = host.World.CreateObject("owner").AddComponent<Owner>();
        return (host, owner);
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_then_waits_game_time()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add("start");
            yield return Wait.Seconds(0.3);
            steps.Add($"after {host.World.Time.Time:0.0}");
            yield return null;
            steps.Add("next frame");
        }
        owner.StartRoutine(Body());
        // No frame has run yet, so this step can only come from the StartRoutine call itself.
        Assert.Equal(new[] { "start" }, steps);
        host.RunFrames(2);
        Assert.Single(steps);
        // The third step of 0.1 s completes the wait of 0.3 s. The null yield then costs exactly
        // one more frame.
        host.RunFrame();
        Assert.Equal("after 0.3", steps[^1]);
        host.RunFrame();
        Assert.Equal("next frame", steps[^1]);
    }

    [Fact]
    public void Game_time_waits_follow_time_scale_and_real_waits_do_not()
    {
        var (host, owner) = Setup();
        using var _ = host;
        // At half speed a frame of 0.1 s adds 0.05 s of game time. The unscaled timer of 0.2 s is
        // therefore due after two frames and the scaled one after four.
        host.World.Time.TimeScale = 0.5f;
        var game = false;
        var real = false;
        owner.After(0.2f, () => game = true);
        owner.After(0.2f, () => real = true, unscaled: true);
        host.RunFrames(2);
        Assert.True(real);
        Assert.False(game);
        host.RunFrames(2);
        Assert.True(game);
    }

    [Fact]
    public void Routines_and_timers_stop_with_their_owner()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var count = 0;
        owner.Every(0.1f, () => count++);
        host.RunFrames(3);
        Assert.Equal(3, count);

        // Deactivating the object has to stop the timer: had it gone on, three more frames would
        // have raised the count to 6.
        owner.Owner.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(3, count);

        // Activated again so that the second timer starts on a live owner. Destroying the object
        // before the next frame must then silence that timer too.
        owner.Owner.SetActive(true);
        owner.Every(0.1f, () => count++);
        owner.Owner.Destroy();
        host.RunFrames(3);
        Assert.Equal(3, count);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        // Every call makes a fresh enumerator, so the body runs twice: once as a routine of its
        // own and once nested in Outer.
        IEnumerator Inner() { log.Add("inner"); yield return Wait.Frames(2); log.Add("inner done"); }
        var other = owner.StartRoutine(Inner());
        IEnumerator Outer()
        {
            // Waits for a routine that is already running without starting it again, whereas
            // yielding Inner() below runs a new body to its end before Outer goes on.
            yield return other;
            log.Add("outer saw other");
            yield return Inner();
            log.Add("outer done");
        }
        owner.StartRoutine(Outer());
        host.RunUntil(() => log.Contains("outer done"), 20);
        Assert.Equal(new[] { "inner", "inner done", "outer saw other", "inner", "inner done", "outer done" }, log);
    }

    [Fact]
    public void Stopped_routine_does_not_complete()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var completed = false;
        var r = owner.After(0.1f, () => { });
        // Subscribed before the stop, so a completion raised by Stop itself would be caught as
        // well. The timer was due after one frame, and three are run.
        r.Completed += () => completed = true;
        r.Stop();
        host.RunFrames(3);
        Assert.False(completed);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_component_is_refused()
    {
        var (host, owner) = Setup();
        using var _ = host;
        // Disabling the component is enough for the refusal; its object stays active.
        owner.Enabled = false;
        Assert.Throws<InvalidOperationException>(() => owner.After(1, () => { }));
    }
}

public class RoutineNextFrameTests
{
    private sealed class Starter : Component
    {
        /// <summary>
        /// Doubles as the guard in OnTick. The body adds its first entry inside StartRoutine, so
        /// the list is no longer empty at the next tick and no second routine starts.
        /// </summary>
        public readonly List<long> Frames = new();

        protected override void OnTick(float deltaTime)
        {
            if (Frames.Count > 0) return;
            StartRoutine(Body());
        }

        private IEnumerator Body()
        {
            for (var i = 0; i < 3; i++)
            {
                Frames.Add(Time.FrameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_started_during_a_tick_resumes_from_a_null_yield_in_the_next_frame_not_the_same_one()
    {
        using var host = new HeadlessHost(new HostOptions { DataFolder = TempFolder.NewPath() });
        var starter = host.World.CreateObject("starter").AddComponent<Starter>();
        host.RunFrames(4);
        Assert.Equal(3, starter.Frames.Count);
        // The frame numbers must be consecutive. Had a null yield resumed within the frame of the
        // tick, the first two entries would be equal.
        Assert.Equal([starter.Frames[0], starter.Frames[0] + 1, starter.Frames[0] + 2], starter.Frames);
    }
}

public class RoutineSelfStopTests
{
    /// <summary>
    /// Begin runs Outer into Inner up to the null yield. The next frame resumes Inner, which
    /// deactivates the object and then ends normally, and Outer must not be resumed to set
    /// Finished.
    /// </summary>
    private sealed class Closer : Component
    {
        public bool Finished;

        public void Begin() => StartRoutine(Outer());

        private IEnumerator Outer()
        {
            yield return Inner();
            Finished = true;
        }

        private IEnumerator Inner()
        {
            yield return null;
            // Stops the routine from within its own running step, so the code that resumed it has
            // to cope with the routine being gone when the step returns.
            Owner.SetActive(false);
        }
    }

    [Fact]
    public void A_routine_whose_body_deactivates_its_own_object_just_stops()
    {
        using var host = new HeadlessHost(new HostOptions { DataFolder = TempFolder.NewPath() });
        var closer = host.World.CreateObject("closer").AddComponent<Closer>();
        closer.Begin();
        host.RunFrames(3);
        Assert.False(closer.Owner.ActiveSelf);
        Assert.False(closer.Finished);
    }
}
