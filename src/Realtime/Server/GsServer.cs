using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using Trovala.Realtime.Wire;

namespace Trovala.Realtime.Server;

/// <summary>
/// The server side: a listener, sessions, zones with rooms, and per-zone handlers for zone logins, room joins and
/// extension requests. A zone's handlers run one at a time, in arrival order, on a worker of the zone; sends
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
    private Task _acceptLoop = Task.CompletedTask;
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
        server._acceptLoop = Task.Run(server.AcceptLoopAsync);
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

    /// <summary>Raised once per session when it ends, with the reason: on the zone's worker (in turn with its
    /// handlers) for a logged-in session, else on a pool thread. A failing listener is logged.</summary>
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
        try
        {
            await _acceptLoop.ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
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

    private async Task AcceptLoopAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            socket.NoDelay = true;
            _ = Task.Run(() => ServeAsync(socket));
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        var remote = socket.RemoteEndPoint;
        FrameTransport transport;
        (GsObject Message, int Size)? first;
        using (var handshake = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token))
        {
            handshake.CancelAfter(Options.HandshakeTimeout);
            Stream stream = new NetworkStream(socket, ownsSocket: false);
            try
            {
                if (Options.Certificate is { } certificate)
                {
                    var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                    stream = tls;
                    await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = certificate }, handshake.Token)
                        .ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or System.Security.Authentication.AuthenticationException)
            {
                Log(GsLogLevel.Warn, $"TLS handshake with {remote} failed: {e.GetType().Name}");
                await stream.DisposeAsync().ConfigureAwait(false);
                socket.Dispose();
                return;
            }
            transport = new FrameTransport(socket, stream);
            try
            {
                first = await transport.ReadAsync(handshake.Token).ConfigureAwait(false);
            }
            catch (GsDecodeException e)
            {
                Log(GsLogLevel.Warn, $"connection from {remote} closed: {GsReasons.MalformedFramePrefix}{e.Message}");
                transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.Drop).PutText(Messages.Error, GsReasons.MalformedFramePrefix + e.Message)));
                await transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
                return;
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                transport.Abort();
                return;
            }
        }
        if (first is null)
        {
            transport.Abort();
            return;
        }
        try
        {
            await StartSessionAsync(transport, first.Value.Message).ConfigureAwait(false);
        }
        catch (GsDecodeException e)
        {
            Log(GsLogLevel.Warn, $"connection from {remote} closed: {GsReasons.MalformedFramePrefix}{e.Message}");
            transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.Drop).PutText(Messages.Error, GsReasons.MalformedFramePrefix + e.Message)));
            await transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        }
    }

    private async Task StartSessionAsync(FrameTransport transport, GsObject first)
    {
        switch (Messages.KindOf(first))
        {
            case MessageKind.Hello:
            {
                var version = Messages.Short(first, Messages.Version);
                if (version != Messages.ProtocolVersion)
                {
                    transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.Drop).PutText(Messages.Error, "unsupported protocol version")));
                    await transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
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
                await session.RunAsync(transport, _stopping.Token).ConfigureAwait(false);
                return;
            }
            case MessageKind.Resume:
            {
                var key = Messages.Bytes(first, Messages.ResumeKey);
                var received = Messages.Long(first, Messages.ReceivedCount);
                if (!_byResumeKey.TryGetValue(Convert.ToHexString(key), out var session) || !session.IsAlive
                    || session.Link.Transport is not null || !session.Link.CanResumeFrom(received))
                {
                    Log(GsLogLevel.Info, $"resume from {transport.Remote} refused");
                    transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.ResumeRefused).PutText(Messages.Error, GsReasons.ReconnectionFailed)));
                    await transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
                    return;
                }
                var resumed = GsCodec.EncodeFrame(Messages.New(MessageKind.Resumed).PutLong(Messages.ReceivedCount, session.Link.Received));
                if (!session.Link.Attach(transport, received, resumed))
                {
                    transport.Enqueue(GsCodec.EncodeFrame(Messages.New(MessageKind.ResumeRefused).PutText(Messages.Error, GsReasons.ReconnectionFailed)));
                    await transport.CloseAfterFlushAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
                    return;
                }
                session.Attached();
                session.Resumed(transport);
                await session.RunAsync(transport, _stopping.Token).ConfigureAwait(false);
                return;
            }
            default:
                throw new GsDecodeException("a connection starts with hello or resume");
        }
    }
}
