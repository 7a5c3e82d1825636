namespace Trovala.Realtime.Server;

/// <summary>Which of a zone's handlers wait for each other.</summary>
public enum GsHandlerOrder
{
    /// <summary>All of the zone's handlers run one at a time, in arrival order.</summary>
    Zone,

    /// <summary>
    /// Each session's handlers run one at a time, in its arrival order; the sessions of the zone run side by side,
    /// so one that waits (for its storage, say) holds up nobody else. What the sessions share is the handlers' own
    /// to guard.
    /// </summary>
    Session,
}
