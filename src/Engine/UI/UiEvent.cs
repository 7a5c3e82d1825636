namespace Trovala.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a button's click, a toggle's change). Listeners added or removed while
/// it is being invoked take effect from the next invocation; a listener that throws is logged and the rest
/// still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) { _listeners.Add(listener); _changed = true; }
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _changed = true; }

    /// <summary>
    /// Adds the listener so that it is registered exactly once, as the newest: set-up code that may run again
    /// (a form opened a second time) calls this instead of adding the same handler twice.
    /// </summary>
    public void AddUniqueListener(Action listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke()
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { Core.EngineLog.Error($"A UI listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> carrying a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) { _listeners.Add(listener); _changed = true; }
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _changed = true; }

    /// <summary>
    /// Adds the listener so that it is registered exactly once, as the newest: set-up code that may run again
    /// (a form opened a second time) calls this instead of adding the same handler twice.
    /// </summary>
    public void AddUniqueListener(Action<T> listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke(T value)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { Core.EngineLog.Error($"A UI listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
