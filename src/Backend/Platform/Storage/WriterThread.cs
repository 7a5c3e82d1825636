namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// Runs queued work in order, in batches, one batch at a time: what was queued while the previous batch ran is
/// handed to the batch runner together, so its writes can share one transaction. A caller that finds nobody
/// running batches runs the batch that holds its own work itself, on its own thread (no hand-over to another
/// thread and back); what is queued meanwhile is left to a thread of the writer's own, which starts when first
/// needed and ends after a while without work, so a database that is no longer written keeps no thread.
/// </summary>
internal sealed class WriterThread(Func<List<WriterItem>, int> runBatch)
{
    /// <summary>The most items one batch takes: enough to share a commit, few enough to keep a batch short.</summary>
    public const int MaxBatch = 128;

    private static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(5);

    [ThreadStatic]
    private static WriterThread? t_current;

    private readonly LinkedList<WriterItem> _queue = new();
    private readonly object _lock = new();

    // Someone (a caller or the writer's thread) is running a batch; only one does at a time.
    private bool _draining;
    private bool _threadRunning;

    public bool IsCurrentThread => t_current == this;

    /// <summary>Queues <paramref name="work"/>; with <paramref name="transactional"/> it may share a batch's transaction.</summary>
    public Task<T> RunAsync<T>(Func<T> work, bool transactional)
    {
        var item = new WriterItem<T>(work, transactional);
        var batch = new List<WriterItem>();
        lock (_lock)
        {
            _queue.AddLast(item);
            if (_draining)
            {
                WakeThread();
                return item.Task;
            }
            _draining = true;
            TakeBatch(batch);
        }
        var previous = t_current;
        t_current = this;
        try
        {
            Run(batch);
        }
        finally
        {
            t_current = previous;
            lock (_lock)
            {
                _draining = false;
                if (_queue.Count > 0) WakeThread();
            }
        }
        return item.Task;
    }

    /// <summary>Starts the writer's own thread, or wakes it; under the lock.</summary>
    private void WakeThread()
    {
        if (_threadRunning)
        {
            Monitor.Pulse(_lock);
            return;
        }
        _threadRunning = true;
        new Thread(Loop) { IsBackground = true, Name = "platform writer" }.Start();
    }

    private void Loop()
    {
        t_current = this;
        var batch = new List<WriterItem>(MaxBatch);
        while (true)
        {
            lock (_lock)
            {
                while (_queue.Count == 0 || _draining)
                {
                    if (!Monitor.Wait(_lock, IdleEnd) && (_queue.Count == 0 || _draining))
                    {
                        _threadRunning = false;
                        t_current = null;
                        return;
                    }
                }
                _draining = true;
                TakeBatch(batch);
            }
            try
            {
                Run(batch);
            }
            finally
            {
                lock (_lock) _draining = false;
            }
            batch.Clear();
        }
    }

    /// <summary>The next batch from the queue; under the lock.</summary>
    private void TakeBatch(List<WriterItem> batch)
    {
        // Work that is not a transaction's (closing the connection) runs alone.
        batch.Add(Take());
        while (batch[0].Transactional && batch.Count < MaxBatch && _queue.First is { Value.Transactional: true })
            batch.Add(Take());
    }

    private void Run(List<WriterItem> batch)
    {
        var ran = runBatch(batch);
        if (ran < batch.Count)
        {
            // The batch broke below its transaction: what did not run yet goes first into the next one.
            lock (_lock)
                for (var i = batch.Count - 1; i >= ran; i--)
                    _queue.AddFirst(batch[i]);
        }
    }

    private WriterItem Take()
    {
        var item = _queue.First!.Value;
        _queue.RemoveFirst();
        return item;
    }
}

/// <summary>One piece of queued work: run inside its batch, then told its outcome once the batch has committed.</summary>
internal abstract class WriterItem(bool transactional)
{
    public bool Transactional { get; } = transactional;

    /// <summary>Runs the work and keeps its result or its exception; never throws.</summary>
    public abstract void Run();

    /// <summary>Whether <see cref="Run"/> ended in an exception.</summary>
    public abstract bool Failed { get; }

    /// <summary>Hands the caller what <see cref="Run"/> kept.</summary>
    public abstract void Complete();

    /// <summary>Hands the caller <paramref name="e"/> instead: its writes were not kept.</summary>
    public abstract void Fail(Exception e);
}

internal sealed class WriterItem<T>(Func<T> work, bool transactional) : WriterItem(transactional)
{
    // Continuations run elsewhere, so the writer goes straight on to the next item.
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T? _result;
    private Exception? _error;

    public Task<T> Task => _done.Task;

    public override bool Failed => _error is not null;

    public override void Run()
    {
        try
        {
            _result = work();
        }
        catch (Exception e)
        {
            _error = e;
        }
    }

    public override void Complete()
    {
        if (_error is not null) _done.TrySetException(_error);
        else _done.TrySetResult(_result!);
    }

    public override void Fail(Exception e) => _done.TrySetException(_error ?? e);
}
