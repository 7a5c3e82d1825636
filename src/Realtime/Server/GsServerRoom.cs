namespace Trovala.Realtime.Server;

/// <summary>A room of a zone on the server.</summary>
public sealed class GsServerRoom
{
    private readonly object _gate = new();
    private readonly List<GsSession> _sessions = [];

    internal GsServerRoom(GsServerZone zone, int id, string name)
    {
        Zone = zone;
        Id = id;
        Name = name;
    }

    /// <summary>Given by the server, unique while it runs.</summary>
    public int Id { get; }

    public string Name { get; }

    public GsServerZone Zone { get; }

    /// <summary>The sessions in the room now.</summary>
    public IReadOnlyList<GsSession> Sessions
    {
        get { lock (_gate) return _sessions.ToArray(); }
    }

    /// <summary>Sends an extension message to every session in the room, marked as coming from the room.</summary>
    public void Push(string command, GsObject parameters)
    {
        var frame = GsSession.ExtensionFrame(command, parameters, this);
        var sessions = Sessions;
        foreach (var session in sessions) session.SendFrame(frame, command);
        Zone.Server.Log(GsLogLevel.Debug, $"room \"{Name}\" push \"{command}\" ({frame.Length} bytes) to {sessions.Count} sessions");
    }

    internal bool Add(GsSession session)
    {
        lock (_gate)
        {
            if (_sessions.Contains(session)) return false;
            _sessions.Add(session);
            return true;
        }
    }

    internal void Remove(GsSession session)
    {
        lock (_gate) _sessions.Remove(session);
    }

    public override string ToString() => $"room \"{Name}\"";
}
