namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// One thread that runs queued work one item after another, in order. It starts with the first item and ends
/// after a while without any, so a database that is no longer written keeps no thread.
/// </summary>
internal sealed class WriterThread
{
    private static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(5);

    [ThreadStatic]
    private static WriterThread? t_current;

    private readonly Queue<Action> _queue = new();
    private readonly object _lock = new();
    private bool _running;

    public bool IsCurrentThread => t_current == this;

    public Task<T> RunAsync<T>(Func<T> work)
    {
        // Continuations run elsewhere, so the writer goes straight on to the next item.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Item()
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
        lock (_lock)
        {
            _queue.Enqueue(Item);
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
        return done.Task;
    }

    private void Loop()
    {
        t_current = this;
        while (true)
        {
            Action item;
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
                item = _queue.Dequeue();
            }
            item();
        }
    }
}
