namespace Trovala.Realtime.Server;

/// <summary>A room of a zone on the server.</summary>
public sealed class GsServerRoom
{
    private readonly object _gate = new();
    private readonly List<GsSession> _sessions = [];
    private readonly string _valueKeyPrefix;
    private readonly object _valueGate = new();
    private readonly Dictionary<string, byte[]> _valuesWaiting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _valuesSent = new(StringComparer.Ordinal);
    private Timer? _valueTimer;
    private bool _valueTimerArmed;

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
    /// Sends a message that only refreshes a value (the jackpot) to every session in the room. A room sends one of a
    /// command at most once per <see cref="GsServerOptions.ValuePushInterval"/>: the first at once, those that come
    /// sooner after it as one, the newest, when the interval is over; and for a session whose earlier one is still
    /// unwritten, the new one takes its place. So a busy room costs each of its sessions a few frames a second, not
    /// one per round played in it, and a slow reader gets the newest value once instead of a backlog of them.
    /// </summary>
    public void PushValue(string command, GsObject parameters)
    {
        var frame = GsSession.ExtensionFrame(command, parameters, this);
        var interval = (long)Zone.Server.Options.ValuePushInterval.TotalMilliseconds;
        if (interval > 0)
        {
            lock (_valueGate)
            {
                var now = Environment.TickCount64;
                var last = _valuesSent.GetValueOrDefault(command, long.MinValue / 2);
                if (_valueTimerArmed || now - last < interval)
                {
                    _valuesWaiting[command] = frame;
                    if (!_valueTimerArmed)
                    {
                        _valueTimerArmed = true;
                        (_valueTimer ??= new Timer(_ => FlushValues())).Change(Math.Max(1, last + interval - now), Timeout.Infinite);
                    }
                    return;
                }
                _valuesSent[command] = now;
            }
        }
        SendValue(command, frame);
    }

    /// <summary>The values that waited for the interval to end, each the newest of its command.</summary>
    private void FlushValues()
    {
        List<KeyValuePair<string, byte[]>> waiting;
        lock (_valueGate)
        {
            waiting = [.. _valuesWaiting];
            _valuesWaiting.Clear();
            _valueTimerArmed = false;
            var now = Environment.TickCount64;
            foreach (var (command, _) in waiting) _valuesSent[command] = now;
        }
        foreach (var (command, frame) in waiting) SendValue(command, frame);
    }

    private void SendValue(string command, byte[] frame)
    {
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
