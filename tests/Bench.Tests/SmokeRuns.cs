using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Trovala.Bench.Tests;

/// <summary>What a benchmark's smoke run did: its exit code (null when it ran past the cap), its output and time.</summary>
public sealed record SmokeResult(string Name, int? ExitCode, string Output, TimeSpan Elapsed);

/// <summary>
/// The smoke runs of every listed benchmark, each a process of its own ("--smoke NAME") in a scratch folder,
/// a window benchmark on an X server of its own, killed at <see cref="Cap"/>. They start together when the
/// fixture is made, a few at a time and the longest first, so the rows that check them wait for their own run
/// only; a row whose run has not started yet starts it at once.
/// </summary>
public sealed class SmokeRuns : IDisposable
{
    /// <summary>Room for a busy machine: a smoke run takes seconds, the idle benchmark's about a minute.</summary>
    public static readonly TimeSpan Cap = TimeSpan.FromMinutes(3);

    private const int AtOnce = 3;

    private readonly ConcurrentDictionary<string, Lazy<Task<SmokeResult>>> _runs = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _slots = new(AtOnce);

    public SmokeRuns()
    {
        // The window benchmarks are the long ones; without a display they are not run (their rows are skipped).
        var planned = BenchmarkList.All.Where(b => !b.Window || DisplayTheoryAttribute.HasDisplay)
            .OrderByDescending(b => b.Window).ToList();
        foreach (var (name, window) in planned)
            _runs[name] = new Lazy<Task<SmokeResult>>(() => Task.Run(() => RunAsync(name, window)));
        _ = Task.Run(async () =>
        {
            foreach (var (name, _) in planned)
            {
                try { await _slots.WaitAsync(_stop.Token); }
                catch (OperationCanceledException) { return; }
                var run = _runs[name].Value;
                _ = run.ContinueWith(_ => _slots.Release(), TaskScheduler.Default);
            }
        });
    }

    /// <summary>The benchmark's smoke result, waiting for its run (started now if it has not been yet).</summary>
    public SmokeResult Result(string name)
    {
        if (!_runs.TryGetValue(name, out var run)) throw new ArgumentException($"'{name}' is not a listed benchmark that can run here.");
        return run.Value.GetAwaiter().GetResult();
    }

    private async Task<SmokeResult> RunAsync(string name, bool window)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var display = window && PrivateDisplay.CanStart ? PrivateDisplay.Start() : null;
        var psi = new ProcessStartInfo(Dotnet.Path)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder,
        };
        psi.ArgumentList.Add(BenchmarkList.BenchDll);
        psi.ArgumentList.Add("--smoke");
        psi.ArgumentList.Add(name);
        if (display is not null) psi.Environment["DISPLAY"] = display.Name;
        var output = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        try
        {
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var cap = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            cap.CancelAfter(Cap);
            int? exit;
            try
            {
                await process.WaitForExitAsync(cap.Token);
                exit = process.ExitCode;
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync(CancellationToken.None);
                exit = null;
            }
            lock (output) return new SmokeResult(name, exit, output.ToString(), clock.Elapsed);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Ends the runs still going (a filtered test run asks for a few rows only).</summary>
    public void Dispose()
    {
        _stop.Cancel();
        foreach (var run in _runs.Values.Where(r => r.IsValueCreated))
            try { run.Value.Wait(TimeSpan.FromSeconds(30)); } catch (AggregateException) { }
    }
}
