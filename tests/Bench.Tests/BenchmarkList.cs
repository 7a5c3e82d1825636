/*
 * Starts the benchmark program with "--smoke-list", parses its output into name and kind pairs,
 * and keeps them for the process. The first use of All triggers Read; Names then filters that list
 * into theory rows. A start failure, a bad exit, an odd line or an empty list throws, so a broken
 * listing cannot pass as zero tests.
 */
using System.Diagnostics;

namespace Trovala.Bench.Tests;

/// <summary>The benchmarks Trovala.Bench.dll lists ("--smoke-list"), read once per test run.</summary>
internal static class BenchmarkList
{
    /// <summary>The benchmark program, from this output folder (the project reference puts it there).</summary>
    public static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Trovala.Bench.dll");

    /// <summary>
    /// Lazy runs Read once even under concurrent first use, and it keeps an exception too: later
    /// callers get the same failure, not a second try.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(string Name, bool Window)>> s_All = new(Read);

    public static IReadOnlyList<(string Name, bool Window)> All => s_All.Value;

    public static TheoryData<string> Names(bool window)
    {
        var data = new TheoryData<string>();
        foreach (var (name, w) in All)
            if (w == window) data.Add(name);
        return data;
    }

    private static IReadOnlyList<(string Name, bool Window)> Read()
    {
        var psi = new ProcessStartInfo(Dotnet.Path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BenchDll);
        psi.ArgumentList.Add("--smoke-list");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("The benchmark program did not start.");
        // Stderr is drained while stdout is read; otherwise a full stderr pipe could block the
        // child and this read with it.
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (!p.WaitForExit(60_000) || p.ExitCode != 0)
            throw new InvalidOperationException($"The benchmark program did not list its benchmarks: {stderr.Result}");
        var list = new List<(string, bool)>();
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            // Exactly two words are accepted: "spin window" gives ("spin", true) and "spin
            // headless" gives ("spin", false).
            if (parts is not [var name, "window" or "headless"])
                throw new InvalidOperationException($"Not a line of the smoke list: '{line}'.");
            list.Add((name, parts[1] == "window"));
        }
        if (list.Count == 0) throw new InvalidOperationException("The benchmark program listed no benchmark.");
        return list;
    }
}
