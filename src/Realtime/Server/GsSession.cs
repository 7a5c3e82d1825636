using System.Net;
using System.Net.Sockets;
using Trovala.Realtime.Wire;

namespace Trovala.Realtime.Server;

/// <summary>One client on the server: from its handshake until it disconnects, is dropped, or its reconnection
/// window runs out. Sends may come from any thread; each is written to the socket's buffer at once (or kept for a
/// resume while the session is detached) and never waits for an answer.</summary>
public sealed class GsSession
{
    private readonly object _gate = new();
    private readonly List<GsServerRoom> _rooms = [];
    private readonly Link _link;
    private readonly SemaphoreSlim _pending;
    private GsUser? _user;
    private GsServerZone? _zone;
    private bool _loggingIn;
    private int _ended;
    private int _detachCount;

    internal GsSession(GsServer server, int id, byte[]? resumeKey)
    {
        Server = server;
        Id = id;
        ResumeKey = resumeKey;
        _link = new Link(server.Options.ResumeBufferFrames);
        _pending = new SemaphoreSlim(Math.Max(1, server.Options.MaxPendingRequests));
        Worker = new SerialWorker(e => server.Log(GsLogLevel.Error, $"{this}: a handler failed: {e.GetType().Name}: {e.Message}"));
    }

    /// <summary>Runs the session's handlers in a zone whose handlers wait only for those of the same session.</summary>
    internal SerialWorker Worker { get; }

    /// <summary>Where the session's handlers of <paramref name="zone"/> take their turn.</summary>
    internal SerialWorker QueueOf(GsServerZone zone) => zone.HandlerOrder == GsHandlerOrder.Session ? Worker : zone.Worker;

    /// <summary>Given by the server, unique while it runs.</summary>
    public int Id { get; }

    public GsServer Server { get; }

    /// <summary>The remote end of the current transport; null while detached.</summary>
    public IPEndPoint? RemoteEndPoint => _link.Transport?.Remote;

    /// <summary>The user after a zone login; null before.</summary>
    public GsUser? User
    {
        get { lock (_gate) return _user; }
    }

    /// <summary>The zone of the login; null before.</summary>
    public GsServerZone? Zone
    {
        get { lock (_gate) return _zone; }
    }

    public IReadOnlyList<GsServerRoom> Rooms
    {
        get { lock (_gate) return _rooms.ToArray(); }
    }

    /// <summary>True while a transport is attached (false inside a reconnection window and after the end).</summary>
    public bool IsAttached => IsAlive && _link.Transport is not null;

    /// <summary>False once the session has ended.</summary>
    public bool IsAlive => Volatile.Read(ref _ended) == 0;

    /// <summary>Free for the application (a stand-in keeps its binding of the session here).</summary>
    public object? Tag { get; set; }

    internal byte[]? ResumeKey { get; }

    internal Link Link => _link;

    /// <summary>Sends an extension message (a reply or a push); <paramref name="room"/> marks it as from that room.</summary>
    public void Send(string command, GsObject parameters, GsServerRoom? room = null)
    {
        var frame = ExtensionFrame(command, parameters, room);
        SendFrame(frame, command);
        Server.Log(GsLogLevel.Debug, $"{this} sent \"{command}\" ({frame.Length} bytes)");
    }

    /// <summary>
    /// Sets variables of the session's user (a null value removes one) and reports the changed ones to the user
    /// and to the members of its rooms. Raises <see cref="InvalidOperationException"/> before the zone login.
    /// </summary>
    public void SetUserVariables(GsObject variables)
    {
        GsUser user;
        lock (_gate)
        {
            user = _user ?? throw new InvalidOperationException("The session has no user before its zone login.");
            var merged = Copy(user.Variables);
            foreach (var key in variables.Keys)
            {
                variables.TryGetValue(key, out var value);
                if (value.Type == GsType.Null) merged.Remove(key);
                else merged.Put(key, value);
            }
            user.Variables = merged;
        }
        var frame = GsCodec.EncodeFrame(Messages.New(MessageKind.Variables).PutInt(Messages.UserId, user.Id)
            .PutText(Messages.UserName, user.Name).PutObject(Messages.UserVariables, variables));
        var audience = new HashSet<GsSession> { this };
        foreach (var room in Rooms)
            foreach (var member in room.Sessions)
                audience.Add(member);
        foreach (var member in audience) member.SendFrame(frame, null);
        Server.Log(GsLogLevel.Debug, $"{this} user variables: {variables.Count} set ({frame.Length} bytes) to {audience.Count} sessions");
    }

