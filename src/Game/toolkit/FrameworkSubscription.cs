using Trovala.Framework.Events;
using Trovala.Shell;

namespace Trovala.Toolkit;

/// <summary>
/// One framework-event subscription of a scene component, ended with the component: a handler must never run on
/// a destroyed widget. Without an event component (no framework running) nothing is subscribed.
/// </summary>
internal sealed class FrameworkSubscription
{
    private readonly int m_Id;
    private readonly GameEventHandler m_Handler;
    private EventComponent? m_Events;

    public FrameworkSubscription(int id, GameEventHandler handler)
    {
        m_Id = id;
        m_Handler = handler;
    }

    public bool IsSubscribed => m_Events is not null;

    public void Subscribe()
    {
        if (m_Events is not null) return;
        m_Events = GameEntry.Event;
        m_Events?.Subscribe(m_Id, m_Handler);
    }

    public void Unsubscribe()
    {
        if (m_Events is not null && m_Events.Check(m_Id, m_Handler)) m_Events.Unsubscribe(m_Id, m_Handler);
        m_Events = null;
    }
}
