using Trovala.Realtime.Wire;

namespace Trovala.Realtime.Server;

/// <summary>
/// A zone: its rooms and its handlers. Without a login handler every login is accepted; without a join handler
/// every join of an existing room is accepted; without an extension handler requests are dropped (and logged).
/// The handlers, and the server's <see cref="GsServer.SessionClosed"/> for the zone's sessions, run one at a time:
/// all of them, or each session's (<see cref="HandlerOrder"/>).
/// </summary>
public sealed class GsServerZone
{
    private readonly object _gate = new();
    private readonly List<GsServerRoom> _rooms = [];
    private readonly List<GsSession> _sessions = [];

    internal GsServerZone(GsServer server, string name)
    {
        Server = server;
        Name = name;
        Worker = new SerialWorker(e => server.Log(GsLogLevel.Error, $"zone \"{name}\": a handler failed: {e.GetType().Name}: {e.Message}"));
    }

    public string Name { get; }

    public GsServer Server { get; }

    public IReadOnlyList<GsServerRoom> Rooms
    {
        get { lock (_gate) return _rooms.ToArray(); }
    }

    /// <summary>Decides a zone login: return null to accept, or the reason to refuse it.</summary>
    public Func<GsLoginRequest, string?>? LoginHandler { get; set; }

    /// <summary>Decides a room join: return null to accept, or the reason to refuse it.</summary>
    public Func<GsJoinRequest, string?>? JoinHandler { get; set; }

    /// <summary>Handles the zone's extension requests (zone-level and room-level), one at a time.</summary>
    public Action<GsExtensionRequest>? ExtensionHandler { get; set; }

    /// <summary>
    /// Handles the zone's extension requests in place of <see cref="ExtensionHandler"/> when set: a request counts as
    /// handled (and the next one of its turn starts) once the task ends, and no thread is held while it waits.
    /// </summary>
    public Func<GsExtensionRequest, ValueTask>? AsyncExtensionHandler { get; set; }

    /// <summary>
    /// Whether the zone's handlers wait for each other (<see cref="GsHandlerOrder.Zone"/>, the default) or only for
    /// those of the same session. Set it before the first login.
    /// </summary>
    public GsHandlerOrder HandlerOrder { get; set; } = GsHandlerOrder.Zone;

    /// <summary>The sessions logged in to this zone.</summary>
    public IReadOnlyList<GsSession> Sessions
    {
        get { lock (_gate) return _sessions.ToArray(); }
    }

    internal SerialWorker Worker { get; }

    /// <summary>Adds a room; its name must be new in the zone.</summary>
    public GsServerRoom AddRoom(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_gate)
        {
            if (_rooms.Exists(r => r.Name == name)) throw new ArgumentException($"The zone already has a room \"{name}\".", nameof(name));
            var room = new GsServerRoom(this, Server.NextRoomId(), name);
            _rooms.Add(room);
            return room;
        }
    }

    public GsServerRoom? GetRoom(string name)
    {
        lock (_gate) return _rooms.Find(r => r.Name == name);
    }

    internal GsServerRoom? GetRoom(int id)
    {
        lock (_gate) return _rooms.Find(r => r.Id == id);
    }

    internal void AddSession(GsSession session)
    {
        lock (_gate) _sessions.Add(session);
    }

    internal void RemoveSession(GsSession session)
    {
        lock (_gate) _sessions.Remove(session);
    }

    public override string ToString() => $"zone \"{Name}\"";
}
