using System.Diagnostics;
using Trovala.Engine.Hosts;

namespace Trovala.Bench.Frame;

/// <summary>
/// Frame time of our layer on a busy screen against a bare native loop drawing the same textures and texts.
/// Runs in a window (under Xvfb here); both loops are uncapped so the figures are the work per frame.
/// Usage: frame [--frames N] [--warmup N] [--rounds N]
/// </summary>
public sealed class FrameBench : IBenchRunner
{
    public string Name => "frame";
    public string Description => "busy-scene frame time of our layer vs a bare Raylib loop (needs a display)";

    public string[] SmokeArgs => ["--frames", "60", "--warmup", "10", "--rounds", "1"];
    public bool NeedsDisplay => true;

    public int Run(string[] args)
    {
        var frames = Arg(args, "--frames", 600);
        var warmup = Arg(args, "--warmup", 180);
        var scene = BusyScene.Create();

        // Rounds alternate our layer and the bare loop so neither always runs on a warmer machine. The comparison
        // is over every round's frames (the first round included, so a slow warm-up shows); the best round of each
        // is printed beside it.
        var rounds = Arg(args, "--rounds", 2);
        var oursRounds = new List<FrameStats>();
        var bareRounds = new List<FrameStats>();
        var firstFrame = TimeSpan.Zero;
        for (var r = 0; r < rounds; r++)
        {
            var o = RunOurs(scene, warmup, frames, out var first);
            if (r == 0) firstFrame = first;
            var b = RaylibBareLoop.Run(scene, warmup, frames);
            Console.WriteLine($"round {r + 1}: ours {o.CpuMedian:F3} ms, bare {b.CpuMedian:F3} ms main-thread CPU median");
            oursRounds.Add(o);
            bareRounds.Add(b);
        }
        var ours = FrameStats.Combine(oursRounds);
        var bare = FrameStats.Combine(bareRounds);
        var bestOurs = oursRounds.MinBy(x => x.CpuMedian)!;
        var bestBare = bareRounds.MinBy(x => x.CpuMedian)!;

        // The same scene and frames without a window: what our layer itself costs (update, layout, draw walk).
        var walk = new FrameStats(frames);
        using (var headless = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "trovala-bench") }))
        {
            scene.Build(headless.World);
            var clock = Stopwatch.StartNew();
            for (var f = 0; f < warmup + frames; f++)
            {
                if (f == warmup) walk.Begin();
                var start = clock.Elapsed.TotalMilliseconds;
                var cpu = FrameStats.ThreadCpuMs();
                headless.RunFrame();
                if (f >= warmup) walk.Add(clock.Elapsed.TotalMilliseconds - start, FrameStats.ThreadCpuMs() - cpu);
            }
            walk.End();
        }

        Console.WriteLine($"busy scene: {BusyScene.Cards} cards x 25 cells, {BusyScene.BallsInFlight} balls in flight, " +
                          $"{scene.Texts.Count} labels ({BusyScene.ExtraLabels} text labels + cell numbers), {frames} frames after {warmup} warm-up");
        Console.WriteLine($"all {rounds} rounds (first included):");
        Console.WriteLine(ours.Describe("ours"));
        Console.WriteLine(bare.Describe("bare"));
        Console.WriteLine("best round of each:");
        Console.WriteLine(bestOurs.Describe("ours"));
        Console.WriteLine(bestBare.Describe("bare"));
        Console.WriteLine(walk.Describe("walk") + "  (headless: our update and draw walk, no native calls)");
        Console.WriteLine($"ratio ours/bare, best rounds: main-thread CPU median {bestOurs.CpuMedian / bestBare.CpuMedian:F2}x");
        Console.WriteLine($"ratio ours/bare, all rounds: main-thread CPU median {ours.CpuMedian / bare.CpuMedian:F2}x, p99 {ours.CpuPercentile(99) / bare.CpuPercentile(99):F2}x; " +
                          $"wall median {ours.Median / bare.Median:F2}x; process CPU {ours.CpuMsPerFrame / bare.CpuMsPerFrame:F2}x (target at most 1.25x)");
        Console.WriteLine($"our managed allocations per frame: {ours.BytesPerFrame:F1} bytes (target 0)");
        Console.WriteLine($"process start to first drawn frame: {firstFrame.TotalMilliseconds:F0} ms (target under 1000 ms)");
        return 0;
    }

    private static FrameStats RunOurs(BusyScene scene, int warmup, int frames, out TimeSpan firstFrame)
    {
        using var host = new WindowHost(new HostOptions { Title = "frame bench", FailOnHookException = false });
        scene.Build(host.World);
        host.SetTargetFps(0);
        var clock = Stopwatch.StartNew();
        var stats = new FrameStats(frames);
        for (var f = 0; f < warmup + frames; f++)
        {
            if (f == warmup) stats.Begin();
            var start = clock.Elapsed.TotalMilliseconds;
            var cpu = FrameStats.ThreadCpuMs();
            host.RunFrame();
            if (f >= warmup) stats.Add(clock.Elapsed.TotalMilliseconds - start, FrameStats.ThreadCpuMs() - cpu);
        }
        stats.End();
        firstFrame = host.FirstFrameAfterStart ?? TimeSpan.Zero;
        return stats;
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
