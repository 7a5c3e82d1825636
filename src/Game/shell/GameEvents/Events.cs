using System.Buffers;
using Trovala.Engine.Core;

namespace Trovala.Shell.GameEvents;

/// <summary>
/// The application's synchronous event bus. <see cref="Raise"/> calls the listeners registered for the event's
/// exact run-time class, oldest registration first, before it returns. A listener whose owner scene object (or
/// component) has been destroyed is dropped on the way instead of being called. The bus catches nothing: a
/// listener that throws ends that raise and the exception reaches the raiser.
/// </summary>
public sealed class Events
{
    public delegate void EventDelegate<in T>(T e) where T : GameEvent;

    private static Events? eventsInstance;

    private readonly Dictionary<Type, List<Listener>> delegates = new();

    private Events() { }

    /// <summary>The process-wide bus, created on first use.</summary>
    public static Events instance => eventsInstance ??= new Events();

    /// <summary>Drops the bus and every registration; the next <see cref="instance"/> is a fresh one (tests).</summary>
    public static void ResetInstance() => eventsInstance = null;

    /// <summary>
    /// Appends a listener to <typeparamref name="T"/>'s chain. Its owner is the object the operation belongs to
    /// (the delegate's target). Registering an equal listener again adds a second entry.
    /// </summary>
    public void AddListener<T>(EventDelegate<T> listener) where T : GameEvent =>
        AddListener(listener.Target, listener);

    /// <summary>
    /// Appends a listener with an explicit owner, for operations whose delegate target is not the scene object or
    /// component they belong to (a lambda capturing locals, a static method).
    /// </summary>
    public void AddListener<T>(object? owner, EventDelegate<T> listener) where T : GameEvent
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!delegates.TryGetValue(typeof(T), out var chain))
        {
            chain = new List<Listener>();
            delegates.Add(typeof(T), chain);
        }
        chain.Add(new Listener(owner, listener, e => listener((T)e)));
    }

    /// <summary>Removes the newest entry equal to the listener; anything not registered is ignored.</summary>
    public void RemoveListener<T>(EventDelegate<T> listener) where T : GameEvent =>
        RemoveListener(listener.Target, listener);

    public void RemoveListener<T>(object? owner, EventDelegate<T> listener) where T : GameEvent
    {
        if (listener is null) return;
        RemoveLast(typeof(T), owner, listener);
    }

    /// <summary>
    /// Removes every registration of <paramref name="owner"/> for every class. Plain objects (managers,
    /// procedures) are never swept by a raise, so whatever tears them down calls this to avoid being called
    /// again by a stale registration. Returns how many entries were removed.
    /// </summary>
    public int RemoveAllListeners(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var removed = 0;
        List<Type>? emptied = null;
        foreach (var (type, chain) in delegates)
        {
            removed += chain.RemoveAll(l => ReferenceEquals(l.Owner, owner));
            if (chain.Count == 0) (emptied ??= new()).Add(type);
        }
        if (emptied is not null) foreach (var t in emptied) delegates.Remove(t);
        return removed;
    }

    /// <summary>Number of registrations for <typeparamref name="T"/> (0 when the class has no chain).</summary>
    public int ListenerCount<T>() where T : GameEvent => ListenerCount(typeof(T));

    public int ListenerCount(Type eventType) => delegates.TryGetValue(eventType, out var chain) ? chain.Count : 0;

    /// <summary>Whether the class has a chain at all (a chain is never kept empty).</summary>
    public bool HasChain(Type eventType) => delegates.ContainsKey(eventType);

    /// <summary>
    /// Delivers <paramref name="e"/> at once to a snapshot of its class's chain. Listeners added during the raise
    /// are first called by the next one; a listener removed during the raise by an earlier one is still called in
    /// this raise. A listener may raise again from inside its call.
    /// </summary>
    public void Raise(GameEvent e)
    {
        if (e is null)
        {
            EngineLog.Error("Invalid event argument: null");
            return;
        }
        var type = e.GetType();
        if (!delegates.TryGetValue(type, out var chain)) return;

        var count = chain.Count;
        var snapshot = ArrayPool<Listener>.Shared.Rent(count);
        chain.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var l = snapshot[i];
                if (IsGone(l.Owner))
                {
                    RemoveLast(type, l.Owner, l.Operation);
                    continue;
                }
                l.Invoke(e);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Listener>.Shared.Return(snapshot);
        }
    }

    private void RemoveLast(Type type, object? owner, Delegate operation)
    {
        if (!delegates.TryGetValue(type, out var chain)) return;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var l = chain[i];
            if (!ReferenceEquals(l.Owner, owner) || !l.Operation.Equals(operation)) continue;
            chain.RemoveAt(i);
            if (chain.Count == 0) delegates.Remove(type);
            return;
        }
    }

    // Only scene objects and attached components can be gone; a plain object lives as long as it is referenced.
    private static bool IsGone(object? owner) => owner switch
    {
        Component c => c.Owner is not null && !c.IsAlive,
        SceneObject o => !o.IsAlive,
        _ => false,
    };

    private readonly record struct Listener(object? Owner, Delegate Operation, Action<GameEvent> Invoke);
}
