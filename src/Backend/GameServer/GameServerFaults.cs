using Trovala.Realtime;

namespace Trovala.Backend.GameServer;

/// <summary>
/// Faults a test sets on the game-server stand-in, and what it saw. A step is <see cref="Connect"/>,
/// <see cref="ZoneLogin"/>, <see cref="RoomJoin"/> or an extension command's name. Refusals apply to the next
/// <c>times</c> arrivals of the step (every one when <c>times</c> is omitted); drops, malformed replies and holds
/// apply to the next <c>times</c> requests of a command. Pushes and user variables go to every session whose
/// player has logged in to a machine.
/// </summary>
public sealed class GameServerFaults
{
    public const string Connect = "connect";
    public const string ZoneLogin = "zone_login";
    public const string RoomJoin = "room_join";

    private readonly object _lock = new();
    private readonly Dictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly List<GameServerRequest> _requests = [];
    private readonly List<TaskCompletionSource> _held = [];
    private GameServer? _server;

    /// <summary>Refuses a step: the connection is turned away, the login or join answered with an error, the command with "erro".</summary>
    public void Refuse(string step, int times = -1) => Set(step, new Fault(FaultKind.Refuse, times, null));

    /// <summary>Closes the connection when the command arrives, with <paramref name="reason"/> as the closing reason.</summary>
    public void Drop(string command, string reason = "dropped by a test fault", int times = -1) =>
        Set(command, new Fault(FaultKind.Drop, times, reason));

    /// <summary>Answers the command with bytes that are not a valid frame.</summary>
    public void Malform(string command, int times = -1) => Set(command, new Fault(FaultKind.Malform, times, null));

    /// <summary>Keeps the command's replies back until <see cref="Release"/>.</summary>
    public void Hold(string command, int times = -1) => Set(command, new Fault(FaultKind.Hold, times, null));

    /// <summary>Lets every held reply go, in arrival order, and stops holding.</summary>
    public void Release()
    {
        List<TaskCompletionSource> held;
        lock (_lock)
        {
            foreach (var key in _faults.Where(f => f.Value.Kind == FaultKind.Hold).Select(f => f.Key).ToList())
                _faults.Remove(key);
            held = [.. _held];
            _held.Clear();
        }
        foreach (var h in held) h.TrySetResult();
    }

    public void Clear(string step)
    {
        lock (_lock)
            _faults.Remove(step);
    }

    public void ClearAll()
    {
        lock (_lock)
            _faults.Clear();
        Release();
    }

    /// <summary>Sends an extension message nobody asked for to every logged-in session.</summary>
    public int Push(string command, GsObject payload) =>
        (_server ?? throw new InvalidOperationException("The faults are not attached to a running game server.")).PushToPlayers(command, payload);

    /// <summary>Sets a variable of every logged-in session's own user (the client hears of its own change).</summary>
    public int SetUserVariable(string name, GsType type, object? value) =>
        (_server ?? throw new InvalidOperationException("The faults are not attached to a running game server.")).SetUserVariableOfPlayers(name, type, value);

    /// <summary>Everything that arrived, oldest first: connections, logins, joins and extension requests.</summary>
    public IReadOnlyList<GameServerRequest> Requests
    {
        get
        {
            lock (_lock)
                return [.. _requests];
        }
    }

    internal void Attach(GameServer server) => _server = server;

    internal void Record(GameServerRequest request)
    {
        lock (_lock)
            _requests.Add(request);
    }

    /// <summary>The fault that applies to this arrival of the step, consumed; null when there is none.</summary>
    internal (FaultKind Kind, string? Reason)? Take(string step)
    {
        lock (_lock)
        {
            if (!_faults.TryGetValue(step, out var fault)) return null;
            if (fault.Times > 0 && --fault.Times == 0) _faults.Remove(step);
            return (fault.Kind, fault.Reason);
        }
    }

    /// <summary>A wait that ends at <see cref="Release"/>.</summary>
    internal Task HoldAsync()
    {
        var wait = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lock)
            _held.Add(wait);
        return wait.Task;
    }

    private void Set(string step, Fault fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(step);
        lock (_lock)
            _faults[step] = fault;
    }

    internal enum FaultKind { Refuse, Drop, Malform, Hold }

    private sealed class Fault(FaultKind kind, int times, string? reason)
    {
        public FaultKind Kind { get; } = kind;
        public int Times { get; set; } = times;
        public string? Reason { get; } = reason;
    }
}

/// <summary>
/// One arrival at the stand-in: the step (connect, zone login, room join, or "extension"), the zone, room or
/// command name, and for an extension request its keys in the order they were sent (never their values).
/// </summary>
public sealed record GameServerRequest(string Step, string Name, IReadOnlyList<string> Keys);
