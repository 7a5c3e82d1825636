using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Trovala.Realtime.Wire;

namespace Trovala.Realtime.Client;

/// <summary>
/// The client side of a connection to a game server. Calls return at once; their outcomes, and everything the
/// server sends, are queued by the socket threads and handed to the listeners only inside
/// <see cref="ProcessEvents"/>, on the caller's thread, in arrival order. A listener that throws is logged
/// (<see cref="GsLogLevel.Error"/>) and the queue goes on. The client's own calls are made from one thread.
/// </summary>
public sealed class GsClient : IDisposable
{
    private enum State
    {
        Idle,
        Connecting,
        Connected,
        Reconnecting,
        Closed,
    }

    private readonly object _gate = new();
    private readonly ConcurrentQueue<QueueItem> _queue = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly Dictionary<GsEventKind, List<Action<GsEvent>>> _listeners = [];
    private readonly List<(GsLogLevel Level, Action<GsLogEntry> Listener)> _logListeners = [];
    private readonly List<GsRoom> _rooms = [];
    private State _state = State.Idle;
    private int _generation;

    // The generation of the latest Connect: what an earlier connection queued is not delivered after it.
    private volatile int _connectGeneration;
    private Link? _link;
    private CancellationTokenSource? _cancel;
    private string _host = "";
    private int _port;
    private byte[]? _resumeKey;
    private TimeSpan _window;
    private bool _killed;
    private GsUser? _myself;
    private string? _zone;

    public GsClient(GsClientOptions? options = null) => Options = options ?? new GsClientOptions();

    public GsClientOptions Options { get; }

    /// <summary>True from a successful connection until it is lost or closed (also true while reconnecting).</summary>
    public bool IsConnected
    {
        get { lock (_gate) return _state is State.Connected or State.Reconnecting; }
    }

    /// <summary>True between a <see cref="GsEventKind.ConnectionRetry"/> and the resume or the loss.</summary>
    public bool IsReconnecting
    {
        get { lock (_gate) return _state == State.Reconnecting; }
    }

    /// <summary>The own user after a zone login (as delivered by <see cref="ProcessEvents"/>); null before.</summary>
    public GsUser? MySelf => _myself;

    /// <summary>The zone of the last successful login; null before.</summary>
    public string? CurrentZone => _zone;

    /// <summary>Rooms joined, in join order.</summary>
    public IReadOnlyList<GsRoom> JoinedRooms => _rooms.ToArray();

    /// <summary>The most recently joined room; null before.</summary>
    public GsRoom? LastJoinedRoom => _rooms.Count > 0 ? _rooms[^1] : null;

    /// <summary>The reconnection window the server granted (zero when none).</summary>
    public TimeSpan ReconnectionWindow
    {
        get { lock (_gate) return _window; }
    }

    /// <summary>Notifications still queued.</summary>
    public int PendingEvents => _queue.Count;

