namespace Trovala.Realtime.Wire;

/// <summary>
/// Runs posted work one item at a time, in posting order. An item may finish later than it returns (a handler
/// waiting for its storage): the next one starts only once it has finished, and meanwhile no thread is held. An
/// idle worker runs the item on the posting thread at once, so a request costs no thread hop; what was posted
/// meanwhile goes on on a thread-pool item (or on the thread that finished the item waited for), so the poster (a
/// session's reader) is not kept draining everybody else's work. A failing item is reported and the queue goes on.
/// </summary>
internal sealed class SerialWorker(Action<Exception> failed) : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly Queue<Func<ValueTask>> _work = new();
    private TaskCompletionSource? _idle;
    private bool _running;
    private bool _stopped;

    /// <summary>Queues (or runs) work that finishes when it returns; false once the worker is stopped.</summary>
    public bool Post(Action work) => Post(() =>
    {
        work();
        return ValueTask.CompletedTask;
    });

    /// <summary>Queues (or starts) work that finishes when its task does; false once the worker is stopped.</summary>
    public bool Post(Func<ValueTask> work)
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
        if (RunOne(work) && !ReleaseIfIdle()) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return true;
    }

    /// <summary>Stops taking work and waits (at most <paramref name="timeout"/>) for what is queued and running.</summary>
    public async Task StopAsync(TimeSpan timeout)
    {
        Task idle;
        lock (_gate)
        {
            _stopped = true;
            if (!_running) return;
            idle = (_idle ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
        try
        {
            await idle.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
        }
    }

    void IThreadPoolWorkItem.Execute() => Drain();

    /// <summary>Runs what is queued until the queue is empty or an item goes on waiting (its end drains on).</summary>
    private void Drain()
    {
        while (true)
        {
            Func<ValueTask> work;
            lock (_gate)
            {
                if (_work.Count == 0)
                {
                    MarkIdle();
                    return;
                }
                work = _work.Dequeue();
            }
            if (!RunOne(work)) return;
        }
    }

    /// <summary>Runs one item: true when it has finished, false when it goes on (its end carries on the queue).</summary>
    private bool RunOne(Func<ValueTask> work)
    {
        ValueTask running;
        try
        {
            running = work();
        }
        catch (Exception e)
        {
            failed(e);
            return true;
        }
        if (!running.IsCompleted)
        {
            _ = ResumeAfterAsync(running);
            return false;
        }
        Observe(running);
        return true;
    }

    private async Task ResumeAfterAsync(ValueTask running)
    {
        try
        {
            await running.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failed(e);
        }
        Drain();
    }

    private void Observe(ValueTask finished)
    {
        try
        {
            finished.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            failed(e);
        }
    }

    /// <summary>Marks the worker idle when nothing was posted meanwhile; false when work is waiting.</summary>
    private bool ReleaseIfIdle()
    {
        lock (_gate)
        {
            if (_work.Count > 0) return false;
            MarkIdle();
            return true;
        }
    }

    /// <summary>Under the gate.</summary>
    private void MarkIdle()
    {
        _running = false;
        if (_stopped) _idle?.TrySetResult();
    }
}
