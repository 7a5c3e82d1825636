/*
 * Feeds fake benchmarks to SmokeRun.Run with the console captured, and checks both the exit code
 * and the closing message. Each case supplies a delegate that prints, returns a code or throws,
 * together with the verdict expected of it.
 */
using Trovala.Bench.Smoke;

namespace Trovala.Bench.Tests;

/// <summary>What a smoke run counts as a benchmark that ran: an end without a throw or a failing code, and a figure printed.</summary>
public sealed class SmokeRunTests
{
    private sealed class Fake(Func<int> run) : IBenchRunner
    {
        public string Name => "fake";
        public string Description => "a benchmark of the test";
        public int Run(string[] args) => run();
    }

    /// <summary>
    /// A digit alone is not enough: "round 1 over" and "42 writes failed" contain one but fail for
    /// the throw and for code 1. TargetsMissed still passes, and "ratio " followed by 2.5 shows
    /// that a figure may arrive through separate Write calls.
    /// </summary>
    public static TheoryData<string, Func<int>, bool> Cases => new()
    {
        { "figures printed", () => { Console.WriteLine("frame: 1.25 ms median"); return 0; }, true },
        { "targets missed", () => { Console.WriteLine("ratio 3.10x (target at most 1.25x)"); return IBenchRunner.TargetsMissed; }, true },
        { "figures written in pieces", () => { Console.Write("ratio "); Console.Write(2.5); return 0; }, true },
        { "it throws", () => { Console.WriteLine("round 1 over"); throw new InvalidOperationException("the lobby never came"); }, false },
        { "a failing code", () => { Console.WriteLine("42 writes failed"); return 1; }, false },
        { "words only", () => { Console.WriteLine("nothing measured"); return 0; }, false },
        { "nothing printed", () => 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_smoke_run_passes_only_a_benchmark_that_ended_well_and_printed_a_figure(string why, Func<int> run, bool passes)
    {
        // The console writers are process-wide, so they are saved here and put back in the
        // finally, even if the run throws.
        var (stdout, stderr) = (Console.Out, Console.Error);
        var output = new StringWriter();
        Console.SetOut(output);
        Console.SetError(output);
        int code;
        try { code = SmokeRun.Run(new Fake(run)); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        // Both directions are checked: a passing case needs code 0, a failing one any other code.
        Assert.True((code == 0) == passes, $"{why}: exit code {code}\n{output}");
        Assert.Contains(passes ? "smoke run of fake: ran" : "smoke run of fake: it ", output.ToString());
    }
}