    /// <summary>Starts connecting; the outcome arrives as <see cref="GsEventKind.Connection"/>.</summary>
    public void Connect(string host, int port)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        CancellationTokenSource cancel;
        int generation;
        lock (_gate)
        {
            if (_state is State.Connecting or State.Connected or State.Reconnecting)
                throw new InvalidOperationException("The client is already connected or connecting.");
            _state = State.Connecting;
            generation = ++_generation;
            _connectGeneration = generation;
            _host = host;
            _port = port;
            _killed = false;
            _resumeKey = null;
            _window = TimeSpan.Zero;
            _link = null;
            // The previous source is left to the collector: tasks of the earlier connection may still hold its token.
            _cancel = cancel = new CancellationTokenSource();
        }
        _myself = null;
        _zone = null;
        _rooms.Clear();
        LogNow(GsLogLevel.Info, $"connecting to {host}:{port}{(UsesTls(host) ? " (TLS)" : "")}");
        FrameTransport.StartReader("realtime client", () => ConnectThenRead(generation, host, port, cancel.Token));
    }

    /// <summary>Sends a zone login; the outcome arrives as <see cref="GsEventKind.Login"/> or <see cref="GsEventKind.LoginError"/>.</summary>
    public void Login(string userName, string password, string zone)
    {
        ArgumentNullException.ThrowIfNull(userName);
        ArgumentNullException.ThrowIfNull(password);
        ArgumentException.ThrowIfNullOrEmpty(zone);
        Send(Messages.New(MessageKind.Login).PutText(Messages.UserName, userName).PutText(Messages.Password, password)
            .PutText(Messages.ZoneName, zone), $"zone login to \"{zone}\"", GsLogLevel.Info);
    }

    /// <summary>Sends a room join; the outcome arrives as <see cref="GsEventKind.RoomJoin"/> or <see cref="GsEventKind.RoomJoinError"/>.</summary>
    public void JoinRoom(string roomName)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomName);
        Send(Messages.New(MessageKind.Join).PutText(Messages.RoomName, roomName), $"join of room \"{roomName}\"", GsLogLevel.Info);
    }

    /// <summary>Sends an extension request to the zone's extension, or addressed to a joined room.</summary>
    public void SendExtension(string command, GsObject parameters, GsRoom? room = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(command);
        ArgumentNullException.ThrowIfNull(parameters);
        var message = Messages.New(MessageKind.Extension).PutText(Messages.Command, command).PutObject(Messages.Params, parameters);
        if (room is not null) message.PutInt(Messages.RoomId, room.Id);
        // Requests go out all the time: their log text is written only when it is logged.
        if (!TrySend(message, out var bytes)) LogNow(GsLogLevel.Warn, $"not connected: {RequestText(command, room)} not sent");
        else if (Options.Debug) LogNow(GsLogLevel.Debug, $"sent {RequestText(command, room)} ({bytes} bytes)");
    }

    private static string RequestText(string command, GsRoom? room) => $"request \"{command}\"{(room is null ? "" : $" to {room}")}";

    /// <summary>Sets variables of the own user (a null value removes one); the server reports the change back as
    /// <see cref="GsEventKind.UserVariablesUpdate"/>.</summary>
    public void SetUserVariables(GsObject variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        Send(Messages.New(MessageKind.SetVariables).PutObject(Messages.UserVariables, variables), $"user variables ({variables.Count})", GsLogLevel.Debug);
    }

    /// <summary>Closes the connection; a <see cref="GsEventKind.ConnectionLost"/> with <see cref="GsReasons.Manual"/> is
    /// queued. Does nothing when there is no connection.</summary>
    public void Disconnect()
    {
        ITransport? transport;
        int closed;
        lock (_gate)
        {
            if (_state is State.Idle or State.Closed) return;
            _state = State.Closed;
            closed = ++_generation;
            _cancel?.Cancel();
            transport = _link?.Transport;
            if (transport is not null) _link!.Detach(transport);
        }
        if (transport is not null)
        {
            transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.Goodbye)));
            _ = transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2));
        }
        LogNow(GsLogLevel.Info, "disconnected");
        Queue(closed, () => new GsEvent(GsEventKind.ConnectionLost) { Reason = GsReasons.Manual });
    }

    /// <summary>Drops the transport at once without a goodbye, as a network failure would (a reconnection window then applies).</summary>
    public void KillConnection()
    {
        ITransport? transport;
        lock (_gate)
        {
            if (_state != State.Connected) return;
            _killed = true;
            transport = _link?.Transport;
        }
        LogNow(GsLogLevel.Info, "connection killed");
        transport?.Abort(reset: true);
    }

    /// <summary>
    /// Blocks until a notification is queued or <paramref name="timeout"/> has passed; true when one is waiting.
    /// Delivers nothing: <see cref="ProcessEvents"/> still does. For tools and loops that have nothing else to do.
    /// </summary>
    public bool WaitForEvents(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (_queue.IsEmpty)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_arrived.Wait(left)) return !_queue.IsEmpty;
        }
        return true;
    }

    /// <summary>Delivers the queued notifications on the calling thread; returns how many events were delivered.
    /// What arrives meanwhile waits for the next call.</summary>
    public int ProcessEvents()
    {
        var delivered = 0;
        for (var budget = _queue.Count; budget > 0 && _queue.TryDequeue(out var item); budget--)
        {
            if (item.Build is null)
            {
                Deliver(item.Log);
                continue;
            }
            // Left over from a connection before the latest Connect: its replies and its loss are not this one's.
            if (item.Generation < _connectGeneration) continue;
            var e = item.Build();
            delivered++;
            if (!_listeners.TryGetValue(e.Kind, out var listeners)) continue;
            foreach (var listener in listeners.ToArray())
            {
                try
                {
                    listener(e);
                }
                catch (Exception failure)
                {
                    LogNow(GsLogLevel.Error, $"a listener of {e} failed: {failure.GetType().Name}");
                }
            }
        }
        return delivered;
    }

    public void AddEventListener(GsEventKind kind, Action<GsEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.TryGetValue(kind, out var list)) _listeners[kind] = list = [];
        list.Add(listener);
    }

    public void RemoveEventListener(GsEventKind kind, Action<GsEvent> listener)
    {
        if (_listeners.TryGetValue(kind, out var list)) list.Remove(listener);
    }

    /// <summary>Removes every event listener (log listeners stay).</summary>
    public void RemoveAllEventListeners() => _listeners.Clear();

    /// <summary>Receives log lines at <paramref name="level"/> and above, delivered inside <see cref="ProcessEvents"/>
    /// (or at once when the line arises on the calling thread).</summary>
    public void AddLogListener(GsLogLevel level, Action<GsLogEntry> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_logListeners) _logListeners.Add((level, listener));
    }

    public void RemoveLogListener(Action<GsLogEntry> listener)
    {
        lock (_logListeners) _logListeners.RemoveAll(l => l.Listener == listener);
    }

    public void Dispose()
    {
        Disconnect();
        RemoveAllEventListeners();
    }

    // ---- sending ----

    private void Send(GsObject message, string what, GsLogLevel level)
    {
        if (!TrySend(message, out var bytes))
        {
            LogNow(GsLogLevel.Warn, $"not connected: {what} not sent");
            return;
        }
        if (level > GsLogLevel.Debug || Options.Debug) LogNow(level, $"sent {what} ({bytes} bytes)");
    }

    private bool TrySend(GsObject message, out int bytes)
    {
        var frame = GsCodec.EncodeFrame(message);
        bytes = frame.Length;
        Link? link;
        lock (_gate) link = _state is State.Connected or State.Reconnecting ? _link : null;
        if (link is null) return false;
        link.Send(frame);
        return true;
    }

    // ---- connecting ----

    /// <summary>Connects and says hello on the connection's own thread, which then becomes its read loop.</summary>
    private void ConnectThenRead(int generation, string host, int port, CancellationToken cancel)
    {
        FrameTransport? transport = null;
        string? failure = null;
        GsObject? welcome = null;
        try
        {
            transport = Open(host, port, Options.ConnectTimeout, cancel);
            var opened = transport;
            using var cancelled = cancel.Register(() => opened.Abort());
            transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.Hello).PutShort(Messages.Version, Messages.ProtocolVersion)));
            var first = transport.Read() ?? throw new IOException("the server closed the connection");
            switch (Messages.KindOf(first.Message))
            {
                case MessageKind.Welcome:
                    welcome = first.Message;
                    Messages.Int(welcome, Messages.SessionId);
                    if (Messages.Int(welcome, Messages.Window) > 0) Messages.Bytes(welcome, Messages.ResumeKey);
                    break;
                case MessageKind.Drop:
                    failure = Messages.Text(first.Message, Messages.Error);
                    break;
                default:
                    throw new GsDecodeException("the server did not welcome the connection");
            }
            transport.EndHandshake();
        }
        catch (Exception e) when (Describe(e, cancel) is { } text)
        {
            failure = text;
        }
        if (failure is not null || welcome is null)
        {
            transport?.Abort();
            lock (_gate)
            {
                if (generation != _generation || _state != State.Connecting) return;
                _state = State.Closed;
            }
            LogQueued(GsLogLevel.Warn, $"connection to {host}:{port} failed: {failure}");
            Queue(generation, () => new GsEvent(GsEventKind.Connection) { Success = false, ErrorMessage = failure });
            return;
        }
        Link link;
        lock (_gate)
        {
            if (generation != _generation || _state != State.Connecting)
            {
                transport!.Abort();
                return;
            }
            var windowMs = welcome.GetInt(Messages.Window);
            _window = windowMs > 0 ? TimeSpan.FromMilliseconds(windowMs) : TimeSpan.Zero;
            _resumeKey = windowMs > 0 ? welcome.GetByteArray(Messages.ResumeKey) : null;
            _link = link = new Link(256);
            link.Attach(transport!, 0, null);
            _state = State.Connected;
        }
        LogQueued(GsLogLevel.Info, $"connected to {host}:{port}");
        Queue(generation, () => new GsEvent(GsEventKind.Connection) { Success = true });
        ReadLoop(generation, link, transport!);
    }

    /// <summary>
    /// A connected transport, TLS done, its socket's timeouts set to what is left of <paramref name="timeout"/> for
    /// the handshake. Everything on these sockets is synchronous, on the connection's own thread: a socket that
    /// never went through the asynchronous engine wakes its reader directly when bytes arrive.
    /// </summary>
    private FrameTransport Open(string host, int port, TimeSpan timeout, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // 0 while opening, 1 once opened, 2 once the time ran out: whichever comes first wins.
        var outcome = 0;
        using var timer = new Timer(_ =>
        {
            if (Interlocked.CompareExchange(ref outcome, 2, 0) == 0) socket.Dispose();
        }, null, timeout, Timeout.InfiniteTimeSpan);
        using var cancelled = cancel.Register(socket.Dispose);
        Stream? stream = null;
        try
        {
            socket.Connect(host, port);
            var ms = (int)Math.Max(1, timeout.TotalMilliseconds);
            socket.ReceiveTimeout = ms;
            socket.SendTimeout = ms;
            stream = new NetworkStream(socket, ownsSocket: false);
            if (UsesTls(host))
            {
                var tls = new SslStream(stream, leaveInnerStreamOpen: false, ValidateCertificate);
                stream = tls;
                tls.AuthenticateAsClient(Options.TlsHostName ?? host);
            }
            if (Interlocked.CompareExchange(ref outcome, 1, 0) != 0) throw new TimeoutException();
            return new FrameTransport(socket, stream);
        }
        catch (Exception e)
        {
            stream?.Dispose();
            socket.Dispose();
            if (Volatile.Read(ref outcome) == 2 && e is not TimeoutException) throw new TimeoutException("timed out", e);
            throw;
        }
    }

    private bool UsesTls(string host) => RequiresTls(host, Options.Tls);

    /// <summary>Whether a connection to <paramref name="host"/> goes over TLS: always, unless the host is loopback and the mode allows it.</summary>
    internal static bool RequiresTls(string host, GsTlsMode mode)
    {
        if (mode == GsTlsMode.Always) return true;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return false;
        return !(IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
    }

    private bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (certificate is null) return false;
        var pin = Options.PinnedCertificateSha256?.Replace(":", "", StringComparison.Ordinal).Trim();
        if (string.IsNullOrEmpty(pin)) return errors == SslPolicyErrors.None;
        // A pin stands in for the chain of trust, never for the name.
        if ((errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != SslPolicyErrors.None) return false;
        var actual = SHA256.HashData(certificate.GetRawCertData());
        byte[] expected;
        try
        {
            expected = Convert.FromHexString(pin);
        }
        catch (FormatException)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>The text a failed connection attempt reports; null for what is not a connection failure.</summary>
    private static string? Describe(Exception e, CancellationToken cancel) => e switch
    {
        GsDecodeException d => GsReasons.MalformedFramePrefix + d.Message,
        TimeoutException => "timed out",
        IOException { InnerException: SocketException { SocketErrorCode: SocketError.TimedOut } } => "timed out",
        _ when cancel.IsCancellationRequested => GsReasons.Manual,
        SocketException s => $"cannot connect: {s.SocketErrorCode}",
        AuthenticationException => "TLS handshake failed",
        IOException => "the connection closed during the handshake",
        ObjectDisposedException => "the connection closed during the handshake",
        _ => null,
    };

    // ---- receiving ----

    /// <summary>Reads until the transport ends. Not cancelled by <c>Disconnect</c>, which closes the transport only
    /// after its goodbye has been written; the loop then ends on the closed transport.</summary>
    private void ReadLoop(int generation, Link link, FrameTransport transport)
    {
        string? serverReason = null;
        try
        {
            while (true)
            {
                var next = transport.Read();
                if (next is null) break;
                var (message, size) = next.Value;
                var kind = Messages.KindOf(message);
                if (!Messages.IsCounted(kind)) throw new GsDecodeException($"{kind} message inside a session");
                link.MarkReceived();
                if (kind == MessageKind.Drop)
                {
                    serverReason = Messages.Text(message, Messages.Error);
                    break;
                }
                Dispatch(generation, kind, message, size);
            }
        }
        catch (GsDecodeException e)
        {
            serverReason = GsReasons.MalformedFramePrefix + e.Message;
            LogQueued(GsLogLevel.Error, $"connection closed: {serverReason}");
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        transport.Abort();
        TransportGone(generation, link, transport, serverReason);
    }

    private void TransportGone(int generation, Link link, FrameTransport transport, string? finalReason)
    {
        string? lost;
        lock (_gate)
        {
            if (generation != _generation || _state != State.Connected || !link.Detach(transport)) return;
            if (finalReason is null && _window > TimeSpan.Zero && _resumeKey is not null)
            {
                _state = State.Reconnecting;
                lost = null;
            }
            else
            {
                _state = State.Closed;
                lost = finalReason ?? (_killed ? GsReasons.Killed : GsReasons.ConnectionClosed);
            }
        }
        if (lost is not null)
        {
            LogQueued(GsLogLevel.Info, "connection lost");
            Queue(generation, () => new GsEvent(GsEventKind.ConnectionLost) { Reason = lost });
            return;
        }
        LogQueued(GsLogLevel.Info, "transport lost; reconnecting");
        Queue(generation, () => new GsEvent(GsEventKind.ConnectionRetry));
        FrameTransport.StartReader("realtime client", () => ReconnectThenRead(generation, link));
    }

    private void ReconnectThenRead(int generation, Link link)
    {
        CancellationToken cancel;
        TimeSpan window;
        byte[] key;
        lock (_gate)
        {
            if (generation != _generation || _state != State.Reconnecting) return;
            cancel = _cancel!.Token;
            window = _window;
            key = _resumeKey!;
        }
        var deadline = DateTime.UtcNow + window;
        string lostReason = GsReasons.ReconnectionFailed;
        while (!cancel.IsCancellationRequested)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) break;
            FrameTransport? transport = null;
            try
            {
                transport = Open(_host, _port, left < Options.ConnectTimeout ? left : Options.ConnectTimeout, cancel);
                transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.Resume).PutByteArray(Messages.ResumeKey, key)
                    .PutLong(Messages.ReceivedCount, link.Received)));
                var reply = transport.Read() ?? throw new IOException("the server closed the connection");
                transport.EndHandshake();
                var kind = Messages.KindOf(reply.Message);
                if (kind == MessageKind.Resumed)
                {
                    var serverReceived = Messages.Long(reply.Message, Messages.ReceivedCount);
                    lock (_gate)
                    {
                        if (generation != _generation || _state != State.Reconnecting)
                        {
                            transport.Abort();
                            return;
                        }
                        if (link.Attach(transport, serverReceived, null))
                        {
                            _state = State.Connected;
                            _killed = false;
                        }
                        else
                        {
                            transport.Abort();
                            break;
                        }
                    }
                    LogQueued(GsLogLevel.Info, "connection resumed");
                    Queue(generation, () => new GsEvent(GsEventKind.ConnectionResume));
                    ReadLoop(generation, link, transport);
                    return;
                }
                transport.Abort();
                if (kind == MessageKind.Drop) lostReason = Messages.Text(reply.Message, Messages.Error);
                else if (kind != MessageKind.ResumeRefused) lostReason = GsReasons.MalformedFramePrefix + "the server did not answer the resume";
                break;
            }
            catch (GsDecodeException e)
            {
                transport?.Abort();
                lostReason = GsReasons.MalformedFramePrefix + e.Message;
                break;
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or TimeoutException or AuthenticationException)
            {
                transport?.Abort();
            }
            if (cancel.WaitHandle.WaitOne(Options.RetryInterval)) return;
        }
        lock (_gate)
        {
            if (generation != _generation || _state != State.Reconnecting) return;
            _state = State.Closed;
        }
        LogQueued(GsLogLevel.Info, "reconnection failed");
        Queue(generation, () => new GsEvent(GsEventKind.ConnectionLost) { Reason = lostReason });
    }

    /// <summary>Turns a server message into a queued notification; the client's own state changes when it is delivered.</summary>
    private void Dispatch(int generation, MessageKind kind, GsObject message, int size)
    {
        switch (kind)
        {
            case MessageKind.LoginDone:
            {
                var zone = Messages.Text(message, Messages.ZoneName);
                var id = Messages.Int(message, Messages.UserId);
                var name = Messages.Text(message, Messages.UserName);
                var variables = Messages.Object(message, Messages.UserVariables);
                LogQueued(GsLogLevel.Info, $"logged in to \"{zone}\"");
                Queue(generation, () =>
                {
                    _myself = new GsUser(id, name, true) { Variables = variables };
                    _zone = zone;
                    return new GsEvent(GsEventKind.Login) { Success = true, User = _myself, Zone = zone };
                });
                break;
            }
            case MessageKind.LoginRefused:
            {
                var error = Messages.Text(message, Messages.Error);
                LogQueued(GsLogLevel.Warn, "zone login refused");
                Queue(generation, () => new GsEvent(GsEventKind.LoginError) { ErrorMessage = error });
                break;
            }
            case MessageKind.Joined:
            {
                var id = Messages.Int(message, Messages.RoomId);
                var name = Messages.Text(message, Messages.RoomName);
                LogQueued(GsLogLevel.Info, $"joined room \"{name}\"");
                Queue(generation, () =>
                {
                    var room = new GsRoom(id, name);
                    _rooms.Add(room);
                    return new GsEvent(GsEventKind.RoomJoin) { Room = room };
                });
                break;
            }
            case MessageKind.JoinRefused:
            {
                var name = Messages.Text(message, Messages.RoomName);
                var error = Messages.Text(message, Messages.Error);
                LogQueued(GsLogLevel.Warn, $"join of room \"{name}\" refused");
                Queue(generation, () => new GsEvent(GsEventKind.RoomJoinError) { RoomName = name, ErrorMessage = error });
                break;
            }
            case MessageKind.ExtensionMessage:
            {
                var command = Messages.Text(message, Messages.Command);
                var parameters = Messages.Object(message, Messages.Params);
                var roomId = Messages.OptionalInt(message, Messages.RoomId);
                if (Options.Debug) LogQueued(GsLogLevel.Debug, $"received \"{command}\" ({size} bytes)");
                Queue(generation, () => new GsEvent(GsEventKind.ExtensionResponse)
                {
                    Command = command,
                    Params = parameters,
                    Room = roomId is { } id ? _rooms.Find(r => r.Id == id) : null,
                });
                break;
            }
            case MessageKind.Variables:
            {
                var id = Messages.Int(message, Messages.UserId);
                var name = Messages.Text(message, Messages.UserName);
                var changed = Messages.Object(message, Messages.UserVariables);
                if (Options.Debug) LogQueued(GsLogLevel.Debug, $"received user variables ({changed.Count}, {size} bytes)");
                Queue(generation, () =>
                {
                    GsUser user;
                    if (_myself is { } me && me.Id == id)
                    {
                        me.Variables = Merge(me.Variables, changed);
                        user = me;
                    }
                    else
                    {
                        user = new GsUser(id, name, false) { Variables = changed };
                    }
                    return new GsEvent(GsEventKind.UserVariablesUpdate) { User = user, ChangedVariables = changed.Keys.ToArray() };
                });
                break;
            }
            default:
                throw new GsDecodeException($"{kind} message from the server");
        }
    }

    private static GsObject Merge(GsObject current, GsObject changed)
    {
        var merged = new GsObject();
        foreach (var key in current.Keys)
        {
            current.TryGetValue(key, out var value);
            merged.Put(key, value);
        }
        foreach (var key in changed.Keys)
        {
            changed.TryGetValue(key, out var value);
            if (value.Type == GsType.Null) merged.Remove(key);
            else merged.Put(key, value);
        }
        return merged;
    }

    // ---- queue and log ----

    private sealed record QueueItem(Func<GsEvent>? Build, GsLogEntry Log, int Generation = 0);

    private void Queue(int generation, Func<GsEvent> build)
    {
        _queue.Enqueue(new QueueItem(build, default, generation));
        // Wakes a waiter; the count is only a hint, so it is kept small.
        if (_arrived.CurrentCount == 0) _arrived.Release();
    }

    private void LogQueued(GsLogLevel level, string message)
    {
        if (HasLogListenerAt(level)) _queue.Enqueue(new QueueItem(null, new GsLogEntry(level, message)));
    }

    private void LogNow(GsLogLevel level, string message)
    {
        if (HasLogListenerAt(level)) Deliver(new GsLogEntry(level, message));
    }

    private bool HasLogListenerAt(GsLogLevel level)
    {
        lock (_logListeners) return _logListeners.Exists(l => level >= l.Level);
    }

    private void Deliver(GsLogEntry entry)
    {
        (GsLogLevel Level, Action<GsLogEntry> Listener)[] listeners;
        lock (_logListeners) listeners = _logListeners.ToArray();
        foreach (var (level, listener) in listeners)
        {
            if (entry.Level < level) continue;
            try
            {
                listener(entry);
            }
            catch (Exception)
            {
                // A failing log listener has nowhere to be reported.
            }
        }
    }
}
