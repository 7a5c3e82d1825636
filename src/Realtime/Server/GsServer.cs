using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using Trovala.Realtime.Wire;

namespace Trovala.Realtime.Server;

/// <summary>
/// The server side: a listener, sessions, zones with rooms, and per-zone handlers for zone logins, room joins and
/// extension requests. A zone's handlers run one at a time, in arrival order (see <see cref="GsServerZone"/>); sends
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
    private Thread? _acceptThread;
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
        server._listener.Start();
        server._acceptThread = new Thread(server.AcceptLoop) { IsBackground = true, Name = "realtime server accept" };
        server._acceptThread.Start();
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

    /// <summary>Raised once per session when it ends, with the reason: in turn with its zone's handlers for a
    /// logged-in session, else on a pool thread. A failing listener is logged.</summary>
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
        _listener.Stop();
        foreach (var session in _sessions.Values) session.Drop(GsReasons.ServerStopped);
        await _stopping.CancelAsync().ConfigureAwait(false);
        _acceptThread?.Join(TimeSpan.FromSeconds(2));
        foreach (var zone in Zones) await zone.Worker.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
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
        Log(GsLogLevel.Info, $"{session} closed: {reason}");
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
        if (zone is null || !zone.Worker.Post(Tell)) _ = Task.Run(Tell);
    }

    /// <summary>
    /// Accepts on a thread of its own; each connection gets a thread too, which does the TLS and library handshake
    /// and then reads the session. Everything on these sockets is synchronous: a socket that never went through the
    /// asynchronous engine wakes its reader directly when bytes arrive.
    /// </summary>
    private void AcceptLoop()
    {
        while (!_stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = _listener.AcceptSocket();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            socket.NoDelay = true;
            FrameTransport.StartReader("realtime server connection", () => Serve(socket));
        }
    }

    private void Serve(Socket socket)
    {
        var remote = socket.RemoteEndPoint;
        var ms = (int)Math.Max(1, Options.HandshakeTimeout.TotalMilliseconds);
        Stream stream;
        try
        {
            socket.ReceiveTimeout = ms;
            socket.SendTimeout = ms;
            stream = new NetworkStream(socket, ownsSocket: false);
            if (Options.Certificate is { } certificate)
            {
                var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                stream = tls;
                try
                {
                    tls.AuthenticateAsServer(certificate);
                }
                catch
                {
                    tls.Dispose();
                    throw;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
        {
            Log(GsLogLevel.Warn, $"TLS handshake with {remote} failed: {e.GetType().Name}");
            socket.Dispose();
            return;
        }
        var transport = new FrameTransport(socket, stream);
        try
        {
            var first = transport.Read();
            if (first is null)
            {
                transport.Abort();
                return;
            }
            transport.EndHandshake();
            StartSession(transport, first.Value.Message);
        }
        catch (GsDecodeException e)
        {
            Log(GsLogLevel.Warn, $"connection from {remote} closed: {GsReasons.MalformedFramePrefix}{e.Message}");
            transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.Drop).PutText(Messages.Error, GsReasons.MalformedFramePrefix + e.Message)));
            _ = transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            transport.Abort();
        }
    }

    /// <summary>Starts or resumes the session the first message asks for, then reads it on this thread.</summary>
    private void StartSession(FrameTransport transport, GsObject first)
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
                    return;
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
                    return;
                }
                session.Link.Attach(transport, 0, GsCodec.EncodeFrame(welcome));
                session.Attached();
                Log(GsLogLevel.Info, $"{session} connected from {transport.Remote}");
                session.ReadLoop(transport);
                return;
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
                    return;
                }
                session.Attached();
                session.Resumed(transport);
                session.ReadLoop(transport);
                return;
            }
            default:
                throw new GsDecodeException("a connection starts with hello or resume");
        }
    }

    private static byte[] ResumedFrame(GsSession session) =>
        GsCodec.EncodeFrame(Messages.New(MessageKind.Resumed).PutLong(Messages.ReceivedCount, session.Link.Received));
}
