using System.Net;
using System.Security.Cryptography.X509Certificates;

namespace Trovala.Realtime.Server;

/// <summary>How a <see cref="GsServer"/> listens.</summary>
public sealed class GsServerOptions
{
    /// <summary>The address to bind; loopback by default.</summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>0 picks a free port; the bound one is <see cref="GsServer.Port"/>.</summary>
    public int Port { get; set; }

    /// <summary>When set, every connection is TLS with this certificate (it must hold its private key).</summary>
    public X509Certificate2? Certificate { get; set; }

    /// <summary>
    /// How long a session whose transport dropped is kept for the client to resume it. Zero (the default) grants no
    /// window: a dropped transport ends the session at once.
    /// </summary>
    public TimeSpan ReconnectionWindow { get; set; }

    /// <summary>Messages kept per session for resending after a resume; a resume that would need more is refused.</summary>
    public int ResumeBufferFrames { get; set; } = 256;

    /// <summary>Time a new connection has to complete its handshake.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// After the handshake, the time a frame has to complete once its first byte has come (a peer may stay silent
    /// between frames for as long as it likes): a truncated header or half a body closes its connection.
    /// </summary>
    public TimeSpan FrameTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Bytes of frames that may wait for one client that has stopped reading (beyond what the socket's own buffers
    /// hold); the send that would pass it closes the session. Value pushes that coalesce count once.
    /// </summary>
    public long OutboundLimitBytes { get; set; } = 1 << 20;

    /// <summary>
    /// Requests of one session that may wait in its zone's queue (or run) at once; past it the session's reader
    /// reads no more until one is done, so one client's pipelined requests cannot fill the zone's queue.
    /// </summary>
    public int MaxPendingRequests { get; set; } = 32;

    /// <summary>
    /// A room sends one value push of a command (<see cref="GsServerRoom.PushValue"/>) at most this often; those in
    /// between become one, the newest. Zero sends every one at once.
    /// </summary>
    public TimeSpan ValuePushInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Open connections at most (the handshake included); a connection past it is closed at once and counted.</summary>
    public int MaxConnections { get; set; } = 4096;

    /// <summary>How often the refused connections are summed up in one log line (and once more at the stop).</summary>
    public TimeSpan RefusalLogPeriod { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Log lines at <see cref="LogLevel"/> and above go here (from any thread). Lines name commands and sizes, never values.</summary>
    public Action<GsLogEntry>? Log { get; set; }

    public GsLogLevel LogLevel { get; set; } = GsLogLevel.Info;
}