    /// <summary>Tells the client the reason, closes the transport and ends the session (no resume).</summary>
    public void Drop(string reason)
    {
        if (!IsAlive) return;
        _link.Send(GsCodec.EncodeFrame(Messages.New(MessageKind.Drop).PutText(Messages.Error, reason)));
        End(reason);
    }

    /// <summary>Writes bytes to the transport as they are, length prefix included or not: for tests of faulty frames.</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes)
    {
        _link.Transport?.Enqueue(bytes.ToArray());
        Server.Log(GsLogLevel.Debug, $"{this} sent {bytes.Length} raw bytes");
    }

    /// <summary>Closes the transport without a word, as a network failure would (the reconnection window then applies).</summary>
    public void KillTransport() => _link.Transport?.Abort(reset: true);

    public override string ToString() => $"session {Id}";

    internal static byte[] ExtensionFrame(string command, GsObject parameters, GsServerRoom? room)
    {
        ArgumentException.ThrowIfNullOrEmpty(command);
        ArgumentNullException.ThrowIfNull(parameters);
        var message = Messages.New(MessageKind.ExtensionMessage).PutText(Messages.Command, command).PutObject(Messages.Params, parameters);
        if (room is not null) message.PutInt(Messages.RoomId, room.Id);
        return GsCodec.EncodeFrame(message);
    }

    internal void SendFrame(byte[] frame, string? command)
    {
        if (!IsAlive)
        {
            if (command is not null) Server.Log(GsLogLevel.Warn, $"{this} has ended: \"{command}\" not sent");
            return;
        }
        if (_link.Send(frame) == SendOutcome.Overflow) StoppedReading();
    }

    /// <summary>Sends a frame that only refreshes a value: an unwritten one of the same key is replaced by it.</summary>
    internal void SendValueFrame(string key, byte[] frame)
    {
        if (IsAlive && _link.SendValue(key, frame) == SendOutcome.Overflow) StoppedReading();
    }

    /// <summary>
    /// The client has let its frames pile up past the bound: it is not reading, so nothing more can be told to it.
    /// The session ends at once (its end is logged once, with the reason) and nobody else waits for it.
    /// </summary>
    private void StoppedReading()
    {
        if (_link.Transport is { } transport)
        {
            _link.Detach(transport);
            transport.Abort(reset: true);
        }
        End(GsReasons.StoppedReading);
    }

    /// <summary>Reads the transport until it fails or closes; then the session detaches or ends.</summary>
    internal async Task ReadLoopAsync(PipeTransport transport)
    {
        try
        {
            while (IsAlive)
            {
                var next = await transport.ReadAsync().ConfigureAwait(false);
                if (next is null) break;
                var (message, size) = next.Value;
                var kind = Messages.KindOf(message);
                if (!Messages.IsCounted(kind)) throw new GsDecodeException($"{kind} message inside a session");
                _link.MarkReceived();
                await WaitForRoomAsync().ConfigureAwait(false);
                Handle(kind, message, size);
            }
        }
        catch (GsDecodeException e)
        {
            var reason = GsReasons.MalformedFramePrefix + e.Message;
            Server.Log(GsLogLevel.Warn, $"{this} closed: {reason}");
            Drop(reason);
            return;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
        }
        if (transport.AbortReason is { } late)
        {
            // A client that leaves a frame half sent is not resumed: it is not a lost network.
            _link.Detach(transport);
            End(late);
            return;
        }
        TransportLost(transport);
    }

    internal void Resumed(ITransport transport) =>
        Server.Log(GsLogLevel.Info, $"{this} resumed from {transport.Remote}");

