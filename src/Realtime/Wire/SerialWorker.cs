namespace Trovala.Realtime.Wire;

/// <summary>
/// Runs posted work one item at a time, in posting order. An idle worker runs the item on the posting thread at
/// once (and then whatever was posted meanwhile), so a request costs no thread hop; a failing item is reported and
/// the queue goes on.
/// </summary>
internal sealed class SerialWorker(Action<Exception> failed)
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
            _work.Enqueue(work);
            if (_running) return true;
            _running = true;
        }
        Drain();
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

    private void Drain()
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
}
