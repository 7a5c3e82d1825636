using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using Trovala.Realtime.Wire;

namespace Trovala.Realtime.Server;

/// <summary>
/// The server side: a listener, sessions, zones with rooms, and per-zone handlers for zone logins, room joins and
/// extension requests. A zone's handlers run one at a time, in arrival order, all of them or each session's (see
/// <see cref="GsServerZone.HandlerOrder"/>); sends
/// (<see cref="GsSession.Send"/>, <see cref="GsServerRoom.Push"/>) may come from any thread.
/// </summary>
public sealed class GsServer : IAsyncDisposable
{
    private const int ResumeKeyBytes = 32;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<int, GsSession> _sessions = new();
    private readonly ConcurrentDictionary<string, GsSession> _byResumeKey = new(StringComparer.Ordinal);
    private readonly object _zonesGate = new();
    private readonly List<GsServerZone> _zones = [];
    private readonly ConcurrentDictionary<PipeTransport, byte> _open = new();
    // Sessions that have ended and whose end is still to be told, in turn with their handlers.
    private readonly ConcurrentDictionary<GsSession, byte> _closing = new();
    private RefusalCounter _refusals = null!;
    private Timer? _sweeper;
    private Task? _accepting;
    private int _connections;
    private int _nextSessionId;
    private int _nextRoomId;
    private int _nextUserId;
    private int _stopped;

    private GsServer(GsServerOptions options)
    {
        Options = options;
        _listener = new TcpListener(options.Address, options.Port);
    }

