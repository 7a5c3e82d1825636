using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Trovala.Audio.Families;

namespace Trovala.Bench.Machine;

/// <summary>
/// The machine-frame bench over every family, each in a process of its own (the game's singletons hold one machine
/// a process): each family's bytes per draw frame and main-thread CPU ratio to the bare loop, in one table. A
/// family whose run fails is listed with its exit code and last lines, and counts as a miss.
/// </summary>
internal static partial class MachineFrameFamilies
{
    // Past the family run's own limit (15 minutes of draws, then it reports what it has).
    private static readonly TimeSpan FamilyTimeout = TimeSpan.FromMinutes(20);

    public static int Run(string benchName, int rounds, bool window)
    {
        var rows = new List<string>();
        var met = true;
        foreach (var family in MachineFamilies.All)
        {
            var (code, output) = RunFamily(benchName, rounds, family, window);
            var bytes = Figure(BytesLine(), output);
            var ratio = Figure(RatioLine(), output);
            if (code is not (0 or IBenchRunner.TargetsMissed) || bytes is null || (window && ratio is null))
            {
                met = false;
                var tail = string.Join(" | ", output.Where(l => l.Length > 0).TakeLast(3));
                rows.Add($"{family,-12} failed (exit {code}): {tail}");
                continue;
            }
            met &= bytes == 0 && (ratio is null || ratio <= MachineFrameBench.TargetCpuRatio);
            rows.Add($"{family,-12} {bytes,8:0.0} B/frame" + (ratio is { } r ? $"   CPU {r:F2}x bare" : ""));
            Console.WriteLine(rows[^1]);
        }
        Console.WriteLine($"every family, {rounds} rounds each (targets: 0 B/frame, CPU at most {MachineFrameBench.TargetCpuRatio:F2}x bare):");
        foreach (var row in rows) Console.WriteLine("  " + row);
        Console.WriteLine(met ? "targets met" : "targets missed");
        return met ? 0 : IBenchRunner.TargetsMissed;
    }

    private static (int Code, List<string> Output) RunFamily(string benchName, int rounds, string family, bool window)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet Trovala.Bench.dll" or as the bench's own launcher.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(MachineFrameFamilies).Assembly.Location);
        foreach (var a in (string[])[benchName, rounds.ToString(CultureInfo.InvariantCulture), family]) psi.ArgumentList.Add(a);
        if (!window) psi.ArgumentList.Add("headless");
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("The family's bench did not start.");
        var output = new List<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is { } l) lock (output) output.Add(l); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (output) output.Add(l); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(FamilyTimeout))
        {
            process.Kill(true);
            process.WaitForExit();
            lock (output) output.Add($"timed out after {FamilyTimeout.TotalMinutes:F0} minutes");
            return (-1, output);
        }
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToList());
    }

    private static double? Figure(Regex pattern, List<string> output)
    {
        foreach (var line in output)
            if (pattern.Match(line) is { Success: true } m)
                return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return null;
    }

    [GeneratedRegex(@"^machine .* ([\d.]+) managed B/frame")]
    private static partial Regex BytesLine();

    [GeneratedRegex(@"^ratio ours/bare: main-thread CPU median ([\d.]+)x")]
    private static partial Regex RatioLine();
}
