using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Trovala.Shell.GameEvents;

namespace Trovala.Bench.Shell;

/// <summary>
/// Raises on the application bus, as the ball draw does (one move and one arrival per ball): a raise should
/// cost one lookup and one pooled snapshot, with no allocation per raise.
/// </summary>
public sealed class BusBenchRunner : IBenchRunner
{
    public string Name => "shell-bus";
    public string Description => "application bus raise with 1 and 16 listeners";

    public string[] SmokeArgs => ["--job", "Dry", "--inProcess"];

    public int Run(string[] args)
    {
        // The runner reports a benchmark that failed to build or threw in its summary, not by throwing.
        var summary = BenchmarkRunner.Run<BusBench>(args: args);
        return summary.HasCriticalValidationErrors || summary.Reports.Length == 0 || summary.Reports.Any(r => !r.Success) ? 1 : 0;
    }
}

[MemoryDiagnoser]
public class BusBench
{
    private readonly GPBallMoveEvent _event = new(new Dictionary<string, object> { ["numero"] = 17 });
    private int _calls;

    [Params(1, 16)]
    public int Listeners;

    [GlobalSetup]
    public void Setup()
    {
        Events.ResetInstance();
        for (var i = 0; i < Listeners; i++) Events.instance.AddListener<GPBallMoveEvent>(this, _ => _calls++);
    }

    [Benchmark]
    public void Raise() => Events.instance.Raise(_event);

    [Benchmark]
    public void RaiseWithoutListeners() => Events.instance.Raise(new GPBallArrivedEvent(null));
}