    /// <summary>Binds and starts accepting.</summary>
    public static Task<GsServer> StartAsync(GsServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Certificate is { HasPrivateKey: false })
            throw new ArgumentException("The server certificate needs its private key.", nameof(options));
        var server = new GsServer(options);
        server._listener.Start(backlog: 512);
        server._refusals = new RefusalCounter(line => server.Log(GsLogLevel.Warn, line), options.MaxConnections, options.RefusalLogPeriod);
        // Late frames are looked for a few times within the shorter limit, and at least once a second.
        var shortest = Math.Min(options.FrameTimeout.TotalMilliseconds, options.HandshakeTimeout.TotalMilliseconds);
        var period = TimeSpan.FromMilliseconds(Math.Clamp(shortest / 4, 10, 1000));
        server._sweeper = new Timer(_ => server.SweepLate(), null, period, period);
        server._accepting = server.AcceptLoopAsync();
        server.Log(GsLogLevel.Info, $"listening on {server.EndPoint}{(options.Certificate is null ? "" : " (TLS)")}");
        return Task.FromResult(server);
    }

    public GsServerOptions Options { get; }

    /// <summary>The bound port.</summary>
    public int Port => EndPoint.Port;

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    /// <summary>The sessions alive now (attached, or detached inside a reconnection window), by id.</summary>
    public IReadOnlyList<GsSession> Sessions => _sessions.Values.OrderBy(s => s.Id).ToArray();

    public IReadOnlyList<GsServerZone> Zones
    {
        get { lock (_zonesGate) return _zones.ToArray(); }
    }

    /// <summary>Raised once per session when it ends, with the reason: in turn with the session's handlers (after the
    /// one running, if any) for a logged-in session, else on a pool thread. A failing listener is logged.</summary>
    public event Action<GsSession, string>? SessionClosed;

    /// <summary>Adds a zone; its name must be new.</summary>
    public GsServerZone AddZone(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_zonesGate)
        {
            if (_zones.Exists(z => z.Name == name)) throw new ArgumentException($"The server already has a zone \"{name}\".", nameof(name));
            var zone = new GsServerZone(this, name);
            _zones.Add(zone);
            return zone;
        }
    }

    public GsServerZone? GetZone(string name)
    {
        lock (_zonesGate) return _zones.Find(z => z.Name == name);
    }

    /// <summary>Ends every session with <see cref="GsReasons.ServerStopped"/> (told to its client) and closes the listener.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _stopping.CancelAsync().ConfigureAwait(false);
        _listener.Stop();
        if (_accepting is not null) await _accepting.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        foreach (var session in _sessions.Values) session.Drop(GsReasons.ServerStopped);
        if (_sweeper is not null) await _sweeper.DisposeAsync().ConfigureAwait(false);
        _refusals.Dispose();
        // Connections still in their handshake have no session to drop.
        foreach (var transport in _open.Keys)
            if (!transport.HandshakeDone) transport.Abort();
        var patience = TimeSpan.FromSeconds(2);
        var workers = Zones.Select(z => z.Worker).Concat(_closing.Keys.Select(s => s.Worker)).Distinct();
        await Task.WhenAll(workers.Select(w => w.StopAsync(patience))).ConfigureAwait(false);
        Log(GsLogLevel.Info, "stopped");
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        _stopping.Dispose();
    }

    internal int NextRoomId() => Interlocked.Increment(ref _nextRoomId);

    internal int NextUserId() => Interlocked.Increment(ref _nextUserId);

    internal void Log(GsLogLevel level, string message)
    {
        var sink = Options.Log;
        if (sink is null || level < Options.LogLevel) return;
        try
        {
            sink(new GsLogEntry(level, message));
        }
        catch (Exception)
        {
            // A failing log sink must not take a session down with it.
        }
    }

    internal void SessionEnded(GsSession session, string reason, GsServerZone? zone)
    {
        _sessions.TryRemove(session.Id, out _);
        if (session.ResumeKey is { } key) _byResumeKey.TryRemove(Convert.ToHexString(key), out _);
        // A client shut out for what it did (or failed to do) is worth a warning; an ordinary end is not.
        Log(reason is GsReasons.StoppedReading or GsReasons.FrameTimedOut ? GsLogLevel.Warn : GsLogLevel.Info, $"{session} closed: {reason}");
        void Tell()
        {
            try
            {
                SessionClosed?.Invoke(session, reason);
            }
            catch (Exception e)
            {
                Log(GsLogLevel.Error, $"the session-closed hook failed: {e.GetType().Name}: {e.Message}");
            }
        }
        // In turn with the session's handlers, after the one that may still run: it then sees what that one did.
        _closing[session] = 0;
        void TellOnce()
        {
            try { Tell(); }
            finally { _closing.TryRemove(session, out _); }
        }
        if (zone is null || !session.QueueOf(zone).Post(TellOnce)) _ = Task.Run(TellOnce);
    }

    /// <summary>
    /// Accepts asynchronously; each connection does its TLS and library handshake and then reads its session with
    /// awaited reads (<see cref="PipeTransport"/>), so an open connection holds no thread.
    /// </summary>
    private async Task AcceptLoopAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
            {
                if (_stopping.IsCancellationRequested) return;
                continue;
            }
            if (Interlocked.Increment(ref _connections) > Options.MaxConnections)
            {
                Interlocked.Decrement(ref _connections);
                _refusals.Count();
                try { socket.LingerState = new LingerOption(true, 0); } catch (SocketException) { }
                socket.Dispose();
                continue;
            }
            socket.NoDelay = true;
            _ = ServeAsync(socket);
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        var remote = socket.RemoteEndPoint;
        Stream stream = new NetworkStream(socket, ownsSocket: false);
        try
        {
            if (Options.Certificate is { } certificate)
            {
                var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                stream = tls;
                using var limit = new CancellationTokenSource(Options.HandshakeTimeout);
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = certificate }, limit.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException
                                      or System.Security.Authentication.AuthenticationException)
        {
            Log(GsLogLevel.Warn, $"TLS handshake with {remote} failed: {e.GetType().Name}");
            try { stream.Dispose(); } catch (IOException) { }
            socket.Dispose();
            Interlocked.Decrement(ref _connections);
            return;
        }
        // From here the transport's end gives the connection back to the count.
        var transport = new PipeTransport(socket, stream, Options.OutboundLimitBytes, Options.HandshakeTimeout, ConnectionClosed);
        _open[transport] = 0;
        try
        {
            var first = await transport.ReadAsync().ConfigureAwait(false);
            if (first is null)
            {
                transport.Abort();
                return;
            }
            transport.EndHandshake(Options.FrameTimeout);
            if (StartSession(transport, first.Value.Message) is { } session) await session.ReadLoopAsync(transport).ConfigureAwait(false);
        }
        catch (GsDecodeException e)
        {
            Log(GsLogLevel.Warn, $"connection from {remote} closed: {GsReasons.MalformedFramePrefix}{e.Message}");
            transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.Drop).PutText(Messages.Error, GsReasons.MalformedFramePrefix + e.Message)));
            _ = transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            if (transport.AbortReason is { } reason) Log(GsLogLevel.Warn, $"connection from {remote} closed: {reason}");
            transport.Abort();
        }
    }

    private void ConnectionClosed(PipeTransport transport)
    {
        if (_open.TryRemove(transport, out _)) Interlocked.Decrement(ref _connections);
    }

    /// <summary>Closes the connections whose handshake or current frame has waited past its limit.</summary>
    private void SweepLate()
    {
        var now = Environment.TickCount64;
        foreach (var transport in _open.Keys) transport.CloseIfLate(now, GsReasons.FrameTimedOut);
    }

    /// <summary>Connections open now (the handshake included).</summary>
    public int ConnectionCount => Volatile.Read(ref _connections);

    /// <summary>Starts or resumes the session the first message asks for; the session to read from, or null.</summary>
    private GsSession? StartSession(PipeTransport transport, GsObject first)
    {
        switch (Messages.KindOf(first))
        {
            case MessageKind.Hello:
            {
                var version = Messages.Short(first, Messages.Version);
                if (version != Messages.ProtocolVersion)
                {
                    transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.Drop).PutText(Messages.Error, "unsupported protocol version")));
                    _ = transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2));
                    return null;
                }
                var window = Options.ReconnectionWindow > TimeSpan.Zero ? Options.ReconnectionWindow : TimeSpan.Zero;
                var key = window > TimeSpan.Zero ? RandomNumberGenerator.GetBytes(ResumeKeyBytes) : null;
                var session = new GsSession(this, Interlocked.Increment(ref _nextSessionId), key);
                var welcome = Messages.New(MessageKind.Welcome).PutInt(Messages.SessionId, session.Id)
                    .PutInt(Messages.Window, (int)Math.Min(int.MaxValue, window.TotalMilliseconds));
                if (key is not null) welcome.PutByteArray(Messages.ResumeKey, key);
                _sessions[session.Id] = session;
                if (key is not null) _byResumeKey[Convert.ToHexString(key)] = session;
                if (Volatile.Read(ref _stopped) != 0)
                {
                    session.End(GsReasons.ServerStopped);
                    transport.Abort();
                    return null;
                }
                session.Link.Attach(transport, 0, GsCodec.EncodeFrame(welcome));
                session.Attached();
                Log(GsLogLevel.Info, $"{session} connected from {transport.Remote}");
                return session;
            }
            case MessageKind.Resume:
            {
                var key = Messages.Bytes(first, Messages.ResumeKey);
                var received = Messages.Long(first, Messages.ReceivedCount);
                if (_byResumeKey.TryGetValue(Convert.ToHexString(key), out var known) && known.Link.Transport is { } stale)
                {
                    // The client has reconnected before this side noticed the old transport die: the key proves it is
                    // the same client, so the old transport goes.
                    known.Link.Detach(stale);
                    stale.Abort();
                }
                // The count is checked inside the attach itself: the session keeps sending while it is detached, so
                // a separate check could pass and the attach then fail, leaving the session detached with no window.
                if (!_byResumeKey.TryGetValue(Convert.ToHexString(key), out var session) || !session.IsAlive
                    || !session.Link.Attach(transport, received, ResumedFrame(session)))
                {
                    // A known session that cannot be resumed from the client's count never will be.
                    if (session is { IsAlive: true } && session.Link.Transport is null) session.End(GsReasons.ReconnectionFailed);
                    Log(GsLogLevel.Info, $"resume from {transport.Remote} refused");
                    transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.ResumeRefused).PutText(Messages.Error, GsReasons.ReconnectionFailed)));
                    _ = transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2));
                    return null;
                }
                session.Attached();
                session.Resumed(transport);
                return session;
            }
            default:
                throw new GsDecodeException("a connection starts with hello or resume");
        }
    }

    private static byte[] ResumedFrame(GsSession session) =>
        GsCodec.EncodeFrame(Messages.New(MessageKind.Resumed).PutLong(Messages.ReceivedCount, session.Link.Received));
}
