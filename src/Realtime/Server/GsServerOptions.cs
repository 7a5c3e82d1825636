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

    /// <summary>Log lines at <see cref="LogLevel"/> and above go here (from any thread). Lines name commands and sizes, never values.</summary>
    public Action<GsLogEntry>? Log { get; set; }

    public GsLogLevel LogLevel { get; set; } = GsLogLevel.Info;
}
