namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// One thread that runs queued work in order, in batches: what was queued while the previous batch ran is handed
/// to the batch runner together, so its writes can share one transaction. It starts with the first item and ends
/// after a while without any, so a database that is no longer written keeps no thread.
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
    private bool _running;

    public bool IsCurrentThread => t_current == this;

    /// <summary>Queues <paramref name="work"/>; with <paramref name="transactional"/> it may share a batch's transaction.</summary>
    public Task<T> RunAsync<T>(Func<T> work, bool transactional)
    {
        var item = new WriterItem<T>(work, transactional);
        lock (_lock)
        {
            _queue.AddLast(item);
            if (_running)
            {
                Monitor.Pulse(_lock);
            }
            else
            {
                _running = true;
                new Thread(Loop) { IsBackground = true, Name = "platform writer" }.Start();
            }
        }
        return item.Task;
    }

    private void Loop()
    {
        t_current = this;
        var batch = new List<WriterItem>(MaxBatch);
        while (true)
        {
            lock (_lock)
            {
                while (_queue.Count == 0)
                {
                    if (!Monitor.Wait(_lock, IdleEnd) && _queue.Count == 0)
                    {
                        _running = false;
                        t_current = null;
                        return;
                    }
                }
                // Work that is not a transaction's (closing the connection) runs alone.
                batch.Add(Take());
                while (batch[0].Transactional && batch.Count < MaxBatch && _queue.First is { Value.Transactional: true })
                    batch.Add(Take());
            }
            var ran = runBatch(batch);
            if (ran < batch.Count)
            {
                // The batch broke below its transaction: what did not run yet goes first into the next one.
                lock (_lock)
                    for (var i = batch.Count - 1; i >= ran; i--)
                        _queue.AddFirst(batch[i]);
            }
            batch.Clear();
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
