/*
 * Compares an empty headless world with one full of looping tweens and cross-fading animators, so
 * that the difference in bytes per frame is the cost of the animation code alone. Run calls
 * Measure once for each world; Measure starts a host, lets Populate fill it, runs warm-up frames
 * and then hands the timing to SteadyFrames. The exit code depends on that difference in bytes
 * only, while times and the running count are just printed.
 */
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Tweening;

namespace Trovala.Bench.Tweening;

/// <summary>
/// Steady state of many running tweens and animators in the headless host: managed bytes allocated per frame
/// (the target is zero beyond what an empty frame costs) and CPU time per frame.
/// Usage: tweens [count=1000] [frames=600]
/// </summary>
public sealed class TweenBench : IBenchRunner
{
    public string Name => "tweens";
    public string Description => "1000 running tweens (and 100 animators): bytes and ms per frame";

    /// <summary>
    /// Sixty frames still include two switches of the animators, at frames 0 and 30.
    /// </summary>
    public string[] SmokeArgs => ["1000", "60"];

    public int Run(string[] args)
    {
        var count = args.Length > 0 ? int.Parse(args[0]) : 1000;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 600;

        // The empty world goes through the same host set-up, warm-up and frame count, so its bytes
        // can be subtracted from the busy run's.
        var (empty, _) = Measure(0, 0, frames);
        // Integer division: 1000 tweens bring 100 animators, and a count below 10 brings none.
        var (busy, running) = Measure(count, count / 10, frames);
        Console.WriteLine($"empty frame : {empty.Describe()}");
        Console.WriteLine($"{count} tweens: {busy.Describe()}");
        var extra = busy.Bytes - empty.Bytes;
        // Half a byte per frame is the tolerance for stray one-off allocations: over 600 frames,
        // up to 300 bytes in total still pass.
        Console.WriteLine($"tweening allocates {extra:0.0} B/frame in steady state ({(extra <= 0.5 ? "zero: ok" : "NOT zero")})");
        Console.WriteLine($"tweens still running at the end: {running}");
        return extra <= 0.5 ? 0 : IBenchRunner.TargetsMissed;
    }

    private static (SteadyFrames Frames, int Running) Measure(int tweens, int animators, int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataFolder = folder, HeadlessFrameSeconds = 1.0 / 60.0 });
            var animated = Populate(host.World, tweens, animators);
            // At 1/60 s a frame this is two seconds of warm-up, which keeps first-use allocations
            // out of the measured frames.
            host.RunFrames(120);
            // Animators cross-fade between their two states every half second.
            var measured = SteadyFrames.Measure(host, frames, beforeFrame: i =>
            {
                // Frame 0 sets On, frame 30 clears it, frame 60 sets it again. The 0.2 s
                // cross-fade takes 12 frames, so it is over before the next switch.
                if (i % 30 == 0)
                    foreach (var a in animated) a.SetBool("On", (i / 30 & 1) == 0);
            });
            return (measured, host.World.Tweens.PlayingCount);
        }
        finally
        {
            // The host is disposed when the try block is left, before this runs, so it no longer
            // holds the folder when it is deleted.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Every kind of tween, endless so the measured frames all run the same work.</summary>
    private static List<Animator> Populate(World world, int tweens, int animators)
    {
        var tw = world.Tweens;
        var path = new[] { new Vector2(100, 50), new Vector2(200, 0), new Vector2(300, 80) };
        var values = new float[tweens];
        for (var i = 0; i < tweens; i++)
        {
            var o = world.CreateObject("t" + i);
            var graphic = o.AddComponent<BenchGraphic>();
            // The lambdas of case 6 run long after this loop and would all see the final value of
            // i, one past the end of values; each needs its own copy.
            var index = i;
            // Eight is even, so a kind keeps its loop type throughout: kinds 0, 2, 4 and 6 go back
            // and forth, the odd ones restart.
            var loops = (i & 1) == 0 ? LoopType.Yoyo : LoopType.Restart;
            Tween t = (i % 8) switch
            {
                0 => o.Transform.MoveTo(new Vector2(400, 300), 1.3f),
                1 => o.Transform.ScaleTo(2f, 0.7f).SetEase(Ease.OutBack),
                2 => o.Transform.LocalRotateTo(720f, 2f, RotateMode.FastBeyond360),
                3 => graphic.FadeTo(0f, 0.9f).SetEase(Ease.InOutSine),
                4 => graphic.ColorTo(new Trovala.Engine.Rendering.Color(10, 200, 30), 1.1f),
                5 => o.Transform.PathTo(path, 2.5f).OrientToPath(),
                6 => tw.To(() => values[index], v => values[index] = v, 100f, 1.7f).SetEase(Ease.OutBounce),
                _ => tw.Sequence()
                    .Append(o.Transform.LocalMoveTo(new Vector2(50, 0), 0.4f))
                    .Join(o.Transform.ScaleTo(1.5f, 0.2f).SetLoops(2, LoopType.Yoyo))
                    .AppendInterval(0.1)
                    .AppendCallback(static () => { })
                    .Append(graphic.FadeTo(0.3f, 0.3f)),
            };
            // Static lambdas capture nothing, so the callbacks are exercised without a closure for
            // each tween.
            t.SetLoops(-1, loops).OnUpdate(static () => { });
        }

        var controller = new AnimatorController().AddBool("On");
        var pulse = new AnimationClip("pulse", 0.8f, loop: true)
            .AddCurve("scale", KeyframeCurve.Smooth((0, 1), (0.4f, 1.2f), (0.8f, 1)))
            .AddCurve("Icon/alpha", KeyframeCurve.Linear((0, 1), (0.4f, 0.5f), (0.8f, 1)))
            .AddEvent(0.4f, "Beat");
        // Both states play the same clip, Fast at double speed, and the one controller serves all
        // the animators.
        var idle = controller.AddState("Idle", pulse);
        var fast = controller.AddState("Fast", pulse, speed: 2f);
        idle.AddTransition(fast).When("On").WithCrossFade(0.2f);
        fast.AddTransition(idle).WhenNot("On").WithCrossFade(0.2f);
        var result = new List<Animator>();
        for (var i = 0; i < animators; i++)
        {
            var o = world.CreateObject("a" + i);
            // The child's name has to match the "Icon/alpha" curve path, and its BenchGraphic
            // supplies the alpha that the curve drives.
            world.CreateObject("Icon", o).AddComponent<BenchGraphic>();
            result.Add(o.AddComponent<Animator>(a => a.Controller = controller));
        }
        return result;
    }

    /// <summary>
    /// Gives fades and colour tweens something to write to; the setters only store the value, so no
    /// drawing work enters the figures.
    /// </summary>
    private sealed class BenchGraphic : Component, IAlphaTarget, IColorTarget
    {
        public float Alpha { get; set; } = 1f;
        public Trovala.Engine.Rendering.Color Color { get; set; } = Trovala.Engine.Rendering.Color.White;
    }
}
