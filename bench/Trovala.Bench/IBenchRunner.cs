namespace Trovala.Bench;

/// <summary>One benchmark program, chosen by name on the command line.</summary>
public interface IBenchRunner
{
    /// <summary>The exit code of a run whose figures missed their targets (a smoke run does not judge figures).</summary>
    public const int TargetsMissed = 2;

    string Name { get; }
    string Description { get; }

    /// <summary>
    /// The arguments of a smoke run ("--smoke NAME"): a few iterations that still print every figure once, so the
    /// test suite sees the benchmark run to its end in seconds. None: its defaults are short enough already.
    /// </summary>
    string[] SmokeArgs => [];

    /// <summary>Whether it opens a window, so it needs a display (Xvfb here).</summary>
    bool NeedsDisplay => false;

    /// <summary>Runs it: 0, <see cref="TargetsMissed"/>, or another code when the run itself failed.</summary>
    int Run(string[] args);
}
