/*
 * Collects the timings of one benchmark run and turns them into medians, percentiles and a report
 * line. The caller runs its warm-up, calls Begin, then Add once per measured frame, then End,
 * which fills the totals from counters saved by Begin. Begin and End must run on the same thread,
 * since the allocation counter belongs to the calling thread. Combine merges finished runs into a
 * result meant only for reading.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Trovala.Bench.Frame;

/// <summary>
/// Per-frame main-thread CPU time and wall time, plus process CPU time (which includes the software GL
/// rasteriser's worker threads under Xvfb) and managed allocations over the measured frames.
/// </summary>
public sealed class FrameStats(int capacity)
{
    /// <summary>
    /// Sized up front so that Add does not grow the lists during the measured frames, which would
    /// show up as managed bytes.
    /// </summary>
    private readonly List<double> _ms = new(capacity);
    private readonly List<double> _cpu = new(capacity);
    private long _allocStart;
    private TimeSpan _cpuStart;
    private int _gcStart;

    /// <summary>Every frame of several runs as one: medians over all of them, CPU and allocations summed.</summary>
    public static FrameStats Combine(IReadOnlyList<FrameStats> runs)
    {
        var all = new FrameStats(runs.Sum(r => r.Frames));
        double cpu = 0;
        foreach (var r in runs)
        {
            all._ms.AddRange(r._ms);
            all._cpu.AddRange(r._cpu);
            all.AllocatedBytes += r.AllocatedBytes;
            all.Collections += r.Collections;
            // Turns each average back into a total so that longer runs weigh more: 600 frames at 2
            // ms and 300 at 5 ms give 2700 / 900 = 3 ms, not 3.5.
            cpu += r.CpuMsPerFrame * r.Frames;
        }
        all.CpuMsPerFrame = cpu / Math.Max(1, all.Frames);
        return all;
    }

    public long AllocatedBytes { get; private set; }
    public double CpuMsPerFrame { get; private set; }
    public int Collections { get; private set; }
    public int Frames => _ms.Count;

    public void Begin()
    {
        _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        _gcStart = GC.CollectionCount(0);
        // Read last here and first in End, so what the process queries allocate stays out of the
        // count.
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Add(double wallMs, double threadCpuMs)
    {
        _ms.Add(wallMs);
        _cpu.Add(threadCpuMs);
    }

    public void End()
    {
        AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        CpuMsPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / Math.Max(1, _ms.Count);
        Collections = GC.CollectionCount(0) - _gcStart;
    }

    /// <summary>CPU time of the calling thread in milliseconds (0 where the clock is not available).</summary>
    public static double ThreadCpuMs()
    {
        // Callers subtract two readings, so without this clock every frame's CPU time comes out as
        // 0.
        if (!OperatingSystem.IsLinux()) return 0;
        return clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var ts) == 0 ? ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6 : 0;
    }

    /// <summary>
    /// Filled by native code: field order and widths must match the C library's struct, here two
    /// 64-bit values.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec ts);

    public double CpuPercentile(double p) => Percentile(_cpu, p);
    public double CpuMedian => CpuPercentile(50);
    public double Percentile(double p) => Percentile(_ms, p);

    /// <summary>
    /// Nearest rank on a sorted copy, so the result is a frame that was really measured. With 60
    /// samples, p99 gives ceil(59.4) - 1 = 59, the slowest frame; the median of an even count is
    /// the lower middle value. The clamp covers p = 0, which would give index -1.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0) return 0;
        var i = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(50);
    public double BytesPerFrame => (double)AllocatedBytes / Math.Max(1, _ms.Count);

    public string Describe(string name) =>
        $"{name,-5} main-thread CPU ms/frame median {CpuMedian,6:F3} p99 {CpuPercentile(99),6:F3} | wall ms median {Median,6:F3} p99 {Percentile(99),6:F3} | " +
        $"process CPU ms/frame {CpuMsPerFrame,6:F2} | managed bytes/frame {BytesPerFrame:F1} ({AllocatedBytes} B in {Frames} frames, {Collections} gen0 GCs)";
}
