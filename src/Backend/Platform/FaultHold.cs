namespace Trovala.Backend.Platform;

/// <summary>A hold set by <see cref="PlatformFaults.Hold"/>: tells when a request is waiting and lets them all go.</summary>
public sealed class FaultHold
{
    private readonly TaskCompletionSource _arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _waiting;

    /// <summary>Completes when the first request is being held.</summary>
    public Task Arrived => _arrived.Task;

    /// <summary>How many requests have been held so far.</summary>
    public int Count => Volatile.Read(ref _waiting);

    public void Release() => _released.TrySetResult();

    internal Task WaitAsync(CancellationToken cancel)
    {
        Interlocked.Increment(ref _waiting);
        _arrived.TrySetResult();
        return _released.Task.WaitAsync(cancel);
    }
}
