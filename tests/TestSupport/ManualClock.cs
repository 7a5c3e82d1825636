/*
 * Keeps GetUtcNow at one instant until Advance or Set moves it, forwards or backwards, with a lock
 * so that no read sees a half-written value.
 */
namespace Trovala.TestSupport;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private readonly object _lock = new();
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
            return _now;
    }

    public void Advance(TimeSpan by)
    {
        lock (_lock)
            _now += by;
    }

    public void Set(DateTimeOffset now)
    {
        lock (_lock)
            _now = now;
    }
}
