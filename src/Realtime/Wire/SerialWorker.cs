namespace Trovala.Realtime.Wire;

/// <summary>
/// Runs posted work one item at a time, in posting order. An idle worker runs the item on the posting thread at
/// once, so a request costs no thread hop; what was posted meanwhile goes on on a thread-pool item, so the poster
/// (a session's reader) is not kept draining everybody else's work. A failing item is reported and the queue goes on.
/// </summary>
internal sealed class SerialWorker(Action<Exception> failed) : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly Queue<Action> _work = new();
    private readonly TaskCompletionSource _idle = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _running;
    private bool _stopped;

    /// <summary>Queues (or runs) the work; false once the worker is stopped.</summary>
    public bool Post(Action work)
    {
        lock (_gate)
        {
            if (_stopped) return false;
            if (_running)
            {
                _work.Enqueue(work);
                return true;
            }
            _running = true;
        }
        Run(work);
        if (!ReleaseIfIdle()) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return true;
    }

    /// <summary>Stops taking work and waits (at most <paramref name="timeout"/>) for what is queued.</summary>
    public async Task StopAsync(TimeSpan timeout)
    {
        lock (_gate)
        {
            _stopped = true;
            if (!_running) _idle.TrySetResult();
        }
        try
        {
            await _idle.Task.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                if (_work.Count == 0)
                {
                    _running = false;
                    if (_stopped) _idle.TrySetResult();
                    return;
                }
                work = _work.Dequeue();
            }
            Run(work);
        }
    }

    /// <summary>Marks the worker idle when nothing was posted meanwhile; false when work is waiting.</summary>
    private bool ReleaseIfIdle()
    {
        lock (_gate)
        {
            if (_work.Count > 0) return false;
            _running = false;
            if (_stopped) _idle.TrySetResult();
            return true;
        }
    }

    private void Run(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            failed(e);
        }
    }
}
