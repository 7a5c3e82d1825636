/*
 * Defines the bus events that carry game-server traffic into the rest of the game: login and room
 * replies, connection changes, spin and extra-ball results, jackpots, mini games and tournaments.
 * The code that raises one puts the data in a key map and passes the event to Events.Raise, which
 * runs the listeners on the calling thread before returning. The classes derive directly from
 * GameEvent and the bus matches the exact class, so each kind of message needs its own
 * registration. The map is shared by reference, so a listener that edits it changes what later
 * listeners read.
 */
namespace Trovala.Shell.GameEvents;

// Replies, pushes and connection changes of the game server. The keys inside param are fixed by each raiser.

public class ServerLoginEvent : GameEvent
{
    public ServerLoginEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerRoomJoinEvent : GameEvent
{
    public ServerRoomJoinEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerConnectionEvent : GameEvent
{
    public ServerConnectionEvent(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Loss, retry, resume and disconnect are four separate classes, and the bus keeps no connection
/// state; a listener that needs the current state has to register for each and track it itself.
/// </summary>
public class ServerConnectionLostEvent : GameEvent
{
    public ServerConnectionLostEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerConnectionRetryEvent : GameEvent
{
    public ServerConnectionRetryEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerConnectionResumeEvent : GameEvent
{
    public ServerConnectionResumeEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerDisconnectEvent : GameEvent
{
    public ServerDisconnectEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerDelayEvent : GameEvent
{
    public ServerDelayEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerInternalError : GameEvent
{
    public ServerInternalError(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Not a base of the more specific replies, such as ServerSpinEvent, so a listener here is not
/// called when one of those is raised.
/// </summary>
public class ServerResponseEvent : GameEvent
{
    public ServerResponseEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerSpinEvent : GameEvent
{
    /// <summary>
    /// Leaves param null, so a spin listener must check the map before reading keys from it.
    /// </summary>
    public ServerSpinEvent() { }

    public ServerSpinEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerEBEvent : GameEvent
{
    public ServerEBEvent(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// A failed extra-ball request has its own class, so a listener of ServerEBEvent alone is not told
/// of the failure.
/// </summary>
public class ServerEBErrorEvent : GameEvent
{
    public ServerEBErrorEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerRoundOverResponseEvent : GameEvent
{
    public ServerRoundOverResponseEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerChangeNumberEvent : GameEvent
{
    public ServerChangeNumberEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerUserUpdateEvent : GameEvent
{
    /// <summary>
    /// Kept outside the map, so a listener has to read this field as well as param; the bus
    /// delivers the event the same way for either value.
    /// </summary>
    public bool usefake;

    public ServerUserUpdateEvent(Dictionary<string, object>? param, bool usefake) : base(param) => this.usefake = usefake;
}

/// <summary>
/// Separate from ServerJackpotWinEvent: a listener registered for updates is not called for a win
/// unless an update is raised too.
/// </summary>
public class ServerJackpotUpdateEvent : GameEvent
{
    public ServerJackpotUpdateEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerJackpotWinEvent : GameEvent
{
    public ServerJackpotWinEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerRovazoZuvuzMiniGameSpinEvent : GameEvent
{
    public ServerRovazoZuvuzMiniGameSpinEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerVadedaviviReceiveBuffEvent : GameEvent
{
    public ServerVadedaviviReceiveBuffEvent(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Resuming has a class apart from ServerSpinEvent, so ordinary spin listeners are not called by
/// it.
/// </summary>
public class VadedaviviServerSpinResumeEvent : GameEvent
{
    public VadedaviviServerSpinResumeEvent(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Start, turbo and over are distinct classes, and the bus does not enforce their order; a listener
/// that depends on the sequence must check it itself.
/// </summary>
public class VadedaviviBoatStartEvent : GameEvent
{
    public VadedaviviBoatStartEvent(Dictionary<string, object>? param) : base(param) { }
}

public class VadedaviviBoatGetTurboEvent : GameEvent
{
    public VadedaviviBoatGetTurboEvent(Dictionary<string, object>? param) : base(param) { }
}

public class VadedaviviBoatOverEvent : GameEvent
{
    public VadedaviviBoatOverEvent(Dictionary<string, object>? param) : base(param) { }
}

public class RureMiniGameOnServerResponseEvent : GameEvent
{
    public RureMiniGameOnServerResponseEvent(Dictionary<string, object>? param) : base(param) { }
}

public class OnMagicBallNumberUpdate : GameEvent
{
    public OnMagicBallNumberUpdate(Dictionary<string, object>? param) : base(param) { }
}

public class OnServerMagicEvent : GameEvent
{
    public OnServerMagicEvent(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// The tournament stages are raised as independent classes, and nothing is replayed: a listener
/// added after a stage was raised does not receive it, because the bus stores registrations and not
/// past events.
/// </summary>
public class ServerTournamentPreEvent : GameEvent
{
    public ServerTournamentPreEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerTournamentStartEvent : GameEvent
{
    public ServerTournamentStartEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerTournamentChargeEvent : GameEvent
{
    public ServerTournamentChargeEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerTournamentUpdateEvent : GameEvent
{
    public ServerTournamentUpdateEvent(Dictionary<string, object>? param) : base(param) { }
}

public class ServerTournamentEndEvent : GameEvent
{
    public ServerTournamentEndEvent(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Distinct from UpdateTournamentOnUserLevelUp among the machine controls; raising one does not
/// raise the other.
/// </summary>
public class ServerTournamentUserLevelUp : GameEvent
{
    public ServerTournamentUserLevelUp(Dictionary<string, object>? param) : base(param) { }
}

public class ServerJoinTournament : GameEvent
{
    public ServerJoinTournament(Dictionary<string, object>? param) : base(param) { }
}

public class ServerResponseTournamentArena : GameEvent
{
    public ServerResponseTournamentArena(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Like the other map-only classes, it checks no keys when built, so a missing or wrongly typed
/// entry shows up only when a listener reads it.
/// </summary>
public class ServerUpdateLeaguePoint : GameEvent
{
    public ServerUpdateLeaguePoint(Dictionary<string, object>? param) : base(param) { }
}
