using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Shell.Hub;

namespace Trovala.Shell.GameEvents;

/// <summary>
/// Remembers every (event id, handler) pair an owner subscribed to the framework's event pool, so the owner
/// ends them all with one call when it closes or hides. Taken from the reference pool with its owner.
/// </summary>
public sealed class EventSubscriber : IReference
{
    private readonly Dictionary<int, List<GameEventHandler>> dicEventHandler = new();

    public object? Owner { get; private set; }

    public static EventSubscriber Create(object owner)
    {
        var subscriber = ReferencePool.Acquire<EventSubscriber>();
        subscriber.Owner = owner;
        return subscriber;
    }

    private static EventComponent Events => GameEntry.Event ?? throw new FrameworkException("Event component is invalid.");

    public void Subscribe(int id, GameEventHandler handler)
    {
        if (handler is null) throw new FrameworkException("Event handler is invalid.");
        if (!dicEventHandler.TryGetValue(id, out var handlers)) dicEventHandler[id] = handlers = new List<GameEventHandler>(2);
        handlers.Add(handler);
        Events.Subscribe(id, handler);
    }

    public void UnSubscribe(int id, GameEventHandler handler)
    {
        if (handler is null || !dicEventHandler.TryGetValue(id, out var handlers) || !handlers.Remove(handler))
            throw new FrameworkException(string.Format("Event '{0}' not exists specified handler.", id));
        if (handlers.Count == 0) dicEventHandler.Remove(id);
        var events = GameEntry.Event;
        if (events is not null && events.Check(id, handler)) events.Unsubscribe(id, handler);
    }

    public void UnSubscribeAll()
    {
        var events = GameEntry.Event;
        if (events is not null)
            foreach (var (id, handlers) in dicEventHandler)
                foreach (var handler in handlers)
                    if (events.Check(id, handler)) events.Unsubscribe(id, handler);
        dicEventHandler.Clear();
    }

    /// <summary>Forgets the pairs and the owner without unsubscribing (the owner did that first).</summary>
    public void Clear()
    {
        dicEventHandler.Clear();
        Owner = null;
    }
}
