namespace Trovala.Bench.Smoke;

/// <summary>
/// A benchmark run with its smoke arguments, judged only on whether it ran: it must end without an exception
/// and with an exit code of 0 or <see cref="IBenchRunner.TargetsMissed"/> (figures are not judged), having
/// printed at least one line with a figure in it. The test suite runs every listed benchmark this way, under a
/// time cap of its own.
/// </summary>
public static class SmokeRun
{
    public const string Option = "--smoke";
    public const string ListOption = "--smoke-list";

    /// <summary>The smoke list's line of a benchmark: its name, then "window" or "headless".</summary>
    public static string ListLine(IBenchRunner runner) => runner.Name + " " + (runner.NeedsDisplay ? "window" : "headless");

    public static int Run(IBenchRunner runner)
    {
        var console = Console.Out;
        var output = new FigureCountingWriter(console);
        Console.SetOut(output);
        int code;
        try
        {
            code = runner.Run(runner.SmokeArgs);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"smoke run of {runner.Name}: it threw {e}");
            return 1;
        }
        finally
        {
            Console.Out.Flush();
            Console.SetOut(console);
        }
        if (code != 0 && code != IBenchRunner.TargetsMissed)
        {
            Console.Error.WriteLine($"smoke run of {runner.Name}: it ended with exit code {code}");
            return 1;
        }
        if (output.FigureLines == 0)
        {
            Console.Error.WriteLine($"smoke run of {runner.Name}: it printed no result");
            return 1;
        }
        Console.WriteLine($"smoke run of {runner.Name}: ran, {output.FigureLines} lines of figures" +
                          (code == IBenchRunner.TargetsMissed ? " (targets missed, not judged here)" : ""));
        return 0;
    }
}
