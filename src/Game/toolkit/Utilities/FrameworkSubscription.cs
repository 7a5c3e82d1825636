using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Toolkit.Utilities;

/// <summary>
/// A scene component's framework-event subscription, kept in the component's own pooled subscriber and ended
/// with the component: a handler must never run on a destroyed widget. Without an event component (no
/// framework running) nothing is subscribed.
/// </summary>
internal sealed class FrameworkSubscription(object owner, int id, GameEventHandler handler)
{
    private EventSubscriber? m_Subscriber;

    public bool IsSubscribed => m_Subscriber is not null;

    public void Subscribe()
    {
        if (m_Subscriber is not null || GameEntry.Event is null) return;
        m_Subscriber = EventSubscriber.Create(owner);
        m_Subscriber.Subscribe(id, handler);
    }

    public void Unsubscribe()
    {
        if (m_Subscriber is null) return;
        m_Subscriber.UnSubscribeAll();
        ReferencePool.Release(m_Subscriber);
        m_Subscriber = null;
    }
}
