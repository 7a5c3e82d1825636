using System.Diagnostics;

namespace Trovala.Bench.Idle;

/// <summary>
/// A program of the benchmarks' output folder (the app or the bare window) run as a process of its own: its
/// output lines are watched for markers, and its CPU time (all threads, user and system) and resident memory are
/// read from /proc.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly SemaphoreSlim _lineSignal = new(0);

    public AppProcess(string dll, IEnumerable<string> args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        Clock = Stopwatch.StartNew();
        _process = Process.Start(psi) ?? throw new InvalidOperationException($"{dll} did not start.");
        _process.ErrorDataReceived += (_, _) => { };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lines) _lines.Add(e.Data);
            _lineSignal.Release();
        };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public Stopwatch Clock { get; }
    public int Id => _process.Id;

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>Waits for a line starting with <paramref name="marker"/> and returns it; throws after a minute.</summary>
    public string WaitFor(string marker)
    {
        var deadline = Clock.Elapsed + Timeout;
        var seen = 0;
        while (true)
        {
            lock (_lines)
            {
                for (; seen < _lines.Count; seen++)
                    if (_lines[seen].StartsWith(marker, StringComparison.Ordinal)) return _lines[seen];
            }
            if (_process.HasExited) throw new InvalidOperationException($"The program ended (exit {_process.ExitCode}) before printing '{marker}'.");
            var left = deadline - Clock.Elapsed;
            if (left <= TimeSpan.Zero) throw new InvalidOperationException($"The program never printed '{marker}' (is there a display? run under xvfb-run).");
            _lineSignal.Wait(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
        }
    }

    /// <summary>User plus system CPU time of every thread of the process so far.</summary>
    public TimeSpan CpuTime()
    {
        // Fields 14 and 15 of /proc/PID/stat, after the parenthesised command name (which may hold spaces).
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    /// <summary>Resident memory in bytes.</summary>
    public long ResidentBytes() => StatusKb("VmRSS:") * 1024;

    private long StatusKb(string key)
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0]);
        return 0;
    }

    /// <summary>Resident memory by what it maps (a file, or anonymous memory), largest first.</summary>
    public List<(string Owner, long Bytes)> ResidentByOwner()
    {
        var totals = new Dictionary<string, long>();
        var owner = "";
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                owner = parts.Length >= 6 ? Path.GetFileName(parts[5].Trim()) : "[anonymous]";
                if (owner.Length == 0) owner = parts[5].Trim();
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line[4..].Trim().Split(' ')[0]);
                totals[owner] = totals.GetValueOrDefault(owner) + kb * 1024;
            }
        }
        return totals.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).ToList();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(true);
            _process.WaitForExit();
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
