using System.Diagnostics;
using Trovala.Engine.Hosts;

namespace Trovala.Bench;

/// <summary>
/// Frames of a warmed-up headless host in steady state: the managed bytes this thread allocates per frame and the
/// median and 99th-percentile time of a frame.
/// </summary>
internal readonly record struct SteadyFrames(double Bytes, double MedianMs, double P99Ms)
{
    /// <summary>
    /// Collects the warm-up's garbage, then runs <paramref name="frames"/> frames. Each frame's time covers
    /// <paramref name="inFrame"/> and the frame; <paramref name="beforeFrame"/> (given the frame's index) runs
    /// untimed before it, though its allocations count.
    /// </summary>
    public static SteadyFrames Measure(HeadlessHost host, int frames, Action? inFrame = null, Action<int>? beforeFrame = null)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            var start = Stopwatch.GetTimestamp();
            inFrame?.Invoke();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Array.Sort(times);
        return new SteadyFrames(bytes, times[frames / 2], times[(int)(frames * 0.99)]);
    }

    public string Describe() => $"{Bytes,8:0.0} B/frame  {MedianMs,7:0.000} ms median  {P99Ms,7:0.000} ms p99";
}
