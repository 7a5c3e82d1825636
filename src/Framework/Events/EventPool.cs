namespace Trovala.Framework.Events;

[Flags]
public enum EventPoolMode
{
    /// <summary>Exactly one handler per id, and firing an id without handlers is an error.</summary>
    Default = 0,
    AllowNoHandler = 1,
    AllowMultiHandler = 2,
    AllowDuplicateHandler = 4,
}

/// <summary>
/// Handlers by event id, and a queue of fired events delivered oldest first when <see cref="Update"/> runs.
/// Events fired while the queue is being serviced join the same pass. Handlers are called in subscription
/// order as they stand when the event is delivered; a failing handler does not keep the others from running.
/// </summary>
public sealed class EventPool
{
    public const int MaxDeliveriesPerPass = 100_000;

    private readonly Dictionary<int, List<GameEventHandler>> _handlers = new();
    private readonly Queue<(object Sender, GameEventArgs Args)> _queue = new();
    private readonly object _queueLock = new();
    private readonly EventPoolMode _mode;
    private GameEventHandler? _defaultHandler;
    private GameEventHandler[] _scratch = new GameEventHandler[8];
    private int _depth;

    public EventPool(EventPoolMode mode) => _mode = mode;

    /// <summary>Called with every failure of a handler; the pool itself goes on.</summary>
    public Action<Exception, GameEventArgs>? OnHandlerFailure { get; set; }

    public int EventHandlerCount => _handlers.Count;

    public int EventCount { get { lock (_queueLock) return _queue.Count; } }

    public int Count(int id) => _handlers.TryGetValue(id, out var list) ? list.Count : 0;

    public bool Check(int id, GameEventHandler handler)
    {
        if (handler is null) throw new FrameworkException("Event handler is invalid.");
        return _handlers.TryGetValue(id, out var list) && list.Contains(handler);
    }

    public void Subscribe(int id, GameEventHandler handler)
    {
        if (handler is null) throw new FrameworkException("Event handler is invalid.");
        if (!_handlers.TryGetValue(id, out var list))
        {
            _handlers[id] = list = new List<GameEventHandler>(2);
        }
        else if ((_mode & EventPoolMode.AllowMultiHandler) == 0 && list.Count > 0)
        {
            throw new FrameworkException($"Event '{id}' not allow multi handler.");
        }
        else if ((_mode & EventPoolMode.AllowDuplicateHandler) == 0 && list.Contains(handler))
        {
            throw new FrameworkException($"Event '{id}' not allow duplicate handler.");
        }
        list.Add(handler);
    }

    public void Unsubscribe(int id, GameEventHandler handler)
    {
        if (handler is null) throw new FrameworkException("Event handler is invalid.");
        if (!_handlers.TryGetValue(id, out var list) || !list.Remove(handler))
            throw new FrameworkException($"Event '{id}' not exists specified handler.");
        if (list.Count == 0) _handlers.Remove(id);
    }

    /// <summary>The handler that receives events fired with no handler of their own.</summary>
    public void SetDefaultHandler(GameEventHandler? handler) => _defaultHandler = handler;

    /// <summary>Queues the event; it is delivered in the next <see cref="Update"/>. Safe from any thread.</summary>
    public void Fire(object sender, GameEventArgs e)
    {
        if (e is null) throw new FrameworkException("Event is invalid.");
        lock (_queueLock) _queue.Enqueue((sender, e));
    }

    /// <summary>Delivers the event before returning (main thread only).</summary>
    public void FireNow(object sender, GameEventArgs e)
    {
        if (e is null) throw new FrameworkException("Event is invalid.");
        Deliver(sender, e);
    }

    /// <summary>Services the queue: every queued event, and those fired meanwhile, oldest first.</summary>
    public void Update()
    {
        var delivered = 0;
        while (true)
        {
            (object Sender, GameEventArgs Args) next;
            lock (_queueLock)
            {
                if (_queue.Count == 0) return;
                if (delivered >= MaxDeliveriesPerPass)
                {
                    Log.Warning("Event pool delivered {0} events in one pass; {1} wait for the next update.", delivered, _queue.Count);
                    return;
                }
                next = _queue.Dequeue();
            }
            delivered++;
            Deliver(next.Sender, next.Args);
        }
    }

    /// <summary>Drops queued events and every handler.</summary>
    public void Shutdown()
    {
        Clear();
        _handlers.Clear();
        _defaultHandler = null;
    }

    /// <summary>Drops queued events without delivering them.</summary>
    public void Clear()
    {
        lock (_queueLock) _queue.Clear();
    }

    private void Deliver(object sender, GameEventArgs e)
    {
        var noHandler = true;
        if (_handlers.TryGetValue(e.Id, out var list) && list.Count > 0)
        {
            noHandler = false;
            // A handler may subscribe or unsubscribe while we call: call the ones present at delivery.
            var count = list.Count;
            GameEventHandler[] snapshot;
            if (_depth == 0)
            {
                if (_scratch.Length < count) _scratch = new GameEventHandler[Math.Max(count, _scratch.Length * 2)];
                snapshot = _scratch;
            }
            else snapshot = new GameEventHandler[count];
            list.CopyTo(snapshot);
            _depth++;
            try
            {
                for (var i = 0; i < count; i++) Call(snapshot[i], sender, e);
            }
            finally
            {
                _depth--;
                if (snapshot == _scratch) Array.Clear(snapshot, 0, count);
            }
        }
        else if (_defaultHandler is not null)
        {
            noHandler = false;
            Call(_defaultHandler, sender, e);
        }

        try
        {
            if (noHandler && (_mode & EventPoolMode.AllowNoHandler) == 0)
                throw new FrameworkException($"Event '{e.Id}' not allow no handler.");
        }
        finally
        {
            Recycle(e);
        }
    }

    private void Call(GameEventHandler handler, object sender, GameEventArgs e)
    {
        try { handler(sender, e); }
        catch (Exception error)
        {
            if (OnHandlerFailure is null) throw;
            OnHandlerFailure(error, e);
        }
    }

    private static void Recycle(GameEventArgs e)
    {
        try { ReferencePool.Release(e); }
        catch (FrameworkException)
        {
            // The same object fired twice: it already went back once; nothing more to recycle.
        }
    }
}
