namespace Trovala.Realtime.Server;

/// <summary>
/// Counts the connections turned away at the limit and writes one summary line per period instead of one per
/// connection: a flood of connects must not be able to fill the log.
/// </summary>
internal sealed class RefusalCounter : IDisposable
{
    private readonly Action<string> _log;
    private readonly int _limit;
    private readonly Timer _timer;
    private long _count;

    public RefusalCounter(Action<string> log, int limit, TimeSpan period)
    {
        _log = log;
        _limit = limit;
        _timer = new Timer(_ => Flush(), null, period, period);
    }

    public void Count() => Interlocked.Increment(ref _count);

    /// <summary>Writes the count since the last line, if any, and starts again from zero.</summary>
    public void Flush()
    {
        var count = Interlocked.Exchange(ref _count, 0);
        if (count > 0) _log($"refused {count} connection{(count == 1 ? "" : "s")}: {_limit} open connections is the limit");
    }

    public void Dispose()
    {
        _timer.Dispose();
        Flush();
    }
}
