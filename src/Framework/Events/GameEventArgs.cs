namespace Trovala.Framework.Events;

/// <summary>
/// Base of every event carried by the event pool. A class exposes its own id (usually
/// <c>public static readonly int EventId = EventIdRegistry.IdOf&lt;MyEventArgs&gt;();</c>) through
/// <see cref="Id"/>; the pool recycles the object after delivery, calling <see cref="Clear"/>.
/// </summary>
public abstract class GameEventArgs : EventArgs, IReference
{
    public abstract int Id { get; }
    public abstract void Clear();
}

/// <summary>A handler of pool events; it is matched by target and method when unsubscribed.</summary>
public delegate void GameEventHandler(object sender, GameEventArgs e);
