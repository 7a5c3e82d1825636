namespace Trovala.Backend.Platform.Http;

/// <summary>
/// Counts refused requests by HTTP status and writes one summary line per status every
/// <see cref="Period"/> instead of a line per request: a client that sends thousands of bad requests must not be
/// able to fill the disk through the log. The summary names the latest refused request (escaped).
/// </summary>
internal sealed class RefusalLog : IDisposable
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(10);

    private readonly Action<string> _log;
    private readonly object _gate = new();
    private readonly SortedDictionary<int, Kind> _kinds = new();
    private readonly Timer _timer;
    private bool _disposed;

    public RefusalLog(Action<string> log)
    {
        _log = log;
        _timer = new Timer(_ => Flush(), null, Period, Period);
    }

    public void Count(int status, string method, string path, string message)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            if (!_kinds.TryGetValue(status, out var kind))
                _kinds[status] = kind = new Kind();
            kind.Count++;
            kind.Latest = (method, path, message);
        }
    }

    /// <summary>Writes the lines of the counts so far and starts counting afresh.</summary>
    public void Flush()
    {
        List<string> lines;
        lock (_gate)
        {
            lines = new List<string>(_kinds.Count);
            foreach (var (status, kind) in _kinds)
            {
                if (kind.Count == 0)
                    continue;
                var (method, path, message) = kind.Latest;
                lines.Add($"Refused {kind.Count} request{(kind.Count == 1 ? "" : "s")} with HTTP {status} " +
                          $"(latest: {LogText.Escape(method, 16)} {LogText.Escape(path)}: {message})");
                kind.Count = 0;
            }
        }
        foreach (var line in lines)
            _log(line);
    }

    public void Dispose()
    {
        _timer.Dispose();
        Flush();
        lock (_gate)
            _disposed = true;
    }

    private sealed class Kind
    {
        public long Count;
        public (string Method, string Path, string Message) Latest;
    }
}
