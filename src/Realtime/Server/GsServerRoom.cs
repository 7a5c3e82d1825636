namespace Trovala.Realtime.Server;

/// <summary>A room of a zone on the server.</summary>
public sealed class GsServerRoom
{
    private readonly object _gate = new();
    private readonly List<GsSession> _sessions = [];
    private readonly string _valueKeyPrefix;

    internal GsServerRoom(GsServerZone zone, int id, string name)
    {
        Zone = zone;
        Id = id;
        Name = name;
        _valueKeyPrefix = "room " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": ";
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

    /// <summary>
    /// Sends a message that only refreshes a value (the jackpot) to every session in the room: for a session whose
    /// earlier one of the same command is still unwritten, the new one takes its place, so a slow reader gets the
    /// newest value once instead of a backlog of them.
    /// </summary>
    public void PushValue(string command, GsObject parameters)
    {
        var frame = GsSession.ExtensionFrame(command, parameters, this);
        var key = _valueKeyPrefix + command;
        var sessions = Sessions;
        foreach (var session in sessions) session.SendValueFrame(key, frame);
        Zone.Server.Log(GsLogLevel.Debug, $"room \"{Name}\" value push \"{command}\" ({frame.Length} bytes) to {sessions.Count} sessions");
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
