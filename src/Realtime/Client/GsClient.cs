namespace Trovala.Realtime.Client;

/// <summary>
/// The client side of a connection to a game server. Calls return at once; their outcomes, and everything the
/// server sends, are queued by the socket threads and handed to the listeners only inside
/// <see cref="ProcessEvents"/>, on the caller's thread, in arrival order. A listener that throws is logged
/// (<see cref="GsLogLevel.Error"/>) and the queue goes on.
/// </summary>
public sealed class GsClient : IDisposable
{
    public GsClient(GsClientOptions? options = null) => throw new NotImplementedException();

    public GsClientOptions Options => throw new NotImplementedException();

    /// <summary>True from a successful connection until it is lost or closed (also true while reconnecting).</summary>
    public bool IsConnected => throw new NotImplementedException();

    /// <summary>True between a <see cref="GsEventKind.ConnectionRetry"/> and the resume or the loss.</summary>
    public bool IsReconnecting => throw new NotImplementedException();

    /// <summary>The own user after a zone login; null before.</summary>
    public GsUser? MySelf => throw new NotImplementedException();

    /// <summary>The zone of the last successful login; null before.</summary>
    public string? CurrentZone => throw new NotImplementedException();

    /// <summary>Rooms joined, in join order.</summary>
    public IReadOnlyList<GsRoom> JoinedRooms => throw new NotImplementedException();

    /// <summary>The most recently joined room; null before.</summary>
    public GsRoom? LastJoinedRoom => throw new NotImplementedException();

    /// <summary>The reconnection window the server granted (zero when none).</summary>
    public TimeSpan ReconnectionWindow => throw new NotImplementedException();

    /// <summary>Starts connecting; the outcome arrives as <see cref="GsEventKind.Connection"/>.</summary>
    public void Connect(string host, int port) => throw new NotImplementedException();

    /// <summary>Sends a zone login; the outcome arrives as <see cref="GsEventKind.Login"/> or <see cref="GsEventKind.LoginError"/>.</summary>
    public void Login(string userName, string password, string zone) => throw new NotImplementedException();

    /// <summary>Sends a room join; the outcome arrives as <see cref="GsEventKind.RoomJoin"/> or <see cref="GsEventKind.RoomJoinError"/>.</summary>
    public void JoinRoom(string roomName) => throw new NotImplementedException();

    /// <summary>Sends an extension request to the zone's extension, or addressed to a joined room.</summary>
    public void SendExtension(string command, GsObject parameters, GsRoom? room = null) => throw new NotImplementedException();

    /// <summary>Sets variables of the own user; the server reports the change back as <see cref="GsEventKind.UserVariablesUpdate"/>.</summary>
    public void SetUserVariables(GsObject variables) => throw new NotImplementedException();

    /// <summary>Closes the connection; a <see cref="GsEventKind.ConnectionLost"/> with <see cref="GsReasons.Manual"/> is queued.</summary>
    public void Disconnect() => throw new NotImplementedException();

    /// <summary>Drops the transport at once without a goodbye, as a network failure would (a reconnection window then applies).</summary>
    public void KillConnection() => throw new NotImplementedException();

    /// <summary>Delivers the queued notifications on the calling thread; returns how many were delivered.</summary>
    public int ProcessEvents() => throw new NotImplementedException();

    /// <summary>Notifications still queued.</summary>
    public int PendingEvents => throw new NotImplementedException();

    public void AddEventListener(GsEventKind kind, Action<GsEvent> listener) => throw new NotImplementedException();

    public void RemoveEventListener(GsEventKind kind, Action<GsEvent> listener) => throw new NotImplementedException();

    /// <summary>Removes every event listener (log listeners stay).</summary>
    public void RemoveAllEventListeners() => throw new NotImplementedException();

    /// <summary>Receives log lines at <paramref name="level"/> and above, delivered inside <see cref="ProcessEvents"/>
    /// (or at once when the line arises on the calling thread).</summary>
    public void AddLogListener(GsLogLevel level, Action<GsLogEntry> listener) => throw new NotImplementedException();

    public void RemoveLogListener(Action<GsLogEntry> listener) => throw new NotImplementedException();

    public void Dispose() => throw new NotImplementedException();
}