    private void TransportLost(ITransport transport)
    {
        // Detached already: by the session's end, which closes it once what is queued (a drop's reason) is written,
        // or by a resume that replaced it. Aborting it here could lose that last frame: writes are asynchronous.
        if (!_link.Detach(transport)) return;
        transport.Abort();
        if (!IsAlive) return;
        var window = Server.Options.ReconnectionWindow;
        if (window <= TimeSpan.Zero)
        {
            End("connection lost");
            return;
        }
        var detach = Interlocked.Increment(ref _detachCount);
        Server.Log(GsLogLevel.Info, $"{this} lost its transport; kept for {window.TotalMilliseconds:0} ms");
        _ = Task.Delay(window).ContinueWith(_ =>
        {
            if (Volatile.Read(ref _detachCount) == detach && _link.Transport is null) End("connection lost");
        }, TaskScheduler.Default);
    }

    /// <summary>Counts a new attachment, so that an earlier detachment's window no longer ends the session.</summary>
    internal void Attached() => Interlocked.Increment(ref _detachCount);

    private void Handle(MessageKind kind, GsObject message, int size)
    {
        switch (kind)
        {
            case MessageKind.Login:
                HandleLogin(Messages.Text(message, Messages.UserName), Messages.Text(message, Messages.Password), Messages.Text(message, Messages.ZoneName));
                break;
            case MessageKind.Join:
                HandleJoin(Messages.Text(message, Messages.RoomName));
                break;
            case MessageKind.Extension:
                HandleExtension(Messages.Text(message, Messages.Command), Messages.Object(message, Messages.Params), Messages.OptionalInt(message, Messages.RoomId), size);
                break;
            case MessageKind.SetVariables:
            {
                var variables = Messages.Object(message, Messages.UserVariables);
                if (User is null) Server.Log(GsLogLevel.Warn, $"{this} set user variables before its login: ignored");
                else SetUserVariables(variables);
                break;
            }
            case MessageKind.Goodbye:
                End("client disconnected");
                break;
            default:
                throw new GsDecodeException($"{kind} message from a client");
        }
    }

    private void HandleLogin(string userName, string password, string zoneName)
    {
        var zone = Server.GetZone(zoneName);
        if (zone is null)
        {
            RefuseLogin(zoneName, "unknown zone");
            return;
        }
        PostToZone(zone, () =>
        {
            if (!IsAlive) return;
            // Each zone checks its logins on its own worker: the login is claimed first, so a second one to another
            // zone, checked at the same time, cannot put the session into both.
            bool claimed;
            lock (_gate)
            {
                claimed = _user is null && !_loggingIn;
                if (claimed) _loggingIn = true;
            }
            if (!claimed)
            {
                RefuseLogin(zoneName, "already logged in");
                return;
            }
            string? reason;
            try
            {
                reason = zone.LoginHandler?.Invoke(new GsLoginRequest(this, zone, userName, password));
            }
            catch
            {
                lock (_gate) _loggingIn = false;
                throw;
            }
            if (reason is not null)
            {
                lock (_gate) _loggingIn = false;
                RefuseLogin(zoneName, reason);
                return;
            }
            var user = new GsUser(Server.NextUserId(), userName, false);
            lock (_gate)
            {
                _user = user;
                _zone = zone;
                _loggingIn = false;
            }
            zone.AddSession(this);
            _link.Send(GsCodec.EncodeFrame(Messages.New(MessageKind.LoginDone).PutText(Messages.ZoneName, zone.Name)
                .PutInt(Messages.UserId, user.Id).PutText(Messages.UserName, user.Name).PutObject(Messages.UserVariables, user.Variables)));
            Server.Log(GsLogLevel.Info, $"{this} logged in to {zone} as {user}");
            // The session may have ended while the handler ran; the end's clean-up has then missed the zone.
            if (!IsAlive) zone.RemoveSession(this);
        });
    }

    private void RefuseLogin(string zoneName, string reason)
    {
        _link.Send(GsCodec.EncodeFrame(Messages.New(MessageKind.LoginRefused).PutText(Messages.Error, reason)));
        Server.Log(GsLogLevel.Info, $"{this} login to \"{zoneName}\" refused");
    }

