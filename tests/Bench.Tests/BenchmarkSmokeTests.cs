namespace Trovala.Bench.Tests;

/// <summary>
/// Every benchmark the benchmark program lists runs to its end in its smoke mode and prints its figures: a
/// benchmark that throws, fails, hangs past the cap or prints no figure fails its row. Figures are not judged.
/// </summary>
public sealed class BenchmarkSmokeTests(SmokeRuns runs) : IClassFixture<SmokeRuns>
{
    public static TheoryData<string> Headless => BenchmarkList.Names(window: false);

    public static TheoryData<string> Window => BenchmarkList.Names(window: true);

    [Theory]
    [MemberData(nameof(Headless))]
    public void A_headless_benchmark_runs_to_its_figures_in_smoke_mode(string name) => Check(runs.Result(name));

    [DisplayTheory]
    [MemberData(nameof(Window))]
    public void A_window_benchmark_runs_to_its_figures_in_smoke_mode(string name) => Check(runs.Result(name));

    private static void Check(SmokeResult run)
    {
        Assert.True(run.ExitCode is not null, $"{run.Name} was still running after {SmokeRuns.Cap.TotalMinutes:0} minutes:\n{Tail(run.Output)}");
        Assert.True(run.ExitCode == 0, $"{run.Name} failed its smoke run (exit code {run.ExitCode}, {run.Elapsed.TotalSeconds:0} s):\n{Tail(run.Output)}");
        Assert.Contains($"smoke run of {run.Name}: ran", run.Output, StringComparison.Ordinal);
    }

    private static string Tail(string output)
    {
        var lines = output.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 40)));
    }
}