    private void HandleJoin(string roomName)
    {
        var zone = Zone;
        if (zone is null)
        {
            RefuseJoin(roomName, "not logged in");
            return;
        }
        PostToZone(zone, () =>
        {
            if (!IsAlive) return;
            var room = zone.GetRoom(roomName);
            if (room is null)
            {
                RefuseJoin(roomName, "unknown room");
                return;
            }
            if (Rooms.Contains(room))
            {
                RefuseJoin(roomName, "already in the room");
                return;
            }
            var reason = zone.JoinHandler?.Invoke(new GsJoinRequest(this, room));
            if (reason is not null)
            {
                RefuseJoin(roomName, reason);
                return;
            }
            room.Add(this);
            lock (_gate) _rooms.Add(room);
            _link.Send(GsCodec.EncodeFrame(Messages.New(MessageKind.Joined).PutInt(Messages.RoomId, room.Id).PutText(Messages.RoomName, room.Name)));
            Server.Log(GsLogLevel.Info, $"{this} joined {room}");
            if (!IsAlive) room.Remove(this);
        });
    }

    private void RefuseJoin(string roomName, string reason)
    {
        _link.Send(GsCodec.EncodeFrame(Messages.New(MessageKind.JoinRefused).PutText(Messages.RoomName, roomName).PutText(Messages.Error, reason)));
        Server.Log(GsLogLevel.Info, $"{this} join of \"{roomName}\" refused");
    }

    private void HandleExtension(string command, GsObject parameters, int? roomId, int size)
    {
        var zone = Zone;
        if (zone is null)
        {
            Server.Log(GsLogLevel.Warn, $"{this} request \"{command}\" before its login: dropped");
            return;
        }
        GsServerRoom? room = null;
        if (roomId is { } id)
        {
            room = Rooms.FirstOrDefault(r => r.Id == id);
            if (room is null)
            {
                Server.Log(GsLogLevel.Warn, $"{this} request \"{command}\" to a room it is not in: dropped");
                return;
            }
        }
        Server.Log(GsLogLevel.Debug, $"{this} request \"{command}\" ({size} bytes)");
        PostToZone(zone, () =>
        {
            if (!IsAlive) return ValueTask.CompletedTask;
            var request = new GsExtensionRequest(this, command, parameters, room);
            if (zone.AsyncExtensionHandler is { } waits) return waits(request);
            if (zone.ExtensionHandler is { } handler)
            {
                handler(request);
                return ValueTask.CompletedTask;
            }
            Server.Log(GsLogLevel.Warn, $"{zone} has no extension handler: \"{command}\" dropped");
            return ValueTask.CompletedTask;
        });
    }

    private void PostToZone(GsServerZone zone, Action work) => PostToZone(zone, () =>
    {
        work();
        return ValueTask.CompletedTask;
    });

    /// <summary>
    /// Hands work to the zone's turn for this session, counted against the session's bound of unanswered requests:
    /// the reader waits (reads nothing more) while the bound is reached, so a client that pipelines requests without
    /// waiting for its answers fills its own socket, not the zone's queue. A request counts until its work has ended.
    /// </summary>
    private void PostToZone(GsServerZone zone, Func<ValueTask> work)
    {
        // Only the reader posts, and it waited for room first.
        var taken = _pending.Wait(0);
        if (!QueueOf(zone).Post(async () =>
            {
                try { await work().ConfigureAwait(false); }
                finally { if (taken) _pending.Release(); }
            }) && taken)
            _pending.Release();
    }

    /// <summary>Waits, without holding a thread, until the session may have one more request in the zone's queue.</summary>
    private Task WaitForRoomAsync() => _pending.CurrentCount > 0 ? Task.CompletedTask : WaitSlowAsync();

    private async Task WaitSlowAsync()
    {
        await _pending.WaitAsync().ConfigureAwait(false);
        _pending.Release();
    }

    /// <summary>Ends the session once: unregisters it, closes its transport after what is queued, then tells the server's hook.</summary>
    internal void End(string reason)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0) return;
        GsServerZone? zone;
        GsServerRoom[] rooms;
        lock (_gate)
        {
            zone = _zone;
            rooms = _rooms.ToArray();
        }
        foreach (var room in rooms) room.Remove(this);
        zone?.RemoveSession(this);
        var transport = _link.Transport;
        if (transport is not null)
        {
            _link.Detach(transport);
            _ = transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2));
        }
        Server.SessionEnded(this, reason, zone);
    }

    private static GsObject Copy(GsObject source)
    {
        var copy = new GsObject();
        foreach (var key in source.Keys)
        {
            source.TryGetValue(key, out var value);
            copy.Put(key, value);
        }
        return copy;
    }
}
